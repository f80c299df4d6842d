using System.Numerics;

namespace Desktop.Rendering;

/// <summary>The six planes of a clip volume, for culling bounding spheres before they reach the GPU.</summary>
readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>From a row-vector view-projection with OpenGL clip space (-w..w on every axis).</summary>
    public Frustum(in Matrix4x4 m)
    {
        // With clip = v * M, clip.x is v dotted with M's first column, clip.w with its fourth.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalise(c4 + c1);
        right = Normalise(c4 - c1);
        bottom = Normalise(c4 + c2);
        top = Normalise(c4 - c2);
        near = Normalise(c4 + c3);
        far = Normalise(c4 - c3);
    }

    static Vector4 Normalise(Vector4 p)
    {
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool Intersects(Vector4 sphere)
    {
        var c = new Vector4(sphere.X, sphere.Y, sphere.Z, 1f);
        var r = -sphere.W;
        return Vector4.Dot(left, c) >= r && Vector4.Dot(right, c) >= r && Vector4.Dot(bottom, c) >= r &&
               Vector4.Dot(top, c) >= r && Vector4.Dot(near, c) >= r && Vector4.Dot(far, c) >= r;
    }
}
