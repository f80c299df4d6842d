/*
 * Checks how the take-off pad, the landing area and the aircraft's landing and take-off system
 * turn positions and elapsed time into game events. The tests move bodies, or write to the
 * position record that the landing area reads, then run the world and compare the number, order
 * and time of the events in the log. Where only a later phase matters, a test raises the starting
 * event itself through EventManager. Events are static, so handlers must be removed before a test
 * ends. Pad, LandingAreaFixture and Flyer build the three setups and step once, so their
 * components have started before the script begins.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.aircraft;

public class TakeOffLandingTests : LevelWorld
{
    readonly EventLog events;

    /// <summary>
    /// The clock is passed as a function, so an event can be stamped with the game time at which it
    /// is raised and not with the time of construction.
    /// </summary>
    public TakeOffLandingTests() => events = new EventLog(() => world.Time.GameTime);

    /// <summary>
    /// The log lets go of its event handlers first, because the base fixture checks on dispose that
    /// none are left.
    /// </summary>
    public override void Dispose()
    {
        events.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Kinematic and without gravity, the body stays exactly where a test puts it, while its
    /// collider and rigidbody still let a trigger notice it. The tag tells the pad what kind of
    /// body it is.
    /// </summary>
    GameObject Body(string name, string tag, Vector3 at)
    {
        var go = world.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { size = new Vector3(1, 1, 1) });
        go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        return go;
    }

    (TakeOffArea Area, GameObject Pilot) Pad()
    {
        AddInput();
        var pad = world.CreateObject("TakeOffArea");
        // The trigger spans -3.5 to 3.5 in x and z and 0 to 2 in height. OnPad at height 0.5 is
        // therefore inside, and OffPad at x = 20 is well outside.
        pad.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 1, 0), size = new Vector3(7, 2, 7) });
        var area = pad.AddComponent<TakeOffArea>();
        var pilot = Body("pilot", ConstantContainer.PlayerTag, new Vector3(20, 0.5f, 0));
        // The pilot spends this step outside, so moving it to OnPad later is a real entry into the
        // trigger.
        world.Step(Dt);
        return (area, pilot);
    }

    static readonly Vector3 OnPad = new(0, 0.5f, 0);
    static readonly Vector3 OffPad = new(20, 0.5f, 0);

    /// <summary>
    /// Plays a script of "still s" (on the pad, finger lifted), "held s" (on the pad, finger down) and
    /// "out s" (off the pad) segments; the count starts one step after the pilot is first seen inside.
    /// </summary>
    [Theory]
    [InlineData("still 1.1", 1)]
    [InlineData("still 0.9", 0)]
    [InlineData("still 0.5|held 1.0|still 0.4", 0)] // a finger on the screen pauses the count
    [InlineData("still 0.5|held 1.0|still 0.6", 1)] // ... without clearing it
    [InlineData("still 0.9|out 0.1|still 0.9", 0)]  // leaving at 0.9 s loses it
    [InlineData("still 0.9|out 0.1|still 1.1", 1)]
    public void Standing_still_on_the_pad_for_a_second_prepares_the_take_off(string script, int prepared)
    {
        var (_, pilot) = Pad();
        foreach (var segment in script.Split('|'))
        {
            var parts = segment.Split(' ');
            var kind = parts[0];
            // Position and finger are both set before the segment runs, so the whole segment plays
            // in one state.
            pilot.Transform.Position = kind == "out" ? OffPad : OnPad;
            // The finger changes only when the state does, so two "held" segments in a row would
            // be one long press.
            if (kind == "held" && !world.Input.PointerHeld) finger.Press(new Vector2(500, 500));
            if (kind != "held" && world.Input.PointerHeld) finger.Release();
            // The invariant culture reads "1.1" the same way on machines that write decimals with
            // a comma.
            Run(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        // With a held segment between them, 0.5 + 0.6 = 1.1 s passes the one second needed and 0.5
        // + 0.4 = 0.9 s does not. After an "out" segment only the last stretch counts, so 0.9 s
        // fails and 1.1 s succeeds.
        Assert.Equal(prepared, events.Count("PrepareForTakeOff"));
    }

    [Fact]
    public void The_count_completes_once_with_other_bodies_inside_and_the_take_off_waits_for_the_level_to_allow_it()
    {
        var settings = Add<GeneralSettings>("settings");
        settings.bCanTakeOff = false; // a tutorial step still holds the take-off
        var (area, pilot) = Pad();
        var unit = Body("unit", ConstantContainer.PlayerUnitTag, new Vector3(2, 0.5f, 2));
        var parked = Body("parked airplane", ConstantContainer.PlayerAircraftTag, new Vector3(-2, 0.5f, -2));
        // As the level manager does: the pilot is hidden the moment the take-off is prepared.
        Action hide = () => pilot.SetActive(false);
        // Kept in a variable so that the finally block can remove the same delegate; the static
        // event would otherwise carry it into later tests.
        EventManager.OnPrepareForTakeOff += hide;
        try
        {
            Run(1f); // the other bodies alone never count
            Assert.Equal(0, events.Count("PrepareForTakeOff"));

            pilot.Transform.Position = OnPad;
            var entered = Now;
            Run(3f);
            Assert.Equal(1, events.Count("PrepareForTakeOff"));
            // If each of the three bodies inside added its own time, the count would finish after
            // about a third of a second.
            Assert.InRange(events.TimeOf("PrepareForTakeOff") - entered, 1f, 1.1f); // not sped up by the others
            // Nearly two seconds have passed since the preparation, so only bCanTakeOff is holding
            // the take-off back.
            Assert.Equal(0, events.Count("UpgradeEnd"));

            settings.bCanTakeOff = true;
            var allowed = Now;
            Run(2f);
            Assert.Equal(1, events.Count("UpgradeEnd"));
            // The delay is measured from the permission, not from the preparation: waiting longer
            // beforehand does not shorten it.
            Assert.InRange(events.TimeOf("UpgradeEnd") - allowed, 0.25f, 0.3f);
            Assert.Equal("PrepareForTakeOff UpgradeEnd", events.ToString());
            Assert.False(area.IsCounting);
            Assert.True(unit.ActiveSelf && parked.ActiveSelf);
        }
        finally
        {
            EventManager.OnPrepareForTakeOff -= hide;
        }
    }

    /// <summary>
    /// The trigger built below reaches from z = -101 to -79 and from y = -3 to 27. This point is
    /// inside it; z = -60 is 19 short of its near edge.
    /// </summary>
    static readonly Vector3 OverArea = new(0, 9.5f, -90);
    static readonly Vector3 AwayFromArea = new(0, 9.5f, -60);

    /// <summary>A landing area at z = -90 reaching from the ground to above flight height; the record starts away from it.</summary>
    PositionValueSO LandingAreaFixture()
    {
        var position = new PositionValueSO { position = AwayFromArea };
        var go = world.CreateObject("LandingArea");
        go.Transform.Position = new Vector3(0, 0, -90);
        go.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 12, 0), size = new Vector3(22, 30, 22) });
        // The area takes the aircraft's position from this record, so a test flies the aircraft by
        // writing to it and needs no body.
        go.AddComponent(new LandingArea { aircraftPositionSO = position });
        world.Step(Dt);
        return position;
    }

    [Fact]
    public void The_landing_area_lands_an_aircraft_that_stays_half_a_second_and_rearms_when_it_leaves()
    {
        var position = LandingAreaFixture();
        var over = OverArea;
        var away = AwayFromArea;

        position.position = over; // flies across in 0.4 s
        Run(0.4f);
        position.position = away;
        Run(0.2f);
        // The 0.4 s crossing is below the half second required, and the time away must clear it.
        // Kept, it would make the next landing come 0.1 s after entry and fail the range check
        // below.
        Assert.Equal(0, events.Count("LandingStarted"));

        position.position = over;
        var entered = Now;
        Run(2f);
        // Staying for 2 s is four times the required stay, yet gives one landing: the area does
        // not fire again until the aircraft has left.
        Assert.Equal(1, events.Count("LandingStarted"));
        Assert.InRange(events.TimeOf("LandingStarted") - entered, 0.48f, 0.54f);

        position.position = away;
        Run(0.1f);
        position.position = over;
        Run(0.6f);
        Assert.Equal(2, events.Count("LandingStarted"));

        // Landed by any route (a crash reset puts the aircraft on the spot): no landing until it has left once.
        position.position = away;
        Run(0.1f);
        // Raised while the aircraft is away, this disarms the area. The next 2 s over it give
        // nothing, and only leaving and coming back allows the third landing.
        EventManager.AircraftLandedEvent();
        position.position = over;
        Run(2f);
        Assert.Equal(2, events.Count("LandingStarted"));
        position.position = away;
        Run(0.1f);
        position.position = over;
        Run(0.6f);
        Assert.Equal(3, events.Count("LandingStarted"));
    }

    (AircraftRig Rig, Transform Spot) Flyer(Vector3 at)
    {
        var spot = AddSpot(new Vector3(0, 1.3f, 0));
        // The callback places the root before the components are added, so they start with the
        // aircraft already at this position.
        var rig = AircraftRig.Build(world, addBefore: root =>
        {
            root.Transform.Position = at;
            root.AddComponent<PlayerAircraftController>();
            root.AddComponent(new AircraftLandingNTakeOffSystem { landingSpotLocation = spot, bStartLanded = false });
        });
        world.Step(Dt);
        return (rig, spot);
    }

    [Fact]
    public void A_death_during_the_landing_raises_no_landed_event_from_it_only_the_crash_reset_two_seconds_later()
    {
        var (rig, spot) = Flyer(new Vector3(0, 9.5f, -20));
        EventManager.AircraftStartedLandingEvent();
        Run(1f);
        // Health reaches zero one second into the landing, before the aircraft has got to the
        // spot.
        rig.HitTo(0f);
        var death = Now;
        var stopped = rig.Root.Transform.Position;
        Run(3f);
        // A single UpgradeStart, about 2 s after the death, can only be the crash reset's; a
        // landing that carried on would have added its own.
        Assert.Equal("LandingStarted AircraftDeath UpgradeStart", events.ToString());
        Assert.InRange(events.TimeOf("UpgradeStart") - death, 1.98f, 2.1f);
        Assert.Equal(spot.Position, rig.Root.Transform.Position);
        // Shows that the aircraft was still away from the spot when it died, so the equality above
        // proves a move.
        Assert.NotEqual(spot.Position, stopped);
    }

    [Fact]
    public void A_death_during_the_take_off_raises_no_take_off_end_revives_nothing_and_gives_the_joystick_back()
    {
        var input = AddInput();
        var (rig, spot) = Flyer(new Vector3(0, 1.3f, 0));
        EventManager.AircraftTakeOffStartEvent();
        Run(1f);
        Assert.True(rig.Root.Transform.Position.Y > 2f);
        Assert.False(input.CanMoveUI); // not drawn during the climb
        rig.HitTo(0f);
        Run(3f);
        // Four seconds have passed since the start of a climb that takes about two, and neither
        // AircraftTakeOff nor AircraftReset is in the log. The climb was abandoned, not just
        // delayed.
        Assert.Equal("UpgradeEnd AircraftDeath UpgradeStart", events.ToString());
        Assert.False(rig.Health.IsAlive);
        Assert.False(rig.Aircraft.IsAlive);
        Assert.Equal(spot.Position, rig.Root.Transform.Position);
        Assert.True(input.CanMoveUI); // the pilot walks with it in the upgrade phase
    }

    [Fact]
    public void After_a_crash_reset_the_next_take_off_flies_its_whole_climb_and_revives_the_aircraft()
    {
        var (rig, spot) = Flyer(new Vector3(0, 9.5f, -20));
        rig.HitTo(0f);
        // Long enough for the reset that follows a death by about two seconds.
        Run(2.5f);
        Assert.Equal("AircraftDeath UpgradeStart", events.ToString());
        Assert.False(rig.Aircraft.IsAlive); // dead on the spot until the take-off ends

        EventManager.AircraftTakeOffStartEvent();
        Run(1f);
        Assert.True(rig.Root.Transform.Position.Y > spot.Position.Y + 1f, "it climbs although it is still dead");
        // Together with the second above this makes 2.1 s, just past the end of the climb.
        Run(1.1f);
        Assert.Equal("AircraftDeath UpgradeStart UpgradeEnd AircraftTakeOff AircraftReset", events.ToString());
        Assert.True(rig.Aircraft.IsAlive);
        Assert.True(rig.Health.IsAlive);
        var end = rig.Root.Transform.Position;
        Assert.Equal(9.5f, end.Y, 3);
        Assert.InRange(end.Z - spot.Position.Z, 60f, 61f); // and flying on since the end 0.1 s ago

        // Alive again: a death on the next climb still ends it early.
        EventManager.AircraftLandedEvent();
        EventManager.AircraftTakeOffStartEvent();
        Run(0.5f);
        rig.HitTo(0f);
        Run(2f);
        // The one counted is from the first climb. The second had 2.5 s to finish, so its absence
        // shows that the death ended it.
        Assert.Equal(1, events.Count("AircraftTakeOff"));
    }

    [Fact]
    public void A_falling_wreck_over_an_armed_landing_area_does_not_land()
    {
        // This rig has no landing system and is not tied to the position record; it supplies the
        // death, while the test moves the record by hand.
        var rig = AircraftRig.Build(world);
        var position = LandingAreaFixture();

        rig.HitTo(0f);
        position.position = OverArea; // shot down over the base: it falls through the volume for 2 s
        // Falling at 5 per second for 2 s takes the height from 9.5 to -0.5. The volume goes down
        // to -3, so the wreck stays inside far longer than the half second a landing needs.
        Run(2f, () => position.position -= new Vector3(0, 5f * Dt, 0));
        Assert.InRange(position.position.Y, -1f, 0f);
        Assert.Equal("AircraftDeath", events.ToString());

        // The position is left alone, so the reset is the one thing that changed between no
        // landing and a landing.
        EventManager.AircraftResetEvent(); // the same spot with a living aircraft does land
        Run(0.6f);
        Assert.Equal("AircraftDeath AircraftReset LandingStarted", events.ToString());
    }

    public enum ParkedBy { Landing, CrashReset }

    /// <summary>
    /// An airplane banked into a turn and pitched down, with the steering marker out under a held
    /// finger and the air-commander shadow away following it, is parked by a landing or a crash reset.
    /// </summary>
    [Theory]
    [InlineData(ParkedBy.Landing)]
    [InlineData(ParkedBy.CrashReset)]
    public void Parked_the_airplane_is_level_the_marker_hidden_and_still_and_the_shadow_home(ParkedBy route)
    {
        AddInput();
        var position = new PositionValueSO();
        var spot = AddSpot(new Vector3(0, 1.3f, 0));
        // Created inside the callback because it must be a child of the root before the helper
        // that refers to it is added.
        GameObject? marker = null;
        var rig = AircraftRig.Build(world, addBefore: root =>
        {
            root.Transform.Position = new Vector3(0, 9.5f, -20);
            marker = world.CreateObject("marker", root.Transform);
            root.AddComponent<PlayerAircraftController>();
            root.AddComponent(new AircraftLandingNTakeOffSystem { landingSpotLocation = spot, bStartLanded = false });
            root.AddComponent(new AircraftControllerHelper { helper = marker });
            root.AddComponent(new AircraftPositionWriter { positionSO = position });
        });
        var shadowGo = world.CreateObject("shadow");
        shadowGo.Transform.Position = new Vector3(5, 0, 5);
        var agent = shadowGo.AddComponent<Engine.Navigation.NavMeshAgent>();
        var shadow = new AirCommanderLandingHelper { aircrafPositionSO = position };
        shadowGo.AddComponent(shadow);
        // The shadow takes this step at (5, 0, 5), which becomes the home it must return to; only
        // then is it moved away to (30, 0, 30).
        world.Step(Dt);
        shadowGo.Transform.Position = new Vector3(30, 0, 30);
        var model = rig.Root.Transform.GetChild(0);
        // The bank sits on the model child and the pitch on the root, so parking has to level two
        // transforms.
        model.LocalRotation = MathEx.Euler(0, 0, -30);
        rig.Root.Transform.Rotation = MathEx.Euler(12, 0, 0);
        finger.Press(new Vector2(500, 500));
        world.Step(Dt);
        finger.Pointer = new Vector2(700, 500);
        world.Step(Dt);
        // Remembered to show later that the marker had really been steered away from its zero
        // position.
        var markerOut = marker!.Transform.LocalPosition;

        if (route == ParkedBy.Landing) EventManager.AircraftStartedLandingEvent();
        else rig.HitTo(0f);
        // The finger stays 200 to the right of the press throughout, so parking has to win against
        // steering that is still being asked for.
        Run(2.5f, () => finger.Pointer = new Vector2(700, 500));
        Assert.Equal(1, events.Count("UpgradeStart"));

        var e = rig.Root.Transform.EulerAngles;
        // An angle just below zero can read as nearly 360, so the shortest difference to zero is
        // compared.
        Assert.Equal(0f, MathEx.DeltaAngle(e.X, 0f), 2);
        Assert.Equal(0f, MathEx.DeltaAngle(e.Z, 0f), 2);
        Assert.Equal(0f, MathEx.Angle(Quaternion.Identity, model.LocalRotation), 2);
        // The finger now pulls to the other side; a model that still obeyed it would bank again.
        Run(1f, () => finger.Pointer = new Vector2(300, 500));
        Assert.Equal(0f, MathEx.Angle(Quaternion.Identity, model.LocalRotation), 2); // and stays so while parked

        Assert.False(marker.ActiveSelf);
        Assert.NotEqual(markerOut, marker.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, marker.Transform.LocalPosition);
        Assert.False(shadow.bCanFollow);
        Assert.False(agent.Enabled);
        Assert.Equal(new Vector3(5, 0, 5), shadowGo.Transform.Position);
    }

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane, 1.3f)]
    [InlineData(EAircraftType.EAT_AirPlane, 4f)]
    [InlineData(EAircraftType.EAT_Chopper, 1.3f)]
    public void The_take_off_ends_60_along_z_at_flight_height_whatever_the_spot_height(EAircraftType kind, float spotHeight)
    {
        // The climb is 8.2 from a spot at 1.3 and 5.5 from a spot at 4, and both must end at 9.5.
        var spot = AddSpot(new Vector3(5, spotHeight, -90));
        var rig = AircraftRig.Build(world, addBefore: root =>
        {
            root.Transform.Position = spot.Position;
            // Unlike Flyer, this setup adds no PlayerAircraftController, so the aircraft is not
            // flown on after the climb and its end point can be checked closely.
            root.AddComponent(new AircraftLandingNTakeOffSystem { landingSpotLocation = spot, bStartLanded = false, aircraftType = kind });
        });
        world.Step(Dt);
        EventManager.AircraftTakeOffStartEvent();
        Run(2.1f);
        Assert.Equal("UpgradeEnd AircraftTakeOff", events.ToString());
        var end = rig.Root.Transform.Position;
        Assert.Equal(9.5f, end.Y, 3);
        // The spot's z of -90 plus the 60 covered by the climb.
        Assert.Equal(-30f, end.Z, 2);
        Assert.Equal(5f, end.X, 3);
        Assert.Equal(Quaternion.Identity, rig.Root.Transform.Rotation);
    }
}
