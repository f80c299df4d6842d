/*
 * Places markers, decorations and fence pieces in a World and checks their names, spacing and
 * active state. xUnit builds a new instance for each test, so tests share no world, but objects
 * laid out within one test stay there together. The scatter tests add a component and read its
 * placed list straight away, while the marker test steps the world first and the fence test
 * activates a finished hierarchy. Boxes lie on the ground plane: a size's X runs along world X and
 * its Y along world Z.
 */
using System.Numerics;
using Engine;
using Engine.Content;

namespace Game.Tests.util;

public class ScattererTests : IDisposable
{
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
        // The name is the parent's, then "__ Pos_" and the marker's index. The second distributor
        // has no parent, so its own object's name, "Loose", takes that place.
        Assert.Equal("Camp__ Pos_0", nested.PoissonPointsGO[0].Name);
        Assert.Equal("Loose__ Pos_2", rooted.PoissonPointsGO[2].Name);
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
            world.CreateObject("Grove").AddComponent(scatter);
            // No step comes between AddComponent and this read, so the scatter has to finish
            // placing before AddComponent returns.
            foreach (var go in scatter.placed)
            {
                var s = go.Transform.LocalScale.X;
                Assert.InRange(s, 0.5f, 2f);
            }
            return scatter.placed.Select(go => go.Transform.LocalPosition).ToList();
        }
        var first = Layout(5);
        // The first grove is still in the world here, so equal lists also show that earlier
        // decorations don't influence a new layout.
        Assert.Equal(first, Layout(5));
        Assert.NotEqual(first, Layout(6));
        Assert.True(first.Count > 20, $"only {first.Count} decorations in a 20 × 30 box");
        // The box is centred on the grove, so a size of 20 by 30 allows 10 either way in X and 15
        // in Z.
        Assert.All(first, p => Assert.True(MathF.Abs(p.X) <= 10f && MathF.Abs(p.Z) <= 15f && p.Y == 0f, $"{p} is outside the box"));
        for (var i = 0; i < first.Count; i++)
            for (var j = i + 1; j < first.Count; j++)
                Assert.True(Vector3.Distance(first[i], first[j]) >= 3f * 0.9999f);
    }

    [Fact]
    public void A_keep_out_box_leaves_its_ground_empty_and_moves_no_other_decoration()
    {
        var prefab = Prefab.FromCode("Bush", (w, parent, scene) => w.NewInertObject("Bush", parent, scene));
        List<Vector3> Layout()
        {
            var scatter = new DecorationScatter { prefabs = { prefab }, size = new Vector2(30f, 30f), radius = 3f, seed = 9 };
            world.CreateObject("Grove").AddComponent(scatter);
            return scatter.placed.Select(go => go.Transform.Position).ToList();
        }
        var open = Layout();
        // A river across the grove, turned: a box's turn about the vertical counts.
        var river = world.CreateObject("River");
        river.Transform.Position = new Vector3(2f, 0f, 3f);
        river.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        // The box must be in place before the second layout, because decorations are placed as
        // their scatter is added.
        var keepOut = (DecorationKeepOut)river.AddComponent(new DecorationKeepOut { size = new Vector2(60f, 6f) });

        var kept = Layout();
        // Without a decoration of the open layout inside the box, the next check would pass
        // without proving anything.
        Assert.Contains(open, keepOut.Contains);
        Assert.DoesNotContain(kept, keepOut.Contains);
        // The comparison includes order: a spot refused by the box must drop out without shifting
        // the positions that come after it.
        Assert.Equal(open.Where(p => !keepOut.Contains(p)), kept);
    }

    [Fact]
    public void A_fence_stops_short_of_water_but_not_of_a_plain_keep_out_box()
    {
        var river = world.CreateObject("River");
        // Centred on the origin, the river covers Z from -4 to 4, and the road below covers X from
        // -3 to 3.
        river.AddComponent(new DecorationKeepOut { size = new Vector2(100f, 8f), clearsFence = true });
        world.CreateObject("Road").AddComponent(new DecorationKeepOut { size = new Vector2(6f, 100f) });
        var fence = world.NewInertObject("Fence", null, null);
        GameObject Piece(string name, float z, Vector3 size)
        {
            var go = world.NewInertObject(name, fence.Transform, null);
            go.Transform.LocalPosition = new Vector3(10f, 0f, z);
            go.AddComponent(new Engine.Rendering.MeshRenderer { size = size });
            return go;
        }
        var onLand = Piece("PostOnLand", 20f, new Vector3(0.5f, 1.6f, 0.5f));
        var inWater = Piece("PostInWater", 0f, new Vector3(0.5f, 1.6f, 0.5f));
        // The centre at Z 10 is on land, but a length of 20 reaches from Z 0 to 20 and so into the
        // river. Testing the centre alone would keep this rail.
        var intoWater = Piece("RailIntoWater", 10f, new Vector3(0.2f, 0.2f, 20f));
        var onRoad = Piece("PostOnRoad", -20f, new Vector3(0.5f, 1.6f, 0.5f));
        // Piece puts everything at X 10, outside the road, so this post is moved onto it, still
        // well clear of the river.
        onRoad.Transform.LocalPosition = new Vector3(0f, 0f, -20f);
        fence.AddComponent<FenceLine>();
        // The fence is built inert and woken last, so its pieces and their sizes exist when
        // FenceLine starts.
        world.Activate(fence);

        Assert.Equal([true, false, false, true], new[] { onLand, inWater, intoWater, onRoad }.Select(p => p.ActiveSelf));
    }
}
