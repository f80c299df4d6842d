using Engine;

namespace Game.Tests.core;

/// <summary>
/// The game's static doors (singleton slots, the event hub, switches, the log) lead into the calling
/// code's own world, so two worlds never meet: not when one thread steps them in turn, not when two
/// threads step them at the same moment.
/// </summary>
public class WorldStateTests
{
    /// <summary>A level manager and a listener that, every frame, checks it sees its own manager, raises a level-up and counts those it hears.</summary>
    sealed class Probe : Component
    {
        public GameManager? own;
        public int frames, heard, foreign;
        readonly Action onLevelUp;

        public Probe() => onLevelUp = () => heard++;

        protected override void OnEnable() => EventManager.OnPlayerLevelUp += onLevelUp;

        protected override void OnDisable() => EventManager.OnPlayerLevelUp -= onLevelUp;

        protected override void Update()
        {
            frames++;
            if (GameManager.instance != own) foreign++;
            EventManager.PlayerLevelUpEvent();
            Log.Warning($"frame {frames}");
        }
    }

    static (World World, Probe Probe, List<string> Lines) Level(int seed)
    {
        var world = new World(seed) { ThrowOnCallbackException = true };
        var lines = new List<string>();
        world.LogSink = (_, message) => lines.Add(message);
        var gm = new GameManager();
        world.CreateObject("gm").AddComponent(gm);
        var probe = new Probe { own = gm };
        world.CreateObject("probe").AddComponent(probe);
        return (world, probe, lines);
    }

    [Fact]
    public void Two_worlds_stepped_in_turn_on_one_thread_keep_their_managers_hubs_switches_and_logs()
    {
        var a = Level(1);
        var b = Level(2);
        // Made last, b is current between frames; a callback of a still runs in a.
        Assert.Same(b.World, World.Current);
        LevelAircraftChoice.Override = EAircraftType.EAT_Chopper;
        using (a.World.Enter()) LevelAircraftChoice.Override = EAircraftType.EAT_AirPlane;

        for (var i = 0; i < 5; i++)
        {
            a.World.Step(0.02f);
            b.World.Step(0.02f);
            b.World.Step(0.02f);
        }

        Assert.Equal((5, 5, 0), (a.Probe.frames, a.Probe.heard, a.Probe.foreign));
        Assert.Equal((10, 10, 0), (b.Probe.frames, b.Probe.heard, b.Probe.foreign));
        Assert.Equal(5, a.Lines.Count);
        Assert.Equal(10, b.Lines.Count);
        // Between frames the last world stepped is current; Enter picks the other for a block.
        Assert.Same(b.Probe.own, GameManager.instance);
        Assert.Equal(EAircraftType.EAT_Chopper, LevelAircraftChoice.Override);
        var handlers = EventManager.SubscriberCount(); // the manager's and the probe's
        Assert.True(handlers > 1);
        using (a.World.Enter())
        {
            Assert.Same(a.Probe.own, GameManager.instance);
            Assert.Equal(EAircraftType.EAT_AirPlane, LevelAircraftChoice.Override);
            Assert.Equal(handlers, EventManager.SubscriberCount());
        }

        a.World.Shutdown();
        using (a.World.Enter()) Assert.Equal((null, 0), (GameManager.instance, EventManager.SubscriberCount()));
        Assert.Same(b.Probe.own, GameManager.instance);
        Assert.Equal(handlers, EventManager.SubscriberCount());
        b.World.Shutdown();
        Assert.Null(GameManager.instance);
        Assert.Equal(0, EventManager.SubscriberCount());
    }

    [Fact]
    public async Task Two_worlds_stepped_at_the_same_moment_on_two_threads_never_meet()
    {
        const int Frames = 300;
        using var lockstep = new Barrier(2);
        (World World, Probe Probe, List<string> Lines) Play(int seed)
        {
            var level = Level(seed);
            for (var i = 0; i < Frames; i++)
            {
                lockstep.SignalAndWait(); // both worlds run this frame at once
                level.World.Step(0.02f);
            }
            return level;
        }
        var left = Task.Factory.StartNew(() => Play(1), TaskCreationOptions.LongRunning);
        var right = Task.Factory.StartNew(() => Play(2), TaskCreationOptions.LongRunning);
        foreach (var (world, probe, lines) in await Task.WhenAll(left, right))
        {
            Assert.Equal((Frames, Frames, 0), (probe.frames, probe.heard, probe.foreign));
            Assert.Equal(Frames, lines.Count);
            Assert.Equal($"frame {Frames}", lines[^1]);
            using (world.Enter()) Assert.Same(probe.own, GameManager.instance);
        }
    }

    [Fact]
    public async Task Where_no_world_is_current_subscribing_and_switches_fail_by_name_and_raising_reaches_nobody()
    {
        Exception? subscribe = null, aircraft = null, raise = null;
        GameManager? manager = null;
        // A thread that inherits nothing from this test's flow.
        Task task;
        using (ExecutionContext.SuppressFlow())
            task = Task.Run(() =>
            {
                manager = GameManager.instance;
                subscribe = Record.Exception(() => EventManager.OnWin += () => { });
                aircraft = Record.Exception(() => LevelAircraftChoice.Override = EAircraftType.EAT_Chopper);
                raise = Record.Exception(EventManager.WinEvent);
            });
        await task;

        Assert.Null(manager);
        Assert.Null(raise);
        Assert.Contains("EventManager", Assert.IsType<InvalidOperationException>(subscribe).Message);
        Assert.Contains("Override", Assert.IsType<InvalidOperationException>(aircraft).Message);
    }
}
