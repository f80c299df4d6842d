/*
 * Flies the airplane, the helicopter and the pilot in small hand-built scenes and checks speed,
 * headings, world bounds, crash timing and event subscriptions. Airplane builds a posed rig with
 * its controller, BoundsFixture puts input, a trigger box and a GameManager around one, and Target
 * makes something for a crash to damage. Time advances through Run, RunUntil or world.Step, and
 * intervals are measured from Now. Phase events go through the static EventManager, so a handler
 * that a test adds must also be removed.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game.Tests.aircraft;

public class FlightControlTests : LevelWorld
{
    const int BoundsLayer = 9;

    /// <summary>
    /// Yaw from the forward vector, with x as the first argument: 0 faces +Z and 90 faces +X. West
    /// comes out of Atan2 as -90 and is compared as 270 in these tests, so they rely on angles
    /// normalised to 0 to 360.
    /// </summary>
    static float Heading(Transform t) => MathEx.NormalizeAngle(MathF.Atan2(t.Forward.X, t.Forward.Z) * MathEx.Rad2Deg);

    static void AssertFinite(Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position {p}");
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"rotation {q}");
    }

    (AircraftRig Rig, PlayerAircraftController Controller) Airplane(Vector3 at, float heading)
    {
        // Created outside the callback so it can be returned. The pose is set before the component
        // is added, so the controller starts out with its test heading.
        var controller = new PlayerAircraftController();
        var rig = AircraftRig.Build(world, addBefore: root =>
        {
            root.Transform.Position = at;
            root.Transform.Rotation = MathEx.Euler(0, heading, 0);
            root.AddComponent(controller);
        });
        return (rig, controller);
    }

    // ---- airplane speed ----

    [Theory]
    [InlineData(180f, true)]
    [InlineData(150f, true)]
    [InlineData(220f, true)]
    [InlineData(149f, false)]
    [InlineData(221f, false)]
    [InlineData(0f, false)]
    public void Heading_home_speeds_up_from_10_to_15_in_half_a_second(float heading, bool home)
    {
        // The ramp gains 10 units a second each second: 10 + 0.2 × 10 = 12, then 14.8 after 0.48 s
        // and 15 after 0.5 s. Headings of 150 and 220 still count as home, while 149 and 221 stay
        // at 10.
        var (rig, airplane) = Airplane(new Vector3(0, 10, 0), heading);
        world.Step(Dt);
        // Set after the first step so that nothing run in it can overwrite them. The speed still
        // ramps with CanMove off.
        airplane.CanMove = false;
        airplane.CanControl = true;
        Run(0.2f);
        Assert.Equal(home, PlayerAircraftController.IsFacingBase);
        Assert.Equal(home ? 12f : 10f, airplane.MovementSpeed, 3);
        Run(0.28f);
        Assert.Equal(home ? 14.8f : 10f, airplane.MovementSpeed, 3);
        Run(0.02f);
        Assert.Equal(home ? 15f : 10f, airplane.MovementSpeed, 3);
        Run(0.2f);
        Assert.Equal(home ? 15f : 10f, airplane.MovementSpeed);
        Assert.Equal(heading, Heading(rig.Root.Transform), 2); // no stick: the heading holds
    }

    [Fact]
    public void Turning_away_from_home_ramps_back_to_cruising_speed_and_take_off_starts_from_it()
    {
        var (rig, airplane) = Airplane(new Vector3(0, 10, 0), 180f);
        world.Step(Dt);
        airplane.CanMove = false;
        airplane.CanControl = true;
        Run(0.6f);
        Assert.Equal(15f, airplane.MovementSpeed);
        // 221 lies one degree outside the home range. The speed falls at the rate it rose, 15 -
        // 0.2 × 10 = 13, and is back at 10 after 0.5 s.
        rig.Root.Transform.Rotation = MathEx.Euler(0, 221, 0);
        Run(0.2f);
        Assert.Equal(13f, airplane.MovementSpeed, 3);
        Run(0.3f);
        Assert.Equal(10f, airplane.MovementSpeed, 3);

        // Heading home again, then a take-off ends: both the speed and its ramp start from cruising.
        rig.Root.Transform.Rotation = MathEx.Euler(0, 180, 0);
        Run(0.2f);
        EventManager.AircraftTakeOffEndEvent();
        Assert.Equal(10f, airplane.MovementSpeed);
        Assert.Equal(10f, airplane.CurrentSpeed);
    }

    // ---- world bounds ----

    (AircraftRig Rig, PlayerAircraftController Airplane, GameManager Gm, InputManager Input) BoundsFixture(Vector3 at, float heading)
    {
        var (rig, airplane) = Airplane(at, heading);
        var input = AddInput();
        var bounds = world.CreateObject("bounds");
        bounds.Layer = BoundsLayer;
        // Centred on the origin, the box has walls at x = ±60, y = ±30 and z = ±120. An airplane
        // starting at x = 59 is one unit short of the east wall.
        var box = new BoxCollider { isTrigger = true, size = new Vector3(120, 60, 240) };
        bounds.AddComponent(box);
        var gm = AddManager(new GameManager { worldBounds = box, worldBoundsLayerMask = LayerMask.Of(BoundsLayer) });
        world.Step(Dt);
        return (rig, airplane, gm, input);
    }

    /// <summary>
    /// Reflection in the east wall flips the x part of the forward vector, which turns heading h
    /// into 360 - h. 30 becomes 330, a change of 60°. 10 would become 350, a change of just 20°, so
    /// straight west, 270, is taken instead.
    /// </summary>
    [Theory]
    [InlineData(90f, 270f)]  // head-on into the east wall: reflected straight back
    [InlineData(30f, 330f)]  // 60° between heading and its reflection: the reflection
    [InlineData(10f, 270f)]  // grazing (20°, under 35°): straight away from the wall
    public void Crossing_the_bounds_turns_the_airplane_back_over_a_second(float heading, float expected)
    {
        var (rig, airplane, gm, input) = BoundsFixture(new Vector3(59f, 10f, 0f), heading);
        var t = rig.Root.Transform;
        // The shallowest case, 10°, closes on the wall at 10 × sin 10° ≈ 1.74 units a second and
        // needs about 0.58 s for the one unit, so a second is enough.
        Assert.True(RunUntil(() => gm.IsTurningBack, 1f), $"at {t.Position}");
        var started = Now;
        Assert.False(input.CheckInput);
        Run(0.5f);
        var halfway = Heading(t);
        Assert.NotEqual(heading, halfway, 0);
        Assert.True(RunUntil(() => Now - started >= 1.02f, 2f));
        Assert.Equal(expected, Heading(t), 0);
        Assert.True(airplane.bCanMove);
        Assert.False(input.CheckInput); // a further second before the stick is given back

        finger.Press(new Vector2(300, 400)); // held through the wait: the joystick re-arms under it
        Assert.True(RunUntil(() => input.CheckInput, 1.2f));
        Assert.InRange(Now - started, 1.98f, 2.1f);
        Assert.True(input.HasTouch);
        Assert.Equal(new Vector3(300, 400, 0), input.lastInitialMousePos);
        Assert.True(gm.IsInWorldBounds(t.Position));
    }

    [Fact]
    public void No_second_turn_starts_until_a_second_after_the_turn()
    {
        var (rig, _, gm, _) = BoundsFixture(new Vector3(59f, 10f, 0f), 90f);
        var t = rig.Root.Transform;
        var starts = new List<float>();
        var was = true; // the first turn is running
        // Catches rising edges: a start is logged when turning is on now and was off at the
        // previous look, so one long turn counts once.
        void Watch()
        {
            if (gm.IsTurningBack && !was) starts.Add(Now);
            was = gm.IsTurningBack;
        }
        Assert.True(RunUntil(() => gm.IsTurningBack, 1f));
        var first = Now;
        Run(1.5f, Watch);
        // Thrown out through the west wall during the wait: it flies on, unturned, until checking is armed again.
        t.Position = new Vector3(-61f, 10f, 0f);
        t.Rotation = MathEx.Euler(0, 270, 0);
        // Reaches 1.9 s after the first start, just short of the 2 s mark. The next 0.3 s crosses
        // it, and being outside the box is then enough to start a turn.
        Run(0.4f, Watch);
        Assert.Equal(270f, Heading(t), 1);
        Assert.Empty(starts);
        Run(0.3f, Watch);
        Assert.Single(starts);
        Assert.InRange(starts[0] - first, 1.98f, 2.1f);
    }

    [Fact]
    public void The_helicopter_is_held_on_the_bounds_edge_in_the_same_frame()
    {
        var chopper = new PlayerChopperController { movementSpeed = 400f };
        var rig = AircraftRig.Build(world, addBefore: root =>
        {
            root.Transform.Position = new Vector3(50, 10, 0);
            root.Transform.Rotation = MathEx.Euler(0, 90, 0);
            root.AddComponent(chopper);
        });
        AddInput();
        var bounds = world.CreateObject("bounds");
        var box = new BoxCollider { isTrigger = true, size = new Vector3(120, 60, 240) };
        bounds.AddComponent(box);
        // No layer mask is passed here and the bounds object keeps its default layer, so the hold
        // must work from worldBounds alone.
        AddManager(new GameManager { worldBounds = box });
        world.Step(Dt);
        finger.Press(new Vector2(500, 500));
        world.Step(Dt);
        finger.Pointer = new Vector2(700, 500);
        world.Step(Dt); // 8 units a step at this speed: far past the wall, put back before the frame ends
        Assert.Equal(60f, rig.Root.Transform.Position.X);
        Assert.Equal(10f, rig.Root.Transform.Position.Y, 1);
    }

    // ---- helicopter and pilot ----

    [Fact]
    public void A_hovering_helicopter_bobs_about_six_hundredths_either_way_and_stays_put()
    {
        var chopper = new PlayerChopperController();
        var rig = AircraftRig.Build(world, addBefore: root =>
        {
            root.Transform.Position = new Vector3(3, 10, 4);
            root.AddComponent(chopper);
        });
        var model = rig.Root.Transform.GetChild(0);
        model.LocalRotation = MathEx.Euler(10, 0, 0); // nose still dipped from flying
        var low = float.MaxValue;
        var high = float.MinValue;
        // A cycle of sin(8t) takes 2π / 8 ≈ 0.79 s, so 3 s hold nearly four swings and both
        // extremes are sampled.
        Run(3f, () =>
        {
            low = MathF.Min(low, rig.Root.Transform.Position.Y);
            high = MathF.Max(high, rig.Root.Transform.Position.Y);
        });
        // Vertical speed 0.5 sin(8t): the height swings by 0.5 / 8 = 0.0625 either way.
        Assert.InRange(high - low, 0.115f, 0.135f);
        Assert.Equal(new Vector2(3, 4), new Vector2(rig.Root.Transform.Position.X, rig.Root.Transform.Position.Z));
        Assert.Equal(0f, MathEx.Angle(Quaternion.Identity, model.LocalRotation), 2);
    }

    [Fact]
    public void A_finger_held_in_the_dead_zone_keeps_headings_and_gives_no_nan()
    {
        var chopper = new PlayerChopperController();
        var rig = AircraftRig.Build(world, addBefore: root =>
        {
            root.Transform.Position = new Vector3(0, 10, 0);
            root.Transform.Rotation = MathEx.Euler(0, 45, 0);
            root.AddComponent(chopper);
        });
        var input = AddInput();
        var pilotGo = world.CreateObject("pilot");
        pilotGo.Transform.Position = new Vector3(5, 0, 5);
        var pilot = pilotGo.AddComponent<PlayerController>();
        // Called on the pilot directly, so no other subscriber hears a landing.
        pilot.OnUpgradeStartHandler();
        world.Step(Dt);

        finger.Press(new Vector2(500, 500));
        // A held finger with a zero joystick vector is the hard case: normalising a zero vector
        // divides by zero, and the NaN would end up in position and rotation.
        Run(0.5f, () => finger.Pointer = new Vector2(500.5f, 500)); // inside the 1 px dead zone
        Assert.Equal(Vector2.Zero, input.GetScreenJoystick());
        Assert.True(input.IsTouchContinues());

        var t = rig.Root.Transform;
        AssertFinite(t);
        AssertFinite(pilotGo.Transform);
        Assert.Equal(45f, Heading(t), 2);
        // More than 4 units in half a second with the heading unchanged, while the pilot must not
        // move at all under the same touch.
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), t.Position) > 4f, "the helicopter still moves while held");
        Assert.Equal(new Vector3(5, 0, 5), pilotGo.Transform.Position);
    }

    // ---- crash ----

    HealthComponent Target(string name, string tag, Vector3 at, params Collider[] colliders)
    {
        var go = world.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at;
        foreach (var c in colliders) go.AddComponent(c);
        return go.AddComponent<HealthComponent>();
    }

    [Fact]
    public void A_crash_damages_each_enemy_near_the_wreck_once_shakes_the_camera_and_resets_on_the_spot_two_seconds_later()
    {
        var settings = Add<GeneralSettings>("settings");
        var vcam = Add<VirtualCamera>("vcam");
        Add("cameras", new CameraManager { virtualCamera = vcam });
        var spot = AddSpot(new Vector3(-18, 1.3f, -88));
        // One hit takes 30 from 100 and leaves 70; a second hit on the same target would leave 40.
        var airplane = new PlayerAircraftController { deathAOERadius = 10f, deathAOEDamage = 30f };
        var rig = AircraftRig.Build(world, addBefore: root =>
        {
            root.Transform.Position = new Vector3(0, 5, 0);
            root.AddComponent(airplane);
            root.AddComponent(new AircraftLandingNTakeOffSystem { landingSpotLocation = spot, bStartLanded = false });
        });
        world.Step(Dt);
        airplane.CanMove = false; // the wreck has no body in this fixture: it stays where it died

        // Distances from the wreck at (0, 5, 0): tank 4, aircraft 9 and building 6, inside the
        // radius of 10. The own unit is inside too but carries a player tag, and the far one
        // stands 12 away. The tank has two colliders, so damage dealt per collider instead of per
        // target would show.
        var twoColliders = Target("tank", ConstantContainer.EnemyUnitTag, new Vector3(4, 5, 0), new BoxCollider(), new SphereCollider { center = new Vector3(0, 1, 0) });
        var aircraft = Target("enemy aircraft", ConstantContainer.EnemyAircraftTag, new Vector3(0, 5, 9), new SphereCollider());
        var building = Target("building", ConstantContainer.EnemyTag, new Vector3(-6, 5, 0), new BoxCollider { size = new Vector3(2, 2, 2) });
        var ownUnit = Target("own unit", ConstantContainer.PlayerUnitTag, new Vector3(2, 5, 2), new BoxCollider());
        var far = Target("far", ConstantContainer.EnemyUnitTag, new Vector3(0, 5, -12), new BoxCollider());
        // A tower whose wide range trigger reaches the wreck, while the tower itself stands far off.
        var tower = Target("tower", ConstantContainer.EnemyUnitTag, new Vector3(30, 5, 0), new BoxCollider(), new SphereCollider { isTrigger = true, radius = 28f });
        world.Step(Dt);

        using var events = new EventLog(() => Now);
        Vector3? heardAt = null;
        Action landed = () => heardAt = rig.Root.Transform.Position;
        EventManager.OnUpgradeStart += landed;
        rig.HitTo(0f);
        var death = Now;
        // Nothing may be hurt before the blast at one second: 0.96 s is two steps short of it, and
        // 0.06 s more reaches 1.02 s.
        Run(0.96f);
        Assert.Equal(100f, twoColliders.Health);
        Assert.Equal(0f, vcam.noiseAmplitude);
        Run(0.06f);
        Assert.Equal(70f, twoColliders.Health);
        Assert.Equal(70f, aircraft.Health);
        Assert.Equal(70f, building.Health);
        Assert.Equal(100f, ownUnit.Health);
        Assert.Equal(100f, far.Health);
        // The tower's trigger reaches in to x = 30 - 28 = 2, well within the blast radius, so
        // touching a trigger must not count as a hit.
        Assert.Equal(100f, tower.Health);
        Assert.Equal(settings.cameraShakeAmp, vcam.noiseAmplitude);
        Assert.False(rig.Root.Transform.GetChild(0).GameObject.ActiveSelf); // the model is gone in the blast
        Run(0.28f);
        Assert.Equal(0f, vcam.noiseAmplitude); // 0.25 s of shake

        Assert.True(RunUntil(() => events.Count("UpgradeStart") > 0, 1.5f), events.ToString());
        Assert.InRange(events.TimeOf("UpgradeStart") - death, 1.98f, 2.1f);
        // The event is static, so a handler left on it would outlive this test.
        EventManager.OnUpgradeStart -= landed;
        Assert.Equal(spot.Position, heardAt); // already on the spot when the landing is announced
        Assert.Equal(Quaternion.Identity, rig.Root.Transform.Rotation);
        Assert.True(rig.Root.Transform.GetChild(0).GameObject.ActiveSelf);
        // A further second shows that the reset on the spot sets off neither a landing nor a
        // second announcement.
        Run(1f);
        Assert.Equal("AircraftDeath UpgradeStart", events.ToString());
        Assert.False(rig.Health.IsAlive); // until the next take-off ends
    }

    // ---- subscriptions ----

    [Fact]
    public void Enabling_and_disabling_the_flight_components_again_and_again_leaves_each_handler_subscribed_once()
    {
        var airplane = new PlayerAircraftController();
        var airRig = AircraftRig.Build(world, addBefore: root => root.AddComponent(airplane), name: "airplane");
        var chopper = new PlayerChopperController();
        AircraftRig.Build(world, addBefore: root => root.AddComponent(chopper), name: "chopper");
        var pilot = world.CreateObject("pilot").AddComponent<PlayerController>();
        pilot.OnUpgradeStartHandler();
        var cameras = Add<CameraManager>("cameras");
        world.Step(Dt);
        var components = new Component[] { airplane, chopper, airRig.Aircraft, pilot, cameras };
        // Reference count with the components enabled. What matters below is returning to the same
        // two values, not that the lower one is zero.
        var subscribed = EventManager.SubscriberCount();
        foreach (var c in components) c.Enabled = false;
        var off = EventManager.SubscriberCount();
        // Guards the rest: if disabling removed nothing and enabling added nothing, the equalities
        // below would hold and prove little.
        Assert.True(off < subscribed);

        for (var i = 0; i < 4; i++)
        {
            foreach (var c in components) c.Enabled = true;
            Assert.Equal(subscribed, EventManager.SubscriberCount());
            foreach (var c in components) c.Enabled = false;
            Assert.Equal(off, EventManager.SubscriberCount());
        }
        foreach (var c in components) c.Enabled = true;
        // Hiding and showing whole objects pairs the same way.
        airRig.Root.SetActive(false);
        airRig.Root.SetActive(true);
        // Disabled first, then hidden and shown: showing the object must not subscribe a component
        // that is still disabled, and enabling it afterwards must subscribe it once.
        chopper.Enabled = false;
        chopper.GameObject.SetActive(false);
        chopper.GameObject.SetActive(true);
        chopper.Enabled = true;
        Assert.Equal(subscribed, EventManager.SubscriberCount());
    }
}
