/*
 * Exercises the player aircraft's body in a stepped world: health bar and trail, smoke, fire and
 * pulse, damage sharing, auto heal, propellers and fuel. Most tests build an AircraftRig through
 * Rig, deal damage with HitTo or DamageHealth, let time pass with Run or Step, and read the rig's
 * parts. Landing, take-off and reset arrive through the static EventManager, so their order within
 * a test matters: a landed aircraft ignores damage until a take-off starts. Timing checks leave
 * room for whole frames, because values change only when the world steps.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests.aircraft;

/// <summary>Takes a share of the aircraft's damage as the drone manager does: half of every hit.</summary>
public sealed class HalfSharer : Component, IDamageSharer
{
    public readonly List<float> received = new();

    public float ShareDamage(float amount)
    {
        // Records the amount before it is halved, so a test can compare the list with the damage
        // dealt.
        received.Add(amount);
        return amount * 0.5f;
    }
}

public class AircraftBodyTests : LevelWorld
{
    AircraftRig Rig(bool autoHeal = false)
    {
        var settings = Add<GeneralSettings>("settings");
        // Red at 0 and green at 1; the bar's colour is checked against this same gradient at the
        // health fraction.
        settings.healthBarGrad = Gradient.Of((0f, Color.Red), (1f, Color.Green));
        var rig = AircraftRig.Build(world, autoHeal);
        world.Step(Dt);
        return rig;
    }

    /// <summary>
    /// Each row is one hit from full health. The limits differ at their edge: 60 gives no smoke
    /// yet, while exactly 30 already starts the pulse. A hit to 59 fills the bar to 0.59 and adds
    /// smoke alone.
    /// </summary>
    [Theory]
    [InlineData(70f, false, false, false)]
    [InlineData(60f, false, false, false)] // smoke only below 60 %
    [InlineData(59f, true, false, false)]
    [InlineData(30f, true, true, false)]
    [InlineData(19f, true, true, true)]
    public void A_hit_shows_the_bar_and_adds_smoke_pulse_and_fire_as_health_falls(float left, bool smoke, bool pulse, bool fire)
    {
        var rig = Rig();
        Assert.False(rig.Bar.ActiveSelf);
        rig.HitTo(left);
        Assert.True(rig.Bar.ActiveSelf);
        Assert.Equal(left / 100f, rig.Fill.FillAmount, 5);
        Assert.Equal(GeneralSettings.instance!.healthBarGrad.Evaluate(left / 100f), rig.Fill.Color);
        Assert.Equal(1f, rig.Trail.FillAmount); // the trail waits
        Assert.Equal(smoke, rig.Smoke.ActiveSelf);
        Assert.Equal(pulse, rig.Aircraft.IsPulsing);
        Assert.Equal(fire, rig.Fire.ActiveSelf);
        // The small tolerance lets equal emission rates pass.
        if (fire) Assert.True(rig.FireEmitter.rateOverTime > rig.SmokeEmitter.rateOverTime - 1e-3f, "fire grows no weaker than smoke");
    }

    [Fact]
    public void The_trail_waits_0_8_s_then_follows_at_one_fill_per_second()
    {
        var rig = Rig();
        rig.HitTo(70f);
        // Stops just short of the 0.8 s wait, so the trail must still be full.
        Run(0.78f);
        Assert.Equal(1f, rig.Trail.FillAmount);
        Run(0.12f); // 0.9 s after the hit
        var first = rig.Trail.FillAmount;
        // After 0.9 s the trail has moved for about 0.1 s at one fill per second, so it is near
        // 0.9; the range allows for a frame either way.
        Assert.InRange(first, 0.87f, 0.91f);
        Run(0.1f);
        Assert.Equal(0.1f, first - rig.Trail.FillAmount, 3);
        // From about 0.8 the trail needs only 0.1 s more to reach 0.7, so the spare time shows
        // that it stops there and does not run past the fill.
        Run(0.3f);
        Assert.Equal(0.7f, rig.Trail.FillAmount, 5);
        Assert.False(rig.Aircraft.IsTrailRunning);

        // A hit while the trail runs does not restart its wait: it simply follows the new value.
        rig.HitTo(60f);
        // Passes the 0.8 s wait, so the trail is already moving down from 0.7 when the next hit
        // lands. Had that hit restarted the wait, the trail would still stand above 0.6 after
        // another 0.2 s.
        Run(0.86f);
        rig.HitTo(50f);
        Run(0.2f);
        Assert.True(rig.Trail.FillAmount < 0.6f, $"trail at {rig.Trail.FillAmount}");
    }

    [Fact]
    public void The_trail_still_follows_after_a_take_off_interrupted_it()
    {
        var rig = Rig();
        rig.HitTo(70f);
        Run(0.9f);
        Assert.True(rig.Aircraft.IsTrailRunning);
        EventManager.AircraftTakeOffStartEvent(); // stops the body's routines mid-trail
        Run(1f);
        var frozen = rig.Trail.FillAmount;
        // One second is enough for a running trail to reach 0.7, so a value above that proves it
        // was stopped on the way.
        Assert.True(frozen > 0.7f);

        rig.HitTo(50f);
        // The wait, then the distance to 0.5 at one fill per second, then 0.1 s to spare. A trail
        // frozen at 0.9 needs 0.8 + 0.4 + 0.1 = 1.3 s.
        Run(0.8f + (frozen - 0.5f) + 0.1f);
        Assert.Equal(0.5f, rig.Trail.FillAmount, 5);
    }

    [Fact]
    public void Landing_restores_full_health_and_hides_the_bar_smoke_fire_pulse_and_pilot()
    {
        var rig = Rig();
        rig.HitTo(19f);
        // Gives the pulse time to change the holder's scale, so the scale check after landing
        // tests a real reset.
        Run(0.3f);
        Assert.True(rig.Aircraft.IsPulsing);

        EventManager.AircraftLandedEvent();
        Assert.Equal(100f, rig.Health.Health);
        Assert.Equal(1f, rig.Fill.FillAmount);
        Assert.Equal(1f, rig.Trail.FillAmount);
        Assert.False(rig.Bar.ActiveSelf);
        Assert.False(rig.Aircraft.IsPulsing);
        Assert.Equal(Vector3.One, rig.Holder.LocalScale);
        Assert.False(rig.Smoke.ActiveSelf);
        Assert.False(rig.Fire.ActiveSelf);
        Assert.False(rig.PilotFigure.ActiveSelf);

        EventManager.AircraftTakeOffStartEvent();
        Assert.True(rig.PilotFigure.ActiveSelf);
    }

    [Fact]
    public void A_heal_to_full_hides_the_bar_and_a_heal_above_30_percent_stops_the_pulse()
    {
        var rig = Rig();
        rig.HitTo(20f);
        Run(0.3f);
        rig.Health.Heal(10f, true);
        Assert.True(rig.Aircraft.IsPulsing); // exactly 30 %: still pulsing
        // Takes health from 30 to 35, the first value in this test above the pulse limit.
        rig.Health.Heal(5f, true);
        Assert.False(rig.Aircraft.IsPulsing);
        Assert.Equal(Vector3.One, rig.Holder.LocalScale);
        Assert.True(rig.Bar.ActiveSelf);
        rig.Health.Heal(100f, true);
        Assert.False(rig.Bar.ActiveSelf);
    }

    [Fact]
    public void A_dead_aircraft_stays_dead_through_the_landing_and_revives_only_on_reset()
    {
        var rig = Rig(autoHeal: true);
        // Disposed when the test ends, which removes its handlers from the static event hub before
        // another test raises events.
        using var events = new EventLog(() => Now);
        rig.HitTo(0f);
        Assert.False(rig.Aircraft.IsAlive);
        Assert.Equal(1, events.Count("AircraftDeath"));
        // Longer than the one-second delay of the auto heal, so a heal armed by the killing hit
        // would have begun by now.
        Run(1.5f); // the killing hit neither shows the bar again nor arms a heal
        Assert.False(rig.Bar.ActiveSelf);
        Assert.False(rig.AutoHeal!.IsAutoHealActive);

        EventManager.AircraftLandedEvent(); // the crash reset puts it back landed
        Assert.Equal(100f, rig.Health.Health);
        Assert.False(rig.Aircraft.IsAlive);
        Assert.False(rig.Health.IsAlive);
        // Health reads 100 here although the component is dead, so the hit must change nothing and
        // raise no second death event.
        rig.Health.DamageHealth(10f);
        Assert.Equal(100f, rig.Health.Health);
        Assert.Equal(1, events.Count("AircraftDeath"));

        EventManager.AircraftTakeOffStartEvent(); // the next take-off; it ends with the reset
        EventManager.AircraftResetEvent();
        Assert.True(rig.Aircraft.IsAlive);
        Assert.True(rig.Health.IsAlive);
        rig.Health.DamageHealth(10f);
        Assert.Equal(90f, rig.Health.Health);
    }

    [Fact]
    public void A_parked_aircraft_takes_no_damage_until_its_next_take_off_starts()
    {
        var rig = Rig();
        EventManager.AircraftLandedEvent();
        // Five times the full health, so the aircraft would die if any real part of the hit came
        // through.
        rig.Health.DamageHealth(500f);
        Assert.True(rig.Health.IsAlive);
        Assert.Equal(100f, rig.Health.Health);
        EventManager.AircraftTakeOffStartEvent();
        rig.Health.DamageHealth(30f);
        Assert.Equal(70f, rig.Health.Health);
    }

    /// <summary>
    /// None leaves the drone manager null, Live assigns a working one, and Destroyed assigns a
    /// component whose object was destroyed a frame earlier, so the reference is set but no longer
    /// usable.
    /// </summary>
    public enum Sharer { None, Live, Destroyed }

    /// <summary>
    /// With a live sharer a hit of 40 is halved to 20 and leaves 80. Without sharing, or with a
    /// destroyed sharer, the full 40 arrives and leaves 60. Under the shield health stays at 100
    /// and no hit is reported, yet a live sharer still receives its 40.
    /// </summary>
    [Theory]
    [InlineData(false, true, Sharer.Live, 40f, 80f, 1)]   // the drones take half first
    [InlineData(true, true, Sharer.Live, 40f, 100f, 0)]   // shield: drones still take their share, nothing else happens
    [InlineData(true, true, Sharer.None, 40f, 100f, 0)]
    [InlineData(false, false, Sharer.Live, 40f, 60f, 1)]  // sharing switched off
    [InlineData(false, true, Sharer.Destroyed, 40f, 60f, 1)] // the manager of a previous level is gone
    public void Drones_share_damage_before_the_shield_stops_the_rest(bool shield, bool share, Sharer sharer, float damage, float left, int hits)
    {
        var rig = Rig();
        var drones = world.CreateObject("drones").AddComponent<HalfSharer>();
        if (sharer == Sharer.Destroyed)
        {
            world.Destroy(drones.GameObject);
            world.Step(Dt);
        }
        rig.Health.healthAbilitiesListSO = new HealthAbilitiesListSO { droneManager = sharer == Sharer.None ? null : drones };
        rig.Health.bCanShareDamageWUAVs = share;
        rig.Health.IsShieldActive = shield;
        var heard = 0;
        rig.Health.OnReceiveHit += () => heard++;

        rig.Health.DamageHealth(damage);
        Assert.Equal(left, rig.Health.Health);
        Assert.Equal(hits, heard);
        Assert.Equal(shield ? false : hits > 0, rig.Bar.ActiveSelf);
        var shared = share && sharer == Sharer.Live;
        // The sharer must see the full damage once, shield or not; in the other cases its list
        // stays empty.
        Assert.Equal(shared ? new[] { damage } : Array.Empty<float>(), drones.received.ToArray());
    }

    [Fact]
    public void Auto_heal_starts_a_second_after_a_hit_below_half_and_heals_ten_a_second_to_full()
    {
        var rig = Rig(autoHeal: true);
        rig.HitTo(40f);
        var hit = Now;
        // Just under the one-second wait, so no health may have come back yet.
        Run(0.96f);
        Assert.Equal(40f, rig.Health.Health);
        Assert.False(rig.AutoHeal!.IsAutoHealActive);
        Run(1.06f); // 2 s after the hit
        Assert.True(rig.AutoHeal.IsAutoHealActive);
        var at2 = rig.Health.Health;
        // Healing has run for about one second at ten a second: 40 + 10 = 50.
        Assert.InRange(at2, 49f, 52f);
        Run(2f);
        // Precision 0 compares whole numbers, so a gain within half a point of 20 passes.
        Assert.Equal(20f, rig.Health.Health - at2, 0);
        Assert.True(rig.Bar.ActiveSelf);

        while (rig.Health.Health < 100f && Now - hit < 10f) world.Step(Dt);
        // One second of waiting plus 60 missing health at ten a second makes 7 s. The loop above
        // gives up at 10 s, so a heal that never finishes fails here and does not hang the run.
        Assert.InRange(Now - hit, 6.8f, 7.1f);
        Run(0.2f);
        Assert.Equal(100f, rig.Health.Health);
        Assert.False(rig.AutoHeal.IsAutoHealActive);
        Assert.False(rig.Bar.ActiveSelf);
    }

    [Fact]
    public void A_hit_that_leaves_more_than_half_stops_the_heal_and_a_later_low_hit_restarts_the_wait()
    {
        var rig = Rig(autoHeal: true);
        rig.HitTo(40f);
        Run(3f);
        // HitTo deals the difference between current and wanted health, so health has to be above
        // 60 for the next call to be a hit at all.
        Assert.True(rig.Health.Health > 60f);
        rig.HitTo(60f);
        Run(3f);
        Assert.Equal(60f, rig.Health.Health); // stopped, and nothing pending
        Assert.False(rig.AutoHeal!.IsAutoHealActive);

        // A hit to 48 % arms the wait; another to 45 % 0.6 s later starts it over.
        rig.HitTo(48f);
        Run(0.6f);
        rig.HitTo(45f);
        Run(0.7f); // 1.3 s after the first of the two hits
        // The first wait would have ended 0.3 s ago, so unchanged health shows that the second hit
        // started it over.
        Assert.Equal(45f, rig.Health.Health);
        Run(0.5f); // 1.2 s after the second
        // The heal has run for about 0.2 s at ten a second: 45 + 2 = 47.
        Assert.InRange(rig.Health.Health, 46f, 49f);
    }

    [Fact]
    public void Propeller_axes_come_from_each_blade_shape_whatever_its_placement()
    {
        var root = world.CreateObject("aircraft");
        root.Transform.Position = new Vector3(0, 5, 0);
        var parent = world.CreateObject("Propellers", root.Transform);
        // Placement turns the object itself, while meshRotation turns only the mesh inside it; the
        // axis is expected in the blade's own space, so only the second may affect it.
        GameObject Blade(string name, Vector3 size, Quaternion placement, Quaternion meshRotation, PrimitiveType shape = PrimitiveType.Cube)
        {
            var go = world.CreateObject(name, parent.Transform);
            go.Transform.LocalRotation = placement;
            go.AddComponent(new MeshRenderer { primitive = shape, size = size, rotation = meshRotation });
            return go;
        }
        // For the flat blades the expected axis is the thinnest side: z for upright and crossed, y
        // for the rotor, each 0.08. The hub is equally thick on all sides, so its cone shape and
        // its mesh rotation have to settle the axis.
        var upright = Blade("upright", new Vector3(0.18f, 2.6f, 0.08f), Quaternion.Identity, Quaternion.Identity);
        Blade("crossed", new Vector3(0.18f, 2.6f, 0.08f), MathEx.Euler(0, 0, 90), Quaternion.Identity); // the second blade of a nose propeller
        Blade("hub", new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity, MathEx.Euler(90, 0, 0), PrimitiveType.Cone);
        Blade("rotor", new Vector3(7.5f, 0.08f, 0.35f), Quaternion.Identity, Quaternion.Identity);
        world.CreateObject("no mesh", parent.Transform);
        var spinner = new PropellarController { propellarParent = parent.Transform };
        root.AddComponent(spinner);
        world.Step(Dt);

        // Five children, but the one without a renderer gets no axis.
        Assert.Equal(4, spinner.AxisCount);
        Assert.Equal(MathEx.Forward, spinner.AxisOf(0));
        Assert.Equal(MathEx.Forward, spinner.AxisOf(1));
        Assert.Equal(MathEx.Forward, spinner.AxisOf(2));
        Assert.Equal(MathEx.Up, spinner.AxisOf(3));

        // Above the ground it spins from the start, 15° a frame in the blade's own space; landing stops it.
        var before = upright.Transform.LocalRotation;
        world.Step(Dt);
        // Multiplying by the inverse of the old rotation leaves just this frame's turn, expressed
        // in the blade's own space.
        var turned = Quaternion.Inverse(before) * upright.Transform.LocalRotation;
        Assert.Equal(15f, MathEx.Angle(Quaternion.Identity, turned), 2);
        // The x, y and z parts of a rotation quaternion point along its axis. The absolute value
        // accepts a spin in either direction.
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(Vector3.Normalize(new Vector3(turned.X, turned.Y, turned.Z)), MathEx.Forward)), 3);
        EventManager.AircraftLandedEvent();
        var parked = upright.Transform.LocalRotation;
        world.Step(Dt);
        Assert.Equal(parked, upright.Transform.LocalRotation);
    }

    [Fact]
    public void Fuel_with_no_empty_listener_stays_at_zero_and_keeps_ticking()
    {
        var fuel = new FuelComponent { maxFuel = 1f, fuelDecreaseTick = 0.5f, fuelDecreaseAmountInTime = 0.5f };
        world.CreateObject("fuel").AddComponent(fuel);
        var ticks = 0;
        fuel.OnFuelTick += () => ticks++;
        // Two ticks of 0.5 use up the whole tank; the other four of the six find it empty and must
        // leave it at zero.
        Run(3.1f); // ticks 0.5 s after the first frame, then every 0.5 s
        Assert.Equal(0f, fuel.CurrentFuel);
        Assert.True(fuel.IsTicking);
        Assert.Equal(6, ticks);

        var empty = 0;
        fuel.OnEmptyFuel += () => empty++;
        // Exactly one tick's worth, so the next tick empties the tank and raises the event. The
        // run has time for two, and the count of 1 shows that ticking ended after the first.
        fuel.IncreaseFuel(0.5f);
        Run(1f);
        Assert.Equal(1, empty);
        Assert.False(fuel.IsTicking);
    }

    [Fact]
    public void Fuel_whose_maximum_is_set_before_its_first_frame_ticks_once_per_tick()
    {
        var fuel = new FuelComponent { fuelDecreaseTick = 0.5f, fuelDecreaseAmountInTime = 1f };
        world.CreateObject("fuel").AddComponent(fuel);
        fuel.MaxFuel = 50f; // assembly sets it when the aircraft is built, before its first frame
        var ticks = 0;
        fuel.OnFuelTick += () => ticks++;
        Run(2.01f);
        // A second tick routine started by the early assignment would double this to 8 and leave
        // 42 fuel.
        Assert.Equal(4, ticks);
        Assert.Equal(46f, fuel.CurrentFuel);
    }
}
