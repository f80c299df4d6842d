/*
 * Tries to build broken templates in a world that already holds a live scene, and checks that each
 * failure leaves that world as it was. The test takes a snapshot with Census, then uses the same
 * template as a root, under an existing parent and inside a scene load, comparing a new snapshot
 * after each. Woken shows what the counts can't: whether a callback ran.
 */
using Engine;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Content;

/// <summary>Counts the callbacks that would show a partly built object came to life.</summary>
public sealed class Woken : Component
{
    /// <summary>
    /// Static, so it carries over from one theory case to the next; the test compares it with a
    /// reading taken after the live scene loads, not with zero.
    /// </summary>
    public static int Callbacks;

    protected override void Awake() => Callbacks++;
    protected override void OnEnable() => Callbacks++;
    protected override void Update() { }
}

/// <summary>A template or scene that fails to build leaves nothing behind, at scene load or at run time.</summary>
public class FailedBuildTests
{
    const string Live = """{ "objects": [ { "id": "keep", "components": [ { "type": "Woken" }, { "type": "BoxCollider" }, { "type": "NavMeshAgent" } ], "children": [ { "name": "Slot" } ] } ] }""";

    /// <summary>
    /// Each template has a Woken ahead of its faulty part, so there is something to undo. The last
    /// case names the path it is itself written to, so it would nest without end unless refused.
    /// </summary>
    [Theory]
    [InlineData("bad value in a child", """{ "name": "Bad", "components": [ { "type": "Woken" }, { "type": "BoxCollider" } ], "children": [ { "name": "Kid", "components": [ { "type": "Woken" }, { "type": "SphereCollider" }, { "type": "NavMeshAgent" } ] }, { "components": [ { "type": "Tunable", "speed": "fast" } ] } ] }""")]
    [InlineData("unknown component after built children", """{ "components": [ { "type": "Woken" } ], "children": [ { "prefab": "prefabs/box" }, { "components": [ { "type": "Woken" }, { "type": "Nope" } ] } ] }""")]
    [InlineData("bad nested instance", """{ "components": [ { "type": "Woken" }, { "type": "BoxCollider" } ], "children": [ { "prefab": "prefabs/box" }, { "prefab": "prefabs/broken" } ] }""")]
    [InlineData("bad override of a nested instance", """{ "components": [ { "type": "Woken" } ], "children": [ { "prefab": "prefabs/box", "override": { "Lid:Tunable": { "count": "many" } } } ] }""")]
    [InlineData("failed check", """{ "components": [ { "type": "Woken" }, { "type": "NavSurface", "cellSize": 0 } ] }""")]
    [InlineData("instances itself", """{ "components": [ { "type": "Woken" } ], "children": [ { "prefab": "prefabs/bad" } ] }""")]
    public void Nothing_of_a_failed_build_stays(string _, string template)
    {
        using var folder = new ContentFolder();
        folder.Write("prefabs/bad", template);
        folder.Write("prefabs/broken", """{ "components": [ { "type": "Woken" }, { "type": "SphereCollider", "radius": "wide" } ] }""");
        var world = folder.Load(Live);
        var before = Census(world);
        var callbacks = Woken.Callbacks;
        Assert.Equal((1, 1), (before.Colliders, before.Agents)); // the live scene's are registered, so a leak would show

        var bad = world.Content!.GetPrefab("prefabs/bad");
        Assert.Throws<ContentError>(() => bad.Instantiate(world));
        Assert.Equal(before, Census(world));

        var slot = world.FindObjectOfType<Woken>()!.Transform.Find("Slot")!;
        Assert.Throws<ContentError>(() => bad.Instantiate(world, slot));
        Assert.Equal(0, slot.ChildCount);
        Assert.Equal(before, Census(world));

        folder.Write("scenes/next", """{ "objects": [ { "components": [ { "type": "Woken" }, { "type": "BoxCollider" } ] }, { "prefab": "prefabs/bad" } ] }""");
        world.Scenes.SetBuildList(new[] { world.Scenes.GetEntry(0), new SceneEntry(1, "next", "Game", "scenes/next") });
        // A scene that fails to build is reported by false, not by an exception, and the equal
        // census shows the live scene still in place.
        Assert.False(world.Scenes.LoadNow(1));
        Assert.Equal(before, Census(world));

        world.Step(0.02f);
        Assert.Equal(callbacks, Woken.Callbacks); // no Awake or OnEnable ran on a partial object
        Assert.Equal(before, Census(world));
    }

    /// <summary>
    /// Tuples compare by value, so one Assert.Equal covers all six counts. A system that is not
    /// found counts as zero.
    /// </summary>
    static (int Roots, int Objects, int Components, int Updating, int Colliders, int Agents) Census(World world)
    {
        int roots = 0, objects = 0;
        foreach (var root in world.AllRoots())
        {
            roots++;
            objects += CountTree(root.Transform);
        }
        // Inactive components are included, or a leftover that never woke would be missed.
        var components = world.FindObjectsOfType<Component>(includeInactive: true).Count;
        return (roots, objects, components, world.Lifecycle.UpdatingCount,
            world.FindSystem<PhysicsWorld>()?.ColliderCount ?? 0, world.FindSystem<NavigationSystem>()?.AgentCount ?? 0);
    }

    static int CountTree(Transform t)
    {
        // Starts at one for t itself, so the live root with its Slot gives 2.
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }
}
