/*
 * Checks the sequence in which MeshBatches hands out lit batches once it has culled for a camera.
 * Each test passes draws to Order, which queues them, builds the batches, culls with the frustum
 * from View and returns the mesh names in batch order. Build has to come before CullForCamera, and
 * the names are read last because the order depends on the eye.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;

namespace Game.Tests.desktop;

/// <summary>The order opaque batches reach the GPU: what ends nearest first, so the depth test spares what lies behind.</summary>
public class MeshBatchOrderTests
{
    // Camera at (0, 20, -30) looking at the origin; the engine's row-vector matrices with OpenGL depth.
    static readonly Vector3 eye = new(0, 20, -30);

    static Frustum View()
    {
        var view = Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.3f, 1000f);
        return new Frustum(view * proj);
    }

    /// <summary>
    /// Scale stands left of translation because row vectors meet the left matrix first; swapped,
    /// the scale would multiply the position too.
    /// </summary>
    static MeshDraw Draw(PrimitiveType type, Vector3 at, float scale) =>
        new() { Mesh = Primitives.Get(type), World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at), Color = Color.White };

    static string[] Order(ShaderKind kind, params MeshDraw[] draws)
    {
        var queue = new RenderQueue();
        queue.Meshes.AddRange(draws);
        var batches = new MeshBatches(new CoarseMeshes());
        batches.Build(queue);
        batches.CullForCamera(View(), eye, 0f);
        return batches.Of(kind).Select(b => b.Mesh.Name).ToArray();
    }

    [Fact]
    public void A_ground_spanning_the_view_comes_after_the_things_standing_on_it_though_submitted_first()
    {
        var order = Order(ShaderKind.Lit,
            Draw(PrimitiveType.Plane, Vector3.Zero, 400f),
            Draw(PrimitiveType.Cylinder, new Vector3(0, 1, 40), 2f),
            Draw(PrimitiveType.Cube, new Vector3(0, 1, -10), 2f));
        Assert.Equal(new[] { Primitives.Get(PrimitiveType.Cube).Name, Primitives.Get(PrimitiveType.Cylinder).Name, Primitives.Get(PrimitiveType.Plane).Name }, order);
    }

    [Fact]
    public void A_batch_goes_by_its_nearest_instance_and_unseen_instances_do_not_count()
    {
        // The near cube is about 40 units from the eye, the visible sphere 63 and the far cube 92,
        // so the cube batch leads through its near instance although a sphere was submitted first.
        var order = Order(ShaderKind.Lit,
            Draw(PrimitiveType.Sphere, new Vector3(0, 1, 30), 1f),
            Draw(PrimitiveType.Cube, new Vector3(0, 1, 60), 1f),
            Draw(PrimitiveType.Cube, new Vector3(0, 1, 5), 1f),
            Draw(PrimitiveType.Sphere, new Vector3(0, 1, -200), 1f)); // behind the camera
        Assert.Equal(new[] { Primitives.Get(PrimitiveType.Cube).Name, Primitives.Get(PrimitiveType.Sphere).Name }, order);
    }
}
