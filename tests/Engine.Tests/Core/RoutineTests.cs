/*
 * Checks when coroutines start, resume and stop in relation to frames, physics steps, pausing and
 * object lifetime. Most tests take a world and a Host from Fixture, start an iterator on the host,
 * advance time with World.Step and compare a log or a frame number. StartCoroutine runs the body
 * up to its first yield before it returns, and many expected counts rest on that. The worlds come
 * from TestWorld.Create, so an exception in a routine surfaces from Step.
 */
using System.Collections;
using Engine;
using Object = Engine.EngineObject;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Counts physics steps, so a test can tell whether physics ran by comparing the counter before
    /// and after.
    /// </summary>
    sealed class Host : Component
    {
        public int fixedSteps;
        protected override void FixedUpdate() => fixedSteps++;
    }

    /// <summary>
    /// One frame is stepped before returning, so tests begin with a host that has already been
    /// through a frame and measure relative to that point.
    /// </summary>
    static (World, Host) Fixture()
    {
        var world = TestWorld.Create();
        var host = world.CreateObject("host").AddComponent<Host>();
        world.Step(0.02f);
        return (world, host);
    }

    /// <summary>
    /// Adds one entry when the wait ends and then finishes, so an empty list means still waiting
    /// and a single entry gives the frame of resumption.
    /// </summary>
    static IEnumerator Waits(object? wait, List<int> resumedAtFrame, World world)
    {
        yield return wait;
        resumedAtFrame.Add(world.Time.FrameCount);
    }

    /// <summary>
    /// The last number is how many 0.02 s frames pass before resumption: 0.1 / 0.02 = 5 for the
    /// timed waits. The other waits finish within the next Step, because the routine is started
    /// between two steps. A null wait means the next frame, and the first string only labels the
    /// case.
    /// </summary>
    public static IEnumerable<object[]> WaitKinds() => new[]
    {
        new object[] { "next frame", null!, 1 },
        new object[] { "0.1 game seconds", new WaitForSeconds(0.1f), 5 },
        new object[] { "0.1 real seconds", new WaitForSecondsRealtime(0.1f), 5 },
        new object[] { "end of frame", WaitForEndOfFrame.Instance, 1 },
        new object[] { "physics step", WaitForFixedUpdate.Instance, 1 },
    };

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void Each_wait_resumes_on_the_frame_it_promises(string _, object? wait, int framesLater)
    {
        var (world, host) = Fixture();
        var resumed = new List<int>();
        var start = world.Time.FrameCount;
        host.StartCoroutine(Waits(wait, resumed, world));
        // The loop stops at the first resumption, and the limit of 10 turns a wait that never ends
        // into a failed assertion instead of a hang.
        for (var i = 0; i < 10 && resumed.Count == 0; i++) world.Step(0.02f);
        Assert.Equal(new[] { start + framesLater }, resumed);
    }

    /// <summary>
    /// Marks two points of a physics step from a system's side: its own FixedStep, and the hook
    /// that follows the routines resumed by that step.
    /// </summary>
    sealed class StepLog : WorldSystem
    {
        public List<string> log = new();
        protected override void FixedStep() => log.Add("step");
        protected override void AfterStepRoutines() => log.Add("after routines");
    }

    sealed class FixedLogger : Component
    {
        public List<string> log = null!;
        protected override void FixedUpdate() => log.Add("FixedUpdate");
    }

    static IEnumerator LogEachStep(List<string> log)
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            log.Add("routine");
        }
    }

    [Fact]
    public void Each_physics_step_ends_with_its_routines_and_then_the_systems_after_routines_hook()
    {
        var world = TestWorld.Create();
        // The system's list is also handed to the component and the routine, so all three write
        // into one sequence and their relative order can be compared.
        var log = world.GetSystem<StepLog>().log;
        var host = world.CreateObject("host").AddComponent<FixedLogger>();
        host.log = log;
        host.StartCoroutine(LogEachStep(log));
        // Drops anything logged during setup, so the assertion covers just the single Step below.
        log.Clear();

        // This frame is long enough for two physics steps. The routine must therefore resume twice
        // within one frame, once inside each step, and not once at the end.
        world.Step(0.04f);

        var oneStep = new[] { "FixedUpdate", "step", "routine", "after routines" };
        Assert.Equal(oneStep.Concat(oneStep), log);
    }

    [Fact]
    public void Time_scale_zero_stops_game_waits_and_physics_but_not_frames_or_real_time()
    {
        var (world, host) = Fixture();
        var game = new List<int>();
        var real = new List<int>();
        var frames = new List<int>();
        host.StartCoroutine(Waits(new WaitForSeconds(0.05f), game, world));
        host.StartCoroutine(Waits(new WaitForSecondsRealtime(0.05f), real, world));
        host.StartCoroutine(Waits(null, frames, world));
        world.Pause.Hold("menu");
        // Read after the hold, so any later increase would mean physics ran while paused.
        var steps = host.fixedSteps;
        // Ten steps add up to 0.2 s of real time, well beyond the 0.05 s wait, while the game
        // clock gains nothing.
        for (var i = 0; i < 10; i++) world.Step(0.02f);

        Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal(steps, host.fixedSteps);
        Assert.Empty(game);
        Assert.Single(real);
        Assert.Single(frames);

        world.Pause.Release("menu");
        // Five steps give 0.1 s of game time, enough to complete the 0.05 s wait that stood still
        // during the pause.
        for (var i = 0; i < 5; i++) world.Step(0.02f);
        Assert.Single(game);
        Assert.True(host.fixedSteps > steps);
    }

    [Fact]
    public void Pause_holders_release_only_their_own_hold_and_a_scene_load_clears_them()
    {
        var world = TestWorld.Create();
        world.Pause.Hold("choice");
        world.Pause.Hold("overlay");
        // Holding twice under one name counts as one hold: the single release below removes it,
        // leaving "choice" as the remaining holder.
        world.Pause.Hold("overlay");
        world.Pause.Release("overlay");
        Assert.True(world.Pause.IsPaused);
        Assert.Equal(0f, world.Time.TimeScale);
        // A base scale set during a pause is kept but has no effect until the last hold goes; the
        // effective scale then becomes 3.
        world.Time.BaseTimeScale = 3f;
        Assert.Equal(0f, world.Time.TimeScale);
        world.Pause.Release("choice");
        Assert.Equal(3f, world.Time.TimeScale);

        // This hold is never released by name, so the final assertion passes only if loading the
        // scene cleared it.
        world.Pause.Hold("menu");
        world.Scenes.Loader = new EmptySceneLoader();
        world.Scenes.SetBuildList(new[] { new SceneEntry(0, "empty", "Game", "empty") });
        Assert.True(world.Scenes.LoadNow(0));
        Assert.False(world.Pause.IsPaused);
    }

    /// <summary>
    /// Hands the entry through as its prepared data and builds nothing, so a load exercises the
    /// scene change itself with no content.
    /// </summary>
    sealed class EmptySceneLoader : ISceneLoader
    {
        public object Prepare(SceneEntry entry) => entry;
        public void Build(SceneEntry entry, object prepared, World world, Scene scene) { }
    }

    [Fact]
    public void Routines_survive_a_disabled_component_but_not_a_deactivated_or_destroyed_object()
    {
        var (world, host) = Fixture();
        var ticks = 0;
        // The first tick happens inside StartCoroutine, so one Step later the count is 2.
        IEnumerator Count() { while (true) { ticks++; yield return null; } }

        var r = host.StartCoroutine(Count())!;
        host.Enabled = false;
        world.Step(0.02f);
        Assert.True(r.IsRunning);
        Assert.Equal(2, ticks);

        // Deactivation ends the routine at once, without waiting for a Step, and the count stays
        // at 2 afterwards.
        host.GameObject.SetActive(false);
        Assert.False(r.IsRunning);
        world.Step(0.02f);
        Assert.Equal(2, ticks);

        host.GameObject.SetActive(true);
        host.Enabled = true;
        var again = host.StartCoroutine(Count())!;
        // Destroying the object stops its routine immediately too; no Step runs before the check.
        world.Destroy(host.GameObject);
        Assert.False(again.IsRunning);
        Assert.Null(host.StartCoroutine(Count())); // refused on a dead object
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_routine_can_wait_for_another()
    {
        var (world, host) = Fixture();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner start"); yield return null; log.Add("inner end"); }
        IEnumerator Outer() { log.Add("outer"); yield return Inner(); log.Add("after inner"); }
        // Yielding a Routine waits for one that was started separately, whereas Outer yields a
        // bare IEnumerator, which runs as part of Outer itself. "waited" must therefore follow the
        // end of both Inner and Outer.
        IEnumerator Waiter(Routine other) { yield return other; log.Add("waited"); }

        var outer = host.StartCoroutine(Outer())!;
        host.StartCoroutine(Waiter(outer));
        for (var i = 0; i < 4; i++) world.Step(0.02f);
        Assert.Equal(new[] { "outer", "inner start", "inner end", "after inner", "waited" }, log);
    }

    [Fact]
    public void Stopping_a_routine_from_inside_its_own_body_ends_it()
    {
        var (world, host) = Fixture();
        Routine? self = null;
        var after = false;
        // The first yield lets StartCoroutine return and fill self before the body uses it.
        // StopCoroutine does not interrupt the running code: the body continues to its second
        // yield and is then not resumed, so after stays false.
        IEnumerator Body() { yield return null; host.StopCoroutine(self); yield return null; after = true; }
        self = host.StartCoroutine(Body());
        for (var i = 0; i < 4; i++) world.Step(0.02f);
        Assert.False(after);
        Assert.False(self!.IsRunning);
    }

    public static TheoryData<string> EarlyStops() => new()
    {
        "deactivate the object",
        "destroy the object",
        "destroy the component",
        "stop all routines",
        "a sibling deactivates the object",
    };

    sealed class Sibling : Component
    {
        public void OnAlarm() => GameObject.SetActive(false);
    }

    /// <summary>
    /// The strings must match those in EarlyStops. One without a case stops nothing, and the test's
    /// IsRunning check then fails.
    /// </summary>
    static void StopEarly(string how, Host host)
    {
        switch (how)
        {
            case "deactivate the object": host.GameObject.SetActive(false); break;
            case "destroy the object": Object.Destroy(host.GameObject); break;
            case "destroy the component": Object.Destroy(host); break;
            case "stop all routines": host.StopAllCoroutines(); break;
            // A callback the body triggers, as an event raised from inside the first step.
            case "a sibling deactivates the object": host.GetComponent<Sibling>()!.OnAlarm(); break;
        }
    }

    [Theory]
    [MemberData(nameof(EarlyStops))]
    public void A_routine_stopped_before_its_first_yield_never_resumes(string how)
    {
        var (world, host) = Fixture();
        host.GameObject.AddComponent<Sibling>();
        var steps = 0;
        IEnumerator Body()
        {
            steps++;
            StopEarly(how, host);
            yield return null;
            steps++;
            yield return WaitForEndOfFrame.Instance;
            steps++;
        }

        // Body calls StopEarly while StartCoroutine is still running it, so the stop arrives
        // before the first yield. The call still returns a Routine object, already finished.
        var routine = host.StartCoroutine(Body())!;
        Assert.False(routine.IsRunning);
        Assert.Equal(0, world.Routines.Count);
        if (!host.GameObject.IsDestroyed) host.GameObject.SetActive(true); // waking the object again must not revive it
        for (var i = 0; i < 3; i++) world.Step(0.02f);
        // The one count comes from the part before the first yield; a resumption would raise it to
        // 2 or 3.
        Assert.Equal(1, steps);
    }

    [Fact]
    public void A_routine_that_ends_without_yielding_is_finished_at_once()
    {
        var (world, host) = Fixture();
        // The yield break makes this an iterator that completes on its first advance.
        IEnumerator Body() { yield break; }
        IEnumerator Waiter(Routine other, List<string> log) { yield return other; log.Add("waited"); }

        var routine = host.StartCoroutine(Body())!;
        Assert.False(routine.IsRunning);
        Assert.Equal(0, world.Routines.Count);
        var log = new List<string>();
        // Waiting on a routine that has already finished must let the waiter go on and not leave
        // it hanging.
        host.StartCoroutine(Waiter(routine, log));
        world.Step(0.02f);
        Assert.Equal(new[] { "waited" }, log);
    }

    /// <summary>
    /// The point in the frame at which Maker creates its object, since that decides which passes
    /// are still to come for the newcomer.
    /// </summary>
    public enum Stage { FixedUpdate, Update, LateUpdate, Routine }

    /// <summary>Starts a routine from Awake and logs it against its own Start.</summary>
    sealed class EarlyWaiter : Component
    {
        public List<string> log = new();
        public object? wait;

        protected override void Awake() => StartCoroutine(Body());
        protected override void Start() => log.Add("Start");

        IEnumerator Body()
        {
            yield return wait;
            log.Add("resumed");
        }
    }

    /// <summary>Makes one <see cref="EarlyWaiter"/> object in the chosen stage of its second frame.</summary>
    sealed class Maker : Component
    {
        public Stage stage;
        public object? wait;
        public List<string> log = new();
        bool made;

        /// <summary>
        /// The routine stage needs an extra yield, so that Make runs from a resumed routine and not
        /// from Start itself.
        /// </summary>
        protected override void Start() { if (stage == Stage.Routine) StartCoroutine(MakeNextFrame()); }
        protected override void FixedUpdate() { if (stage == Stage.FixedUpdate) Make(); }
        protected override void Update() { if (stage == Stage.Update) Make(); }
        protected override void LateUpdate() { if (stage == Stage.LateUpdate) Make(); }

        IEnumerator MakeNextFrame()
        {
            yield return null;
            Make();
        }

        void Make()
        {
            // The update callbacks repeat, so this flag keeps it to one object; more would add
            // further entries to the shared log.
            if (made) return;
            made = true;
            var go = World.CreateObject("made");
            // The fields are filled before the add because Awake starts the body, which reads wait
            // straight away.
            go.AddComponent(new EarlyWaiter { log = log, wait = wait });
        }
    }

    /// <summary>
    /// Crosses the four stages with three waits, giving 12 cases. The type name serves as a
    /// readable label, with "next frame" standing for null.
    /// </summary>
    public static IEnumerable<object[]> MadeAndWaiting()
    {
        object?[] waits = { null, WaitForEndOfFrame.Instance, WaitForFixedUpdate.Instance };
        foreach (var stage in Enum.GetValues<Stage>())
            foreach (var wait in waits)
                yield return new object[] { stage, wait?.GetType().Name ?? "next frame", wait! };
    }

    [Theory]
    [MemberData(nameof(MadeAndWaiting))]
    public void Start_runs_before_a_routine_started_in_Awake_resumes(Stage stage, string _, object? wait)
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        world.CreateObject("maker").AddComponent(new Maker { stage = stage, wait = wait, log = log });
        for (var i = 0; i < 4; i++) world.Step(0.02f);
        Assert.Equal(new[] { "Start", "resumed" }, log);
    }

    /// <summary>Authored disabled; a sibling arms its timer through a public call.</summary>
    sealed class DisabledTimer : Component
    {
        public List<string> log = new();
        protected override void Start() => log.Add("Start");

        /// <summary>
        /// Can be called while the component is disabled, which does not prevent the routine from
        /// starting.
        /// </summary>
        public void Arm() => StartCoroutine(Body());

        IEnumerator Body()
        {
            yield return null;
            log.Add("resumed");
        }
    }

    [Fact]
    public void Routines_of_a_component_disabled_before_its_first_frame_run_and_Start_waits_for_enabling()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var timer = (DisabledTimer)world.CreateObject("a").AddComponent(new DisabledTimer { log = log });
        // Disabled before any Step, so Start is still pending. The routine armed later resumes
        // regardless, and Start runs only in the Step after enabling.
        timer.Enabled = false;
        world.Step(0.02f);
        timer.Arm();
        for (var i = 0; i < 2; i++) world.Step(0.02f);
        Assert.Equal(new[] { "resumed" }, log);
        timer.Enabled = true;
        world.Step(0.02f);
        Assert.Equal(new[] { "resumed", "Start" }, log);
    }

    [Fact]
    public void A_routine_that_throws_through_the_world_leaves_later_routines_on_time()
    {
        var (world, host) = Fixture();
        world.Pause.Hold("menu"); // no physics pass that would hide a stuck frame pass
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("boom"); }
        host.StartCoroutine(Throws());
        // The routine's exception leaves Step wrapped in a CallbackException, cutting that frame
        // short.
        Assert.Throws<CallbackException>(() => world.Step(0.02f));

        var resumed = new List<int>();
        // Taken after the failed frame; resuming exactly one frame later shows that the aborted
        // pass left nothing blocked.
        var start = world.Time.FrameCount;
        host.StartCoroutine(Waits(null, resumed, world));
        world.Step(0.02f);
        Assert.Equal(new[] { start + 1 }, resumed);
    }

    [Fact]
    public void Long_frames_are_capped_so_physics_never_spirals()
    {
        var (world, host) = Fixture();
        var before = host.fixedSteps;
        world.Step(5f);
        // The upper bound is the number of whole fixed steps in the longest allowed frame, plus
        // one for a remainder. The lower bound of 1 requires that physics still advances.
        Assert.InRange(host.fixedSteps - before, 1, (int)(world.Time.MaximumDeltaTime / world.Time.FixedDeltaTime) + 1);
    }
}
