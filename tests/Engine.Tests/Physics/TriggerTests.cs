/*
 * Pins down when trigger callbacks are sent, to whom and in what order, including when a callback
 * changes the world. Each test builds a small world, attaches logs to the objects of interest,
 * steps, and compares the recorded lines. A pair gives Enter on the step it first overlaps, Stay
 * on each later step and one Exit at the end. The logs write StayEnd once their Stay handler has
 * returned, which shows whether another event cut in. Logs have to be attached before the step
 * whose events they should record.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Objects are made kinematic where a pair should report, because two colliders without a body
/// never do.
/// </summary>
public class TriggerTests
{
    [Fact]
    public void Enter_then_stay_every_step_while_still_then_exit_once()
    {
        var world = PhysicsFixture.NewWorld();
        var zone = world.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var pilot = world.Capsule("pilot", new Vector3(10, 0, 0), 0.5f, 2f);
        pilot.Kinematic();
        var zoneLog = zone.Log();
        var pilotLog = pilot.Log();

        // A step while far apart shows that nothing is sent before the two overlap.
        world.Steps(1);
        Assert.Empty(zoneLog.log);

        pilot.Transform.Position = new Vector3(1, 0, 0);
        world.Steps(4); // enters, then stands still for three steps
        pilot.Transform.Position = new Vector3(10, 0, 0);
        // Exit comes on the first of these steps; the second would reveal a repeat.
        world.Steps(2);

        string[] expected = ["Enter:pilot", "Stay:pilot", "StayEnd:pilot", "Stay:pilot", "StayEnd:pilot", "Stay:pilot", "StayEnd:pilot", "Exit:pilot"];
        Assert.Equal(expected, zoneLog.log);
        // Both sides must hear the same events in the same order, each naming the other.
        Assert.Equal(expected.Select(l => l.Replace("pilot", "zone")), pilotLog.log);
    }

    /// <summary>
    /// The ways a collider can drop out of physics without moving away.
    /// </summary>
    public enum Leave { DisableCollider, DeactivateObject, DeactivateParent, DestroyObject, DestroyCollider }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DeactivateParent)]
    [InlineData(Leave.DestroyObject)]
    [InlineData(Leave.DestroyCollider)]
    public void Leaving_by_disable_deactivate_or_destroy_sends_exit_once(Leave how)
    {
        var world = PhysicsFixture.NewWorld();
        var zone = world.Sphere("zone", Vector3.Zero, 3f, trigger: true);
        var holder = world.CreateObject("holder");
        var unit = world.Capsule("unit", Vector3.Zero, 0.5f, 2f);
        // The parent exists only so that one case can deactivate the unit through it.
        unit.Transform.SetParent(holder.Transform);
        unit.Kinematic();
        var zoneLog = zone.Log();
        var unitLog = unit.Log();
        // One step for Enter and one for Stay, so the pair is well established before the unit
        // leaves.
        world.Steps(2);
        Assert.Equal(["Enter:unit", "Stay:unit", "StayEnd:unit"], zoneLog.log);

        switch (how)
        {
            case Leave.DisableCollider: unit.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case Leave.DeactivateObject: unit.SetActive(false); break;
            case Leave.DeactivateParent: holder.SetActive(false); break;
            case Leave.DestroyObject: world.Destroy(unit); break;
            case Leave.DestroyCollider: world.Destroy(unit.GetComponent<CapsuleCollider>()!); break;
        }
        var destroyed = how is Leave.DestroyObject or Leave.DestroyCollider;
        // Disabling sends Exit at once; a destroyed collider leaves physics now and the next step says so.
        Assert.Equal(destroyed ? 0 : 1, zoneLog.Count("Exit:unit"));
        // More steps than needed: a destroyed collider's Exit arrives in the first, and the others
        // would show a second Exit or a late Stay.
        world.Steps(3);

        Assert.Equal(1, zoneLog.Count("Exit:unit"));
        Assert.Equal("Exit:unit", zoneLog.log[^1]);
        // When the whole object is destroyed its log goes with it, so only the other cases can
        // expect the unit to hear Exit.
        if (how != Leave.DestroyObject) Assert.Equal(1, unitLog.Count("Exit:zone"));
        // A pair left behind here would mean that physics still tracks a collider that is gone.
        Assert.Equal(0, world.Physics().PairCount);
    }

    [Fact]
    public void Reenabling_a_collider_inside_a_trigger_enters_again()
    {
        var world = PhysicsFixture.NewWorld();
        var zone = world.Sphere("zone", Vector3.Zero, 3f, trigger: true);
        var unit = world.Sphere("unit", Vector3.Zero, 0.5f);
        unit.Kinematic();
        var log = zone.Log();
        world.Steps(1);
        // Off and on again with no step between. Exit goes out on deactivation, and the next step
        // must begin a new pair with Enter rather than carry on with Stay.
        unit.SetActive(false);
        unit.SetActive(true);
        world.Steps(1);
        Assert.Equal(["Enter:unit", "Exit:unit", "Enter:unit"], log.log);
    }

    [Theory]
    [InlineData(false, false, false)] // two static colliders never meet
    [InlineData(true, false, true)]   // kinematic body against a static trigger
    [InlineData(true, true, true)]    // trigger against trigger, both with bodies
    [InlineData(false, true, true)]   // the trigger itself carries the body
    public void A_trigger_pair_needs_a_body_on_at_least_one_side(bool unitHasBody, bool zoneHasBody, bool expectEnter)
    {
        var world = PhysicsFixture.NewWorld();
        var zone = world.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // The unit is a trigger only in the row where both sides have bodies; in the others it is
        // solid.
        var unit = world.Capsule("unit", Vector3.Zero, 0.5f, 2f, trigger: zoneHasBody && unitHasBody);
        if (unitHasBody) unit.Kinematic();
        if (zoneHasBody) zone.Kinematic();
        var log = zone.Log();
        world.Steps(1);
        Assert.Equal(expectEnter ? ["Enter:unit"] : Array.Empty<string>(), log.log);
    }

    [Fact]
    public void Callbacks_reach_the_body_object_for_a_child_collider()
    {
        var world = PhysicsFixture.NewWorld();
        var zone = world.Sphere("zone", Vector3.Zero, 3f, trigger: true);
        var aircraft = world.CreateObject("aircraft");
        aircraft.Kinematic();
        // The hull gets no body of its own. Its events belong to the body on the parent, so the
        // log is placed on the aircraft.
        var hull = world.Capsule("hull", new Vector3(1, 0, 0), 0.5f, 3f, CapsuleDirection.Z);
        hull.Transform.SetParent(aircraft.Transform);
        var bodyLog = aircraft.Log();
        var zoneLog = zone.Log();
        world.Steps(1);

        Assert.Equal(["Enter:zone"], bodyLog.log);
        Assert.Equal(["Enter:hull"], zoneLog.log); // "other" is the collider, on the child
        Assert.Same(aircraft.GetComponent<Rigidbody>(), hull.GetComponent<CapsuleCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_callback_that_deactivates_others_skips_their_pending_enters_and_sends_no_unpaired_exit()
    {
        var world = PhysicsFixture.NewWorld();
        var zone = world.Box("zone", Vector3.Zero, new Vector3(10, 2, 10), trigger: true);
        // The bullets stand at x = -3, 0 and 3, all within the zone's -5 to 5, so three Enters
        // fall due in the same step. They are too far apart to touch each other.
        var bullets = Enumerable.Range(0, 3).Select(i =>
        {
            var b = world.Sphere("b" + i, new Vector3(-3 + 3 * i, 0, 0), 0.1f, trigger: true);
            b.Kinematic();
            b.Log();
            return b;
        }).ToArray();
        var zoneLog = zone.Log();
        // The first Enter deactivates every bullet, including those whose Enter is still queued.
        zoneLog.onEnter = _ => { foreach (var b in bullets) b.SetActive(false); };

        world.Steps(2);

        // One Enter and its Exit, for whichever bullet came first; the test leaves the order of
        // delivery open.
        Assert.Equal(2, zoneLog.log.Count);
        Assert.StartsWith("Enter:", zoneLog.log[0]);
        Assert.Equal(zoneLog.log[0].Replace("Enter", "Exit"), zoneLog.log[1]);
        foreach (var b in bullets)
        {
            var own = b.GetComponent<ContactLog>()!.log;
            // A bullet may have heard nothing or a full pair, but never an Exit without its Enter.
            Assert.True(own.Count == 0 || own.SequenceEqual(["Enter:zone", "Exit:zone"]), string.Join(",", own));
        }
        Assert.Equal(0, world.Physics().PairCount);
    }

    [Fact]
    public void Exit_caused_inside_a_callback_arrives_after_that_callback_returns()
    {
        var world = PhysicsFixture.NewWorld();
        var takeOff = world.Box("takeoff", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var pilot = world.Capsule("pilot", Vector3.Zero, 0.5f, 2f);
        pilot.Kinematic();
        var log = takeOff.Log();
        var stays = 0;
        // Step 1 sends Enter, step 2 the first Stay and step 3 the second, which deactivates the
        // pilot from inside the callback.
        log.onStay = _ => { if (++stays == 2) pilot.SetActive(false); };

        world.Steps(4);

        // Deactivating normally sends Exit at once, but here it has to wait: StayEnd stands before
        // Exit, so the handler finished first. Step 4 adds nothing.
        string[] expected = ["Enter:pilot", "Stay:pilot", "StayEnd:pilot", "Stay:pilot", "StayEnd:pilot", "Exit:pilot"];
        Assert.Equal(expected, log.log);
    }

    [Fact]
    public void Destroying_inside_a_callback_is_safe_and_nested_queries_work()
    {
        var world = PhysicsFixture.NewWorld();
        var wall = world.Box("wall", Vector3.Zero, new Vector3(1, 4, 4));
        var wallLog = wall.Log();
        // The wall's face is at x = 0.5 and the bullet spans 0.2 to 0.6, so they overlap from the
        // first step.
        var bullet = world.Sphere("bullet", new Vector3(0.4f, 0, 0), 0.2f, trigger: true);
        bullet.Kinematic();
        var bulletLog = bullet.Log();
        Collider[] seen = [];
        bulletLog.onEnter = other =>
        {
            world.Destroy(bullet);
            // The query runs in the middle of delivery and must already reflect the Destroy above
            // it, while still finding the wall.
            seen = world.Physics().OverlapSphere(bullet.Transform.Position, 1f);
        };

        world.Steps(3);

        Assert.Equal(["Enter:wall"], bulletLog.log);
        // The destroyed bullet hears nothing after its Enter, but the wall survives and is still
        // owed an Exit.
        Assert.Equal(["Enter:bullet", "Exit:bullet"], wallLog.log);
        Assert.Contains(wall.GetComponent<BoxCollider>(), seen);
        Assert.DoesNotContain(seen, c => c.GameObject == bullet); // destroyed already when the query ran
        Assert.Equal(1, world.Physics().ColliderCount);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_delivery_to_the_others()
    {
        var world = new World(); // callback errors are logged, not thrown
        var zone = world.Sphere("zone", Vector3.Zero, 3f, trigger: true);
        var unit = world.Sphere("unit", Vector3.Zero, 0.5f);
        unit.Kinematic();
        // Added before the unit's log, so the fault is raised with another listener on the same
        // object, and the zone's log, still to be served.
        unit.AddComponent<Thrower>();
        var unitLog = unit.Log();
        var zoneLog = zone.Log();
        world.Steps(2);
        Assert.Equal(["Enter:zone", "Stay:zone", "StayEnd:zone"], unitLog.log);
        Assert.Equal(["Enter:unit", "Stay:unit", "StayEnd:unit"], zoneLog.log);
    }

    /// <summary>
    /// What A's first Stay does to the zone's component list while that list is being walked.
    /// </summary>
    public enum Change { None, AddListener, DestroyFirst, DestroySecond }

    /// <summary>
    /// The zone carries listeners A, a plain component and B, then whatever a change made; A's first Stay
    /// makes the change. The step's walk goes on over the list as it stands after A's callback.
    /// </summary>
    [Theory]
    [InlineData(Change.None, "A B", "A B")]
    [InlineData(Change.AddListener, "A B C", "A B C")]
    [InlineData(Change.DestroyFirst, "A B", "B")]
    [InlineData(Change.DestroySecond, "A", "A")]
    public void A_stay_reaches_the_listeners_the_object_holds_as_its_components_change(Change change, string firstStay, string secondStay)
    {
        var world = PhysicsFixture.NewWorld();
        var zone = world.Sphere("zone", Vector3.Zero, 3f, trigger: true);
        var unit = world.Sphere("unit", Vector3.Zero, 0.5f);
        unit.Kinematic();
        var heard = new List<string>();
        var a = zone.AddComponent(new Named { name = "A", heard = heard });
        zone.AddComponent<Plain>();
        var b = zone.AddComponent(new Named { name = "B", heard = heard });
        // Keeps the change to A's first Stay; otherwise the later step would add yet another C or
        // destroy the same listener again.
        var changed = false;
        ((Named)a).onStay = () =>
        {
            if (changed) return;
            changed = true;
            if (change == Change.AddListener) zone.AddComponent(new Named { name = "C", heard = heard });
            if (change == Change.DestroyFirst) world.Destroy(a);
            if (change == Change.DestroySecond) world.Destroy(b);
        };
        // The first step sends Enter, which these listeners ignore, and the second the Stay that
        // makes the change. A listener added then is heard in that same step, and a destroyed B is
        // not.
        world.Steps(2);
        Assert.Equal(firstStay, string.Join(" ", heard));
        // Cleared so that the next check sees only the Stay after the change.
        heard.Clear();
        world.Steps(1);
        Assert.Equal(secondStay, string.Join(" ", heard));
    }

    /// <summary>
    /// Not a listener; placed between A and B so that the walk has to pass over it.
    /// </summary>
    sealed class Plain : Component;

    sealed class Named : Component, ITriggerListener
    {
        public string name = "";
        /// <summary>
        /// The test replaces this with one list shared by all listeners, so the order between them
        /// is recorded.
        /// </summary>
        public List<string> heard = new();
        public Action? onStay;
        public void OnTriggerEnter(Collider other) { }
        public void OnTriggerStay(Collider other)
        {
            // The name is noted before the hook runs, so A still appears in the step in which it
            // destroys itself.
            heard.Add(name);
            onStay?.Invoke();
        }
        public void OnTriggerExit(Collider other) { }
    }

    sealed class Thrower : Component, ITriggerListener
    {
        /// <summary>
        /// Only Enter throws. Stay is quiet, so the second step shows that delivery carries on
        /// normally after the fault.
        /// </summary>
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("a listener's fault");
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) { }
    }
}
