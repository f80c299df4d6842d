/*
 * Tests two components that scatter objects over an area: RandomDistributor, which places named
 * markers, and DecorationScatter, which places scaled prefab copies. Both run in a bare World
 * without game content, which Dispose shuts down. The markers are read after one world step, the
 * decorations as soon as their component is added.
 */
using System.Numerics;
using Engine;
using Engine.Content;

namespace Game.Tests.util;

public class ScattererTests : IDisposable
{
    /// <summary>
    /// Without this flag, an exception in a component callback might not reach the test as a
    /// failure.
    /// </summary>
    readonly World world = new() { ThrowOnCallbackException = true };

    public void Dispose() => world.Shutdown();

    [Fact]
    public void Markers_are_named_after_the_parent_or_after_the_distributor_at_the_root()
    {
        var parent = world.CreateObject("Camp");
        var nested = new RandomDistributor { sampleRegion = new Vector2(8f, 8f), radius = 1.5f, acceptanceRadius = 4f, seed = 3 };
        world.CreateObject("Markers", parent.Transform).AddComponent(nested);
        var rooted = new RandomDistributor { sampleRegion = new Vector2(8f, 8f), radius = 1.5f, acceptanceRadius = 4f, seed = 3 };
        world.CreateObject("Loose").AddComponent(rooted);
        world.Step(0.02f);

        Assert.Equal(RandomDistributor.randomPointCount, rooted.PoissonPointsGO.Count);
        Assert.Equal("Camp__ Pos_0", nested.PoissonPointsGO[0].Name);
        Assert.Equal("Loose__ Pos_2", rooted.PoissonPointsGO[2].Name);
        // The parent lends the marker only its name: the "Camp__" markers still hang under the
        // distributor's own object.
        Assert.All(nested.PoissonPointsGO, m => Assert.Same(nested.Transform, m.Transform.Parent));
        // Centred on the distributor.
        Assert.All(nested.PoissonPoints3D, p => Assert.True(new Vector2(p.X, p.Z).Length() <= 4f));
    }

    [Fact]
    public void Decorations_fill_their_box_apart_and_the_same_seed_lays_them_out_again()
    {
        var prefab = Prefab.FromCode("Bush", (w, parent, scene) => w.NewInertObject("Bush", parent, scene));
        List<Vector3> Layout(int seed)
        {
            var scatter = new DecorationScatter { prefabs = { prefab }, size = new Vector2(20f, 30f), radius = 3f, seed = seed, minScale = 0.5f, maxScale = 2f };
            // No step follows, so the scatter must have filled its placed list by the time
            // AddComponent returns.
            world.CreateObject("Grove").AddComponent(scatter);
            foreach (var go in scatter.placed)
            {
                var s = go.Transform.LocalScale.X;
                Assert.InRange(s, 0.5f, 2f);
            }
            return scatter.placed.Select(go => go.Transform.LocalPosition).ToList();
        }
        // Each call adds another Grove to the same world and the earlier ones stay; comparing
        // local positions keeps the layouts independent of each other.
        var first = Layout(5);
        Assert.Equal(first, Layout(5));
        Assert.NotEqual(first, Layout(6));
        Assert.True(first.Count > 20, $"only {first.Count} decorations in a 20 × 30 box");
        // The box is centred on the object, so a size of 20 by 30 allows 10 and 15 to either side.
        Assert.All(first, p => Assert.True(MathF.Abs(p.X) <= 10f && MathF.Abs(p.Z) <= 15f && p.Y == 0f, $"{p} is outside the box"));
        // Compares each pair once; the factor lowers the limit from 3 to 2.9997 to allow for float
        // rounding.
        for (var i = 0; i < first.Count; i++)
            for (var j = i + 1; j < first.Count; j++)
                Assert.True(Vector3.Distance(first[i], first[j]) >= 3f * 0.9999f);
    }
}
