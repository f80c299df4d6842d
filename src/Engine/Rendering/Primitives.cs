/*
 * Builds triangle meshes from simple shapes and caches one mesh per primitive type. Primitives.Get
 * builds a missing mesh through MeshBuilder, whose shape methods all reduce to Triangle and then
 * Add, and ToMesh turns the collected lists into a Mesh. Corner order decides which way a face
 * points, so each shape lists its corners to make the normals face outward. The cached meshes are
 * shared, so editing one changes it for all its users.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The values index the mesh cache, so they must run from 0 without gaps.
/// </summary>
public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Cone, Quad }

/// <summary>Low-poly unit primitives (size 1, centred on the origin, plane and quad facing +y and -z).</summary>
public static class Primitives
{
    /// <summary>
    /// Filled on first request. CompareExchange returns null to the thread that stored its mesh,
    /// which then rereads the slot; a losing thread gets the stored mesh and drops its own.
    /// </summary>
    static readonly Mesh[] meshes = new Mesh[Enum.GetValues<PrimitiveType>().Length];

    // Shared by every world; worlds on two threads may ask first at once, and one mesh is kept.
    public static Mesh Get(PrimitiveType type) =>
        meshes[(int)type] ?? Interlocked.CompareExchange(ref meshes[(int)type], Build(type), null) ?? meshes[(int)type];

    static Mesh Build(PrimitiveType type)
    {
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube: b.Box(Vector3.Zero, new Vector3(0.5f)); break;
            case PrimitiveType.Sphere: b.Sphere(Vector3.Zero, 0.5f, 12, 8); break;
            case PrimitiveType.Cylinder: b.Cylinder(-0.5f, 0.5f, 0.5f, 0.5f, 14); break;
            // A top radius of 0 makes the cylinder a cone: its sides meet in a point and only the
            // bottom cap is built.
            case PrimitiveType.Cone: b.Cylinder(-0.5f, 0.5f, 0.5f, 0f, 14); break;
            case PrimitiveType.Capsule:
                b.Cylinder(-0.25f, 0.25f, 0.5f, 0.5f, 14, caps: false);
                b.Sphere(new Vector3(0, 0.25f, 0), 0.5f, 14, 8, upperHalf: true);
                b.Sphere(new Vector3(0, -0.25f, 0), 0.5f, 14, 8, lowerHalf: true);
                break;
            case PrimitiveType.Plane: b.Quad(new Vector3(-0.5f, 0, -0.5f), new Vector3(0, 0, 1), new Vector3(1, 0, 0)); break;
            case PrimitiveType.Quad: b.Quad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0)); break;
        }
        return b.ToMesh(type.ToString());
    }
}

/// <summary>Accumulates flat-shaded triangles; used for primitives and procedural models.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<ushort> indices = new();

    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        // The cross product follows the corner order, so swapping two corners flips the normal.
        // All three corners get the same normal, which gives the flat shading.
        var n = Vector3.Cross(b - a, c - a).Normalized();
        Add(a, n); Add(b, n); Add(c, n);
    }

    /// <summary>A parallelogram from a corner and two edges; the normal is edgeB × edgeA.</summary>
    public void Quad(Vector3 corner, Vector3 edgeA, Vector3 edgeB)
    {
        var p0 = corner; var p1 = corner + edgeA; var p2 = corner + edgeA + edgeB; var p3 = corner + edgeB;
        // Both triangles share the p0-p2 diagonal and face edgeA × edgeB: for Plane, +z × +x = +y.
        Triangle(p0, p1, p2);
        Triangle(p0, p2, p3);
    }

    public void Box(Vector3 center, Vector3 half)
    {
        var x = new Vector3(half.X * 2, 0, 0); var y = new Vector3(0, half.Y * 2, 0); var z = new Vector3(0, 0, half.Z * 2);
        var min = center - half;
        var max = center + half;
        // Three faces start at the min corner with positive edges and three at the max corner with
        // negative ones; the order of the two edges turns each face outward.
        Quad(min, y, x);               // -z
        Quad(max, -x, -y);             // +z
        Quad(min, z, y);               // -x
        Quad(max, -y, -z);             // +x
        Quad(min, x, z);               // -y
        Quad(max, -z, -x);             // +y
    }

    public void Cylinder(float y0, float y1, float r0, float r1, int segments, bool caps = true)
    {
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = d0 * r0 + new Vector3(0, y0, 0); var b1 = d1 * r0 + new Vector3(0, y0, 0);
            var t0 = d0 * r1 + new Vector3(0, y1, 0); var t1 = d1 * r1 + new Vector3(0, y1, 0);
            // With r1 = 0, t0 and t1 coincide, and this triangle would have no area and so no
            // normal direction.
            if (r1 > 0f) { Triangle(b0, t1, t0); }
            Triangle(b0, b1, t1);
            if (caps)
            {
                Triangle(new Vector3(0, y0, 0), b1, b0);
                if (r1 > 0f) Triangle(new Vector3(0, y1, 0), t0, t1);
            }
        }
    }

    public void Sphere(Vector3 center, float radius, int segments, int rings, bool upperHalf = false, bool lowerHalf = false)
    {
        var ringStart = upperHalf ? rings / 2 : 0;
        var ringEnd = lowerHalf ? rings / 2 : rings;
        for (var r = ringStart; r < ringEnd; r++)
        {
            var p0 = MathF.PI * r / rings;
            var p1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var a0 = MathF.Tau * s / segments;
                var a1 = MathF.Tau * (s + 1) / segments;
                Vector3 P(float p, float a) => center + radius * new Vector3(MathF.Sin(p) * MathF.Sin(a), MathF.Cos(p), MathF.Sin(p) * MathF.Cos(a));
                var v00 = P(p0, a0); var v01 = P(p0, a1); var v10 = P(p1, a0); var v11 = P(p1, a1);
                // At the poles one edge of the patch shrinks to a point, so the first and last
                // rings emit one triangle per segment instead of two.
                if (r > 0) Triangle(v00, v11, v01);
                if (r < rings - 1) Triangle(v00, v10, v11);
            }
        }
    }

    void Add(Vector3 v, Vector3 n)
    {
        // Vertices are not shared between triangles, so the limit of 65535 vertices is 21845
        // triangles. As that divides evenly by three, the exception falls between triangles and
        // never leaves half of one.
        if (vertices.Count >= ushort.MaxValue) throw new InvalidOperationException("Mesh too large for 16-bit indices.");
        indices.Add((ushort)vertices.Count);
        vertices.Add(v);
        normals.Add(n);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        // ToArray copies the lists, so later additions to the builder do not reach this mesh. The
        // builder is not emptied: a second call includes the earlier triangles too.
        mesh.Set(vertices.ToArray(), normals.ToArray(), indices.ToArray());
        return mesh;
    }
}
