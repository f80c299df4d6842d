/*
 * Checks when component callbacks run, and that they stay paired, as objects are activated, moved
 * and destroyed. Tests build a small world, attach recorders that write "label:Callback" entries
 * to a shared list, advance frames with Step, and compare the list with what is expected. Small
 * helper components change state from inside a callback, which is where ordering is hardest to
 * keep. The last two tests look at the update list itself: how many components are updating, and
 * how many slots the list takes up to hold them.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_come_in_the_documented_order_through_destroy()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var go = world.CreateObject("a");
        go.AddRecorder(log, "a");
        world.Step(0.02f);
        // Destroy only marks the object; OnDisable and OnDestroy come from the step that follows,
        // and no second Update is logged before them.
        world.Destroy(go);
        world.Step(0.02f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:OnDisable", "a:OnDestroy" }, log);
    }

    [Fact]
    public void Enable_and_disable_always_pair_however_activation_and_enabling_interleave()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        var r = child.AddRecorder(log, "c");
        r.Enabled = false;
        parent.SetActive(false);
        r.Enabled = true;       // enabled while the parent is inactive: no OnEnable yet
        child.SetActive(false);
        parent.SetActive(true); // child itself still inactive
        child.SetActive(true);  // now live
        r.Enabled = true;       // no change
        parent.SetActive(false);
        // The recorder is already disabled through its parent, so teardown adds OnDestroy without
        // a third OnDisable. The pairs are: on when added, off at Enabled = false, on when the
        // child is reactivated, off with the parent.
        world.Destroy(child);
        world.Step(0.02f);

        var enables = log.Count(l => l == "c:OnEnable");
        var disables = log.Count(l => l == "c:OnDisable");
        Assert.Equal(2, enables); // after Awake, and when the child became active again
        Assert.Equal(enables, disables);
        Assert.Equal("c:OnDestroy", log[^1]);
    }

    [Fact]
    public void Objects_created_inactive_wake_on_first_activation()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        var child = world.CreateObject("child", parent.Transform);
        child.AddRecorder(log, "c");
        Assert.Empty(log);
        // No Step is run in this test, so both callbacks must happen inside SetActive itself.
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, log);
    }

    [Fact]
    public void Destroyed_objects_stop_being_alive_at_once_but_tear_down_at_end_of_frame()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var go = world.CreateObject("a");
        var r = go.AddRecorder(log, "a");
        world.Step(0.02f);
        log.Clear();

        world.Destroy(go);
        Assert.False(go.Exists());
        Assert.False(r.Exists());
        Assert.Empty(log); // callbacks deferred
        world.Step(0.02f);
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, log); // no Update after Destroy
        Assert.DoesNotContain(go, world.AllRoots());
        // Exists has to accept a null reference and answer false, so callers need no null check of
        // their own.
        Assert.False(((GameObject?)null).Exists());
    }

    [Fact]
    public void A_component_added_during_update_starts_before_its_own_first_update()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var go = world.CreateObject("a");
        var spawner = new Spawner { log = log };
        go.AddComponent(spawner);
        world.Step(0.02f);
        // The object is created during the first step's Update, so its FixedUpdate and Update come
        // from this second step. A second "n:Update" would mean it had also updated in the frame
        // that created it.
        world.Step(0.02f);
        Assert.Equal(new[] { "n:Awake", "n:OnEnable", "n:Start", "n:FixedUpdate", "n:Update" }, log);
    }

    sealed class Spawner : Component
    {
        public List<string> log = new();
        /// <summary>
        /// Limits the spawner to one object; without it the second step would create another and
        /// add its entries to the log.
        /// </summary>
        bool done;

        protected override void Update()
        {
            if (done) return;
            done = true;
            World.CreateObject("new").AddRecorder(log, "n");
        }
    }

    [Fact]
    public void Disabling_a_component_during_update_of_another_skips_it_that_frame()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var go = world.CreateObject("a");
        var disabler = new Disabler();
        go.AddComponent(disabler);
        // Added after the disabler, so its Update is due later in the same frame. With the order
        // swapped, "v:Update" would be logged before the disabler acted.
        var victim = go.AddRecorder(log, "v");
        disabler.target = victim;
        world.Step(0.02f);
        Assert.DoesNotContain("v:Update", log);
        Assert.Contains("v:OnDisable", log);
    }

    sealed class Disabler : Component
    {
        public Component? target;
        protected override void Update() { if (target != null) target.Enabled = false; }
    }

    /// <summary>Runs a given change of its object's state once, from one of its callbacks.</summary>
    sealed class Toggler : Component
    {
        public string when = "";
        public Action<GameObject>? change;
        public List<string> log = new();

        /// <summary>
        /// Logs first, so callbacks set off by the change appear after this one. The change is
        /// cleared before it is called, because it may trigger the same callback again and because
        /// it may itself store a follow-up change, which clearing afterwards would erase.
        /// </summary>
        void Maybe(string callback)
        {
            log.Add($"t:{callback}");
            if (callback != when || change == null) return;
            var c = change;
            change = null;
            c(GameObject);
        }

        protected override void Awake() => Maybe("Awake");
        protected override void OnEnable() => Maybe("OnEnable");
        protected override void OnDisable() => Maybe("OnDisable");
        /// <summary>
        /// Only logs and never runs the change, so setting when to "Update" has no effect.
        /// </summary>
        protected override void Update() => log.Add("t:Update");
    }

    public static TheoryData<string, string, bool, bool> NestedActivations() => new()
    {
        // case, callback that changes the object, object active before, active after
        { "OnEnable deactivates its own object", "OnEnable", false, false },
        { "OnDisable re-activates its own object", "OnDisable", true, true },
        { "Awake deactivates its own object", "Awake", false, false },
        { "OnEnable deactivates, OnDisable re-activates", "OnEnable+OnDisable", false, true },
    };

    [Theory]
    [MemberData(nameof(NestedActivations))]
    public void Nested_activation_changes_leave_every_component_matching_the_final_state(string _, string when, bool before, bool after)
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var go = world.CreateObject("a");
        if (!before) go.SetActive(false);
        // For "OnEnable+OnDisable" this takes "OnEnable" as the first trigger; a name without a
        // plus sign comes through whole.
        var toggler = new Toggler { log = log, when = when.Split('+')[0] };
        toggler.change = o =>
        {
            // The follow-up must be set before the SetActive below, since OnDisable runs inside
            // that call. The combined case then goes: activate, OnEnable switches off, OnDisable
            // switches on again, OnEnable, and the object ends active.
            if (when.Contains('+')) { toggler.when = "OnDisable"; toggler.change = x => x.SetActive(true); }
            o.SetActive(!o.ActiveSelf);
        };
        go.AddComponent(toggler);
        go.AddRecorder(log, "b");
        go.AddRecorder(log, "c");
        // An object that starts active has its first wake and frame here, and the log is then
        // cleared. That lost OnEnable is why the count below starts from 1 when before is true.
        if (before) world.Step(0.02f);
        log.Clear();

        go.SetActive(!before);
        Assert.Equal(after, go.ActiveInHierarchy);
        world.Step(0.02f);

        foreach (var label in new[] { "t", "b", "c" })
        {
            var enables = log.Count(l => l == $"{label}:OnEnable");
            var disables = log.Count(l => l == $"{label}:OnDisable");
            // In the combined case the toggler has 0 + 2 - 1 = 1. When OnDisable reactivates the
            // object, it has 1 + 1 - 1 = 1. A sibling may see a pair or nothing at all, and both
            // give the same result.
            var live = (before ? 1 : 0) + enables - disables;
            Assert.True(live is 0 or 1, $"{label}: {enables} OnEnable, {disables} OnDisable");
            Assert.Equal(after ? 1 : 0, live);
            Assert.Equal(after, log.Contains($"{label}:Update"));
        }
        // Siblings of a component that put its object to sleep while it woke never wake.
        if (!before && !after) Assert.DoesNotContain(log, l => l.StartsWith("b:") || l.StartsWith("c:"));
    }

    [Fact]
    public void A_child_deactivating_its_parent_from_OnEnable_keeps_the_next_child_asleep()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        var first = world.CreateObject("first", parent.Transform);
        // Runs while the parent's activation is still working through its children. The second
        // child comes later, so its active state has to be looked at again before it is woken.
        first.AddComponent(new Toggler { log = log, when = "OnEnable", change = o => o.Transform.Parent!.GameObject.SetActive(false) });
        var second = world.CreateObject("second", parent.Transform);
        second.AddRecorder(log, "s");

        parent.SetActive(true);
        world.Step(0.02f);
        Assert.False(second.ActiveInHierarchy);
        Assert.DoesNotContain(log, l => l.StartsWith("s:"));
    }

    /// <summary>Adds a recorder to its own object when destroyed.</summary>
    sealed class AddsOnDestroy : Component
    {
        public List<string> log = new();
        public Recorder? added;
        /// <summary>
        /// The recorder shares the test's log, so any callback it received would show up as an
        /// "added:" entry.
        /// </summary>
        protected override void OnDestroy() => added = GameObject.AddRecorder(log, "added");
    }

    [Fact]
    public void A_component_added_during_teardown_gets_no_callbacks_and_the_frame_tears_down_everything_else()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var first = world.CreateObject("first");
        var adder = (AddsOnDestroy)first.AddComponent(new AddsOnDestroy { log = log });
        var second = world.CreateObject("second");
        second.AddRecorder(log, "second");
        world.Step(0.02f);
        log.Clear();

        // Destroyed ahead of the second object, so the addition happens with other teardown still
        // to do in that frame.
        world.Destroy(first);
        world.Destroy(second);
        world.Step(0.02f);

        Assert.Equal(new[] { "second:OnDisable", "second:OnDestroy" }, log);
        Assert.False(adder.added.Exists());
    }

    public static TheoryData<string, bool> AdditionsToTheDead() => new()
    {
        // what is added, whether the object's teardown already ran
        { "component", false },
        { "component", true },
        { "child", false },
        { "child", true },
    };

    [Theory]
    [MemberData(nameof(AdditionsToTheDead))]
    public void What_is_added_to_a_destroyed_object_is_born_destroyed(string what, bool tornDown)
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var dead = world.CreateObject("dead");
        world.Step(0.02f);
        // Read while the object has no components of its own, so any later rise comes from what
        // was added.
        var updating = world.Lifecycle.UpdatingCount;
        world.Destroy(dead);
        // When true, the addition comes after teardown has finished; when false, it falls between
        // Destroy and the teardown still pending.
        if (tornDown) world.Step(0.02f);

        EngineObject added;
        if (what == "component") added = dead.AddRecorder(log, "x");
        else
        {
            var child = world.CreateObject("child", dead.Transform);
            child.AddRecorder(log, "x");
            added = child;
        }
        // The first step lets any pending teardown run, and the second would reveal a late Start
        // or Update.
        for (var i = 0; i < 2; i++) world.Step(0.02f);

        Assert.False(added.Exists());
        Assert.Empty(log);
        Assert.Equal(updating, world.Lifecycle.UpdatingCount);
        Assert.Null(dead.GetComponent<Recorder>());
    }

    [Theory]
    [InlineData("a live object moved under a destroyed one")]
    [InlineData("a destroyed child moved out under a live root")]
    public void A_move_across_a_destroyed_boundary_still_tears_the_dead_side_down_once(string move)
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var dead = world.CreateObject("dead");
        var live = world.CreateObject("live");
        // The text of move picks both the starting parent and the destination: a root that goes
        // under the dead object, or a child of the dead object that goes under the live one.
        var moved = world.CreateObject("moved", move.StartsWith("a live") ? null : dead.Transform);
        moved.AddRecorder(log, "m");
        world.Step(0.02f);
        log.Clear();

        world.Destroy(dead);
        // Moves after Destroy but before the step that tears down. Either way the moved object
        // must end up dead: it joins a destroyed parent, or was already destroyed along with its
        // old one.
        moved.Transform.SetParent(move.StartsWith("a live") ? dead.Transform : live.Transform);
        // A second step is run so that a repeated teardown would add duplicate entries to the log.
        for (var i = 0; i < 2; i++) world.Step(0.02f);

        Assert.False(moved.Exists());
        Assert.Equal(new[] { "m:OnDisable", "m:OnDestroy" }, log);
        Assert.Equal(0, world.Lifecycle.UpdatingCount);
        Assert.Equal(0, live.Transform.ChildCount);
    }

    sealed class Ticker : Component
    {
        public bool throwOnce;
        protected override void Update()
        {
            if (!throwOnce) return;
            // Cleared before the throw, so the component updates normally in later steps.
            throwOnce = false;
            throw new InvalidOperationException("boom");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_update_that_throws_leaves_the_update_list_closing_its_holes(bool rethrow)
    {
        var world = new World { ThrowOnCallbackException = rethrow };
        var objects = Enumerable.Range(0, 6).Select(i => world.CreateObject($"o{i}")).ToArray();
        foreach (var go in objects) go.AddComponent<Ticker>();
        // Second of six, so the throw interrupts the walk with four tickers still to come.
        objects[1].GetComponent<Ticker>()!.throwOnce = true;
        var sink = Log.Sink;
        // The sink is static and shared, so it is silenced only for this step and put back in
        // finally, even if the assertion fails.
        Log.Sink = (_, _) => { };
        try
        {
            if (rethrow) Assert.Throws<CallbackException>(() => world.Step(0.02f));
            else world.Step(0.02f);
        }
        finally
        {
            Log.Sink = sink;
        }

        // Leaves two holes among six slots. The next walk must close them, giving 6 - 2 = 4 slots
        // for 4 updating components; a list that stopped closing holes after the throw would still
        // have 6.
        objects[0].SetActive(false);
        objects[4].SetActive(false);
        world.Step(0.02f);
        Assert.Equal(4, world.Lifecycle.UpdatingCount);
        Assert.Equal(4, world.Lifecycle.UpdateSlotCount);
    }

    [Fact]
    public void Switching_objects_off_and_on_between_walks_keeps_the_update_list_bounded()
    {
        // Pools and dead units switch objects many times between two walks of a list (the physics list
        // is not walked at all while paused); removal must stay cheap without letting holes pile up.
        var world = TestWorld.Create();
        var objects = Enumerable.Range(0, 8).Select(i => world.CreateObject($"o{i}")).ToArray();
        foreach (var go in objects) go.AddComponent<Ticker>();
        world.Step(0.02f);
        // No Step runs inside the loop, so no walk can tidy the list. If each reactivation simply
        // took a new slot, 10,000 rounds would leave about 10,000 slots, far above the limit of
        // 128 checked below.
        for (var i = 0; i < 10_000; i++)
        {
            objects[i % 8].SetActive(false);
            objects[i % 8].SetActive(true);
        }
        Assert.Equal(8, world.Lifecycle.UpdatingCount);
        Assert.InRange(world.Lifecycle.UpdateSlotCount, 8, 128);
        // Some holes are allowed between walks, but one walk must bring the list back to exactly
        // one slot per live component.
        world.Step(0.02f);
        Assert.Equal(8, world.Lifecycle.UpdateSlotCount);
    }
}
