using System.Numerics;
using Engine.Rendering;
using EngineMesh = Engine.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// Coarser copies of the round primitives, for the shadow pass (a soft shadow cannot show fourteen
/// segments) and for things the camera sees only a few pixels wide: software renderers shade every vertex
/// on one thread, twice over (shadow and colour). A copy is used only if its bounds match the primitive's
/// within 3% of its size, so a change to the engine's shapes cannot skew them.
/// </summary>
sealed class CoarseMeshes
{
    readonly Dictionary<EngineMesh, EngineMesh> coarse = new();

    public CoarseMeshes()
    {
        Add(PrimitiveType.Sphere, b => b.Sphere(Vector3.Zero, 0.5f, 8, 6));
        Add(PrimitiveType.Cylinder, b => b.Cylinder(-0.5f, 0.5f, 0.5f, 0.5f, 8));
        Add(PrimitiveType.Cone, b => b.Cylinder(-0.5f, 0.5f, 0.5f, 0f, 8));
        Add(PrimitiveType.Capsule, b =>
        {
            b.Cylinder(-0.25f, 0.25f, 0.5f, 0.5f, 8, caps: false);
            b.Sphere(new Vector3(0, 0.25f, 0), 0.5f, 8, 4, upperHalf: true);
            b.Sphere(new Vector3(0, -0.25f, 0), 0.5f, 8, 4, lowerHalf: true);
        });
    }

    void Add(PrimitiveType type, Action<MeshBuilder> build)
    {
        var full = Primitives.Get(type);
        var b = new MeshBuilder();
        build(b);
        var lod = b.ToMesh(full.Name + " (coarse)");
        var slack = 0.03f * (full.BoundsMax - full.BoundsMin).Length();
        if (Vector3.Distance(lod.BoundsMin, full.BoundsMin) < slack && Vector3.Distance(lod.BoundsMax, full.BoundsMax) < slack)
            coarse[full] = lod;
    }

    /// <summary>The coarse copy of <paramref name="mesh"/>, or null when it has none.</summary>
    public EngineMesh? Of(EngineMesh mesh) => coarse.GetValueOrDefault(mesh);
}
