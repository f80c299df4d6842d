using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;

namespace Game.Tests.desktop;

/// <summary>What each pass keeps of a frame's instances: coarse copies for things drawn small, and only the shadow casters whose shadow can be seen.</summary>
public class MeshBatchCullingTests
{
    // Camera at (0, 20, -30) looking at the origin; the engine's row-vector matrices with OpenGL depth.
    static readonly Vector3 eye = new(0, 20, -30);

    static Frustum View()
    {
        var view = Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.3f, 300f);
        return new Frustum(view * proj);
    }

    /// <summary>A light box that holds the whole test world, so only the camera decides.</summary>
    static Frustum EverywhereLightBox() =>
        new(Matrix4x4.CreateOrthographicOffCenter(-2000, 2000, -2000, 2000, -2000, 2000));

    static MeshDraw Draw(PrimitiveType type, Vector3 at, Vector3 scale, float alpha = 1f) =>
        new() { Mesh = Primitives.Get(type), World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at), Color = new Color(1, 1, 1, alpha) };

    static MeshBatches Built(params MeshDraw[] draws)
    {
        var queue = new RenderQueue();
        queue.Meshes.AddRange(draws);
        var batches = new MeshBatches(new CoarseMeshes());
        batches.Build(queue);
        return batches;
    }

    static MeshBatches.Batch Batch(MeshBatches batches, ShaderKind kind, PrimitiveType type) =>
        batches.Of(kind).Single(b => ReferenceEquals(b.Mesh, Primitives.Get(type)));

    [Fact]
    public void Round_things_drawn_small_take_the_coarse_copy_while_near_ones_boxes_and_see_through_ones_keep_the_full_mesh()
    {
        var one = Vector3.One;
        var batches = Built(
            Draw(PrimitiveType.Sphere, new Vector3(0, 1, -20), one),   // about 12 units away
            Draw(PrimitiveType.Sphere, new Vector3(0, 1, 150), one),   // about 180 units away
            Draw(PrimitiveType.Cube, new Vector3(0, 1, 150), one),
            Draw(PrimitiveType.Capsule, new Vector3(0, 1, 150), one, alpha: 0.5f));
        // 0.02: a unit-sized thing is small beyond about 43 units.
        batches.CullForCamera(View(), eye, 0.02f);

        var spheres = Batch(batches, ShaderKind.Lit, PrimitiveType.Sphere);
        Assert.Equal((1, 1), (spheres.Count, spheres.SmallCount));
        Assert.NotNull(spheres.Coarse);
        Assert.True(spheres.Coarse!.IndexCount < spheres.Mesh.IndexCount);
        Assert.Equal((1, 0), (Batch(batches, ShaderKind.Lit, PrimitiveType.Cube).Count, Batch(batches, ShaderKind.Lit, PrimitiveType.Cube).SmallCount));
        var glass = Batch(batches, ShaderKind.Transparent, PrimitiveType.Capsule);
        Assert.Equal((1, 0), (glass.Count, glass.SmallCount));
        Assert.Equal(4, batches.Visible);

        // No threshold, no coarse copies.
        batches.CullForCamera(View(), eye, 0f);
        Assert.Equal((2, 0), (spheres.Count, spheres.SmallCount));
    }

    [Fact]
    public void Every_round_primitive_has_a_coarser_copy_of_the_same_size()
    {
        var coarse = new CoarseMeshes();
        foreach (var type in new[] { PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Cone, PrimitiveType.Capsule })
        {
            var full = Primitives.Get(type);
            var copy = coarse.Of(full);
            Assert.True(copy != null, $"{type} has no coarse copy");
            Assert.True(copy!.IndexCount < full.IndexCount, $"{type}'s copy is not coarser");
            Assert.True(Vector3.Distance(copy.BoundsMax, full.BoundsMax) < 0.05f && Vector3.Distance(copy.BoundsMin, full.BoundsMin) < 0.05f, $"{type}'s copy changed size");
        }
        Assert.Null(coarse.Of(Primitives.Get(PrimitiveType.Cube)));
        Assert.Null(coarse.Of(Primitives.Get(PrimitiveType.Plane)));
    }

    [Theory]
    // A balloon east of the view with the sun in the east throws its shadow west, into the view: kept.
    [InlineData(1f, 1f, true)]
    // The same balloon with the sun in the west: its shadow falls further east, out of sight.
    [InlineData(-1f, 1f, false)]
    // A sun this low throws shadows too far to bound: the light box alone decides.
    [InlineData(-1f, 0.05f, true)]
    public void A_caster_out_of_view_is_kept_only_when_its_shadow_can_fall_into_view(float sunX, float sunY, bool kept)
    {
        // The view spans about ±35 units across at the origin; the balloon floats 30 up at x = 60, out of sight.
        var batches = Built(Draw(PrimitiveType.Sphere, new Vector3(60, 30, 0), new Vector3(4)));
        batches.CullForCamera(View(), eye, 0f);
        var balloon = Batch(batches, ShaderKind.Lit, PrimitiveType.Sphere);
        Assert.Equal(0, balloon.Count);

        batches.CullForShadow(EverywhereLightBox(), View(), Vector3.Normalize(new Vector3(sunX, sunY, 0f)));
        Assert.Equal(kept ? 1 : 0, balloon.ShadowCount);
    }
}
