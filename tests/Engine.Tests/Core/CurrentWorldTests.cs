namespace Engine.Tests.Core;

/// <summary>
/// Which world is current: the one whose code runs (a frame, a callback, a load, a teardown, a worker
/// reading its scene), else the last one made or stepped in the calling flow.
/// </summary>
public class CurrentWorldTests
{
    /// <summary>Notes the current world at each callback.</summary>
    sealed class Witness : Component
    {
        public readonly List<(string, World?)> seen = new();
        protected override void Awake() => seen.Add(("Awake", World.Current));
        protected override void Update() => seen.Add(("Update", World.Current));
        protected override void OnDestroy() => seen.Add(("OnDestroy", World.Current));
    }

    /// <summary>Reads on a worker, noting the world current there.</summary>
    sealed class WitnessLoader : ISceneLoader
    {
        public World? preparedIn;
        public int preparedOnThread;

        public object Prepare(SceneEntry entry)
        {
            preparedIn = World.Current;
            preparedOnThread = Environment.CurrentManagedThreadId;
            return entry;
        }

        public void Build(SceneEntry entry, object prepared, World world, Scene scene) { }
    }

    [Fact]
    public void Callbacks_run_in_their_own_world_whichever_world_the_caller_had_current()
    {
        var a = new World();
        var witness = new Witness();
        a.CreateObject("w").AddComponent(witness);
        var b = new World();
        Assert.Same(b, World.Current);

        var late = new Witness();
        a.CreateObject("late").AddComponent(late); // a test adding to a between frames
        a.Step(0.02f);
        Assert.Same(a, World.Current);             // stepped last
        b.MakeCurrent();
        a.Shutdown();

        Assert.Equal(new (string, World?)[] { ("Awake", a), ("Update", a), ("OnDestroy", a) }, witness.seen);
        Assert.All(late.seen, s => Assert.Same(a, s.Item2));
        Assert.Same(b, World.Current);
    }

    [Fact]
    public void Enter_nests_and_gives_back_the_world_before()
    {
        var a = new World();
        var b = new World();
        using (a.Enter())
        {
            Assert.Same(a, World.Current);
            using (b.Enter()) Assert.Same(b, World.Current);
            Assert.Same(a, World.Current);
        }
        Assert.Same(b, World.Current);
    }

    [Fact]
    public void A_background_read_runs_on_a_worker_in_the_world_that_asked_for_it()
    {
        var a = new World();
        var loader = new WitnessLoader();
        a.Scenes.Loader = loader;
        a.Scenes.WaitForBackgroundLoads = true;
        a.Scenes.SetBuildList([new SceneEntry(0, "s", "Game", "s")]);
        var other = new World(); // current in this flow while a's worker reads
        a.Scenes.LoadSceneAsync(0);
        a.Step(0.02f);

        Assert.NotEqual(Environment.CurrentManagedThreadId, loader.preparedOnThread);
        Assert.Same(a, loader.preparedIn);
        Assert.NotSame(other, loader.preparedIn);
    }

    [Fact]
    public void A_world_with_its_own_log_sink_keeps_its_lines_from_the_flows_sink()
    {
        var flow = new List<string>();
        var own = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (_, m) => flow.Add(m);
        try
        {
            var quiet = new World();
            var loud = new World { LogSink = (_, m) => own.Add(m) };
            Log.Warning("loud");
            using (quiet.Enter()) Log.Warning("quiet");
            Assert.Equal(["loud"], own);
            Assert.Equal(["quiet"], flow);
        }
        finally
        {
            Log.Sink = previous;
        }
    }
}
