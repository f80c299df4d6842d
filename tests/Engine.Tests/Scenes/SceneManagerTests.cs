/*
 * Checks two promises of scene switching: objects created while a scene is being torn down are
 * torn down too, and of two competing load requests the later one wins with a single switch.
 * Scenes are built from delegates in CodeLoader instead of content files, so a test decides what a
 * scene contains and how long a background read takes. Fixture wires a world to such a loader; the
 * tests then request loads and advance the world with Step, which is where queued requests take
 * effect.
 */
using Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>Builds scenes from code; background reads (on a worker) can be held at a gate.</summary>
    sealed class CodeLoader : ISceneLoader
    {
        public readonly Dictionary<string, Action<World, Scene>> builders = new();
        public ManualResetEventSlim? gate;
        readonly int mainThread = Environment.CurrentManagedThreadId;

        public object Prepare(SceneEntry entry)
        {
            // Waiting applies off the constructing thread alone: an immediate load prepares on the
            // thread that later opens the gate, so blocking there would stall the test. The ten
            // second limit keeps a gate that is never opened from hanging a worker for good.
            if (Environment.CurrentManagedThreadId != mainThread) gate?.Wait(TimeSpan.FromSeconds(10));
            return entry;
        }

        public void Build(SceneEntry entry, object prepared, World world, Scene scene)
        {
            // A scene name without a builder gives an empty scene, so tests register just the
            // scenes whose contents matter.
            if (builders.TryGetValue(entry.Name, out var build)) build(world, scene);
        }
    }

    static (World, CodeLoader) Fixture(params string[] names)
    {
        var world = TestWorld.Create();
        var loader = new CodeLoader();
        world.Scenes.Loader = loader;
        // The build index is the position in names, so Fixture("a", "b", "b2") makes LoadNow(0)
        // load "a" and LoadScene(2) load "b2".
        world.Scenes.SetBuildList(names.Select((n, i) => new SceneEntry(i, n, "Game", n)));
        return (world, loader);
    }

    /// <summary>Makes an object with a recorder when it is destroyed, as a death effect would.</summary>
    sealed class LeavesSomethingBehind : Component
    {
        public List<string> log = new();
        public GameObject? made;
        protected override void OnDestroy() => (made = World.CreateObject("left behind")).AddRecorder(log, "left");
    }

    [Theory]
    [InlineData("scene load")]
    [InlineData("shutdown")]
    public void An_object_made_during_teardown_is_torn_down_with_the_rest(string teardown)
    {
        var (world, loader) = Fixture("old", "new");
        var log = new List<string>();
        LeavesSomethingBehind? dying = null;
        loader.builders["old"] = (w, scene) =>
            dying = (LeavesSomethingBehind)w.NewInertObject("dying", null, scene).AddComponent(new LeavesSomethingBehind { log = log });
        Assert.True(world.Scenes.LoadNow(0));
        // One step runs the old scene before teardown starts.
        world.Step(0.02f);

        if (teardown == "scene load") Assert.True(world.Scenes.LoadNow(1));
        else world.Shutdown();

        var made = dying!.made!;
        Assert.False(made.Exists());
        // The late object goes through its full life, from Awake to OnDestroy, in one teardown; a
        // missing "left:OnDestroy" would mean it outlived its scene.
        Assert.Equal(new[] { "left:Awake", "left:OnEnable", "left:OnDisable", "left:OnDestroy" }, log);
        Assert.DoesNotContain(made, world.AllRoots());
        Assert.Equal(0, world.Lifecycle.UpdatingCount);
    }

    /// <summary>
    /// The first string is also the switch key in the test below, so both must change together; an
    /// unmatched label would request nothing and leave the loaded list empty.
    /// </summary>
    public static TheoryData<string, string> CompetingLoads() => new()
    {
        // requests in order ("async" reads in the background, held until released), the one scene loaded
        { "async b, then b2 at once, same frame", "b2" },
        { "b2 at once, then async b, same frame", "b" },
        { "async b a frame earlier, then b2 at once", "b2" },
        { "async b, then async b2, same frame", "b2" },
    };

    [Theory]
    [MemberData(nameof(CompetingLoads))]
    public void The_later_of_two_load_requests_wins_and_switches_once(string requests, string expected)
    {
        var (world, loader) = Fixture("a", "b", "b2");
        Assert.True(world.Scenes.LoadNow(0));
        var loaded = new List<string>();
        // Subscribed after "a" has loaded, so the list holds just the switches caused by the
        // competing requests.
        world.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        using var gate = new ManualResetEventSlim(false);
        loader.gate = gate;

        // Stays null in the case where the async load is the later request, because there it wins
        // and has no superseded result to check.
        var first = default(SceneLoadOperation);
        switch (requests)
        {
            case "async b, then b2 at once, same frame":
                first = world.Scenes.LoadSceneAsync(1);
                world.Scenes.LoadScene(2);
                break;
            case "b2 at once, then async b, same frame":
                world.Scenes.LoadScene(2);
                world.Scenes.LoadSceneAsync(1);
                break;
            case "async b a frame earlier, then b2 at once":
                first = world.Scenes.LoadSceneAsync(1);
                world.Step(0.02f);
                world.Scenes.LoadScene(2);
                break;
            case "async b, then async b2, same frame":
                first = world.Scenes.LoadSceneAsync(1);
                world.Scenes.LoadSceneAsync(2);
                break;
        }
        // This step runs with the gate still closed, so an immediate load has its chance while the
        // background read is stuck. The gate opens before waiting is turned on; the other way
        // round, a waiting step could sit out the limit in Prepare.
        world.Step(0.02f);
        gate.Set();
        world.Scenes.WaitForBackgroundLoads = true;
        // Extra steps give a superseded read time to finish and, if it were wrongly honoured, to
        // add a second name to the list.
        for (var i = 0; i < 3; i++) world.Step(0.02f);

        Assert.Equal(new[] { expected }, loaded);
        Assert.Equal(expected, world.Scenes.ActiveScene!.Name);
        if (first != null)
        {
            // The superseded read reports itself done without taking over, so a waiting loader moves on.
            Assert.True(first.IsDone);
            Assert.Contains("later", first.Error);
        }
    }
}
