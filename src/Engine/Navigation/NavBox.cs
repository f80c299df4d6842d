using System.Numerics;

namespace Engine.Navigation;

/// <summary>A world-space axis-aligned box, as navigation reads surfaces and obstacles.</summary>
public readonly record struct NavBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>
    /// The world bounds of a box given in a transform's local space (centre and size, scaled and rotated
    /// with the object), the way a box collider's bounds are read.
    /// </summary>
    public static NavBox FromLocal(Transform transform, Vector3 center, Vector3 size)
    {
        var m = transform.LocalToWorld;
        var c = Vector3.Transform(center, m);
        var h = Vector3.Abs(size) * 0.5f;
        // Extent of the transformed box along each world axis: |axis| dotted with the half size.
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new NavBox(c - e, c + e);
    }
}
