using System.Numerics;
using Engine.Rendering;
using EngineMesh = Engine.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// Coarser copies of the round primitives for the shadow pass: a soft shadow cannot show fourteen
/// segments, and software renderers pay for every triangle twice (shadow and colour). A copy is used
/// only if its bounds match the primitive's, so a change to the engine's shapes cannot skew shadows.
/// </summary>
sealed class ShadowLod
{
    readonly Dictionary<EngineMesh, EngineMesh> coarse = new();

    public ShadowLod()
    {
        Add(PrimitiveType.Sphere, b => b.Sphere(Vector3.Zero, 0.5f, 8, 6));
        Add(PrimitiveType.Cylinder, b => b.Cylinder(-0.5f, 0.5f, 0.5f, 0.5f, 8));
        Add(PrimitiveType.Cone, b => b.Cylinder(-0.5f, 0.5f, 0.5f, 0f, 8));
        Add(PrimitiveType.Capsule, b =>
        {
            b.Cylinder(-0.25f, 0.25f, 0.5f, 0.5f, 8, caps: false);
            b.Sphere(new Vector3(0, 0.25f, 0), 0.5f, 8, 6, upperHalf: true);
            b.Sphere(new Vector3(0, -0.25f, 0), 0.5f, 8, 6, lowerHalf: true);
        });
    }

    void Add(PrimitiveType type, Action<MeshBuilder> build)
    {
        var full = Primitives.Get(type);
        var b = new MeshBuilder();
        build(b);
        var lod = b.ToMesh(full.Name + " (shadow)");
        if (Vector3.Distance(lod.BoundsMin, full.BoundsMin) < 0.01f && Vector3.Distance(lod.BoundsMax, full.BoundsMax) < 0.01f)
            coarse[full] = lod;
    }

    /// <summary>The mesh to draw into the shadow map for <paramref name="mesh"/>.</summary>
    public EngineMesh For(EngineMesh mesh) => coarse.TryGetValue(mesh, out var lod) ? lod : mesh;
}
