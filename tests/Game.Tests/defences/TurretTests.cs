/*
 * Covers the two turrets and the authored anti-aircraft missile. The anti-aircraft tests count
 * launches through the pool's idle missiles and the missiles in flight, and also check the
 * launcher's aim, its elevation cap and its idle sweep. The machine-gun tests read the target's
 * health, since that gun hits without a projectile. The last class loads the missile from game
 * content into a pool of its own and flies an aircraft away from it.
 */
using System.Numerics;
using Engine;
using Game.Tests.weapons;

namespace Game.Tests.defences;

public sealed class AntiAircraftTurretTests : IDisposable
{
    readonly DefencesWorld d = new(poolSize: 12);

    public void Dispose() => d.Dispose();

    [Fact]
    public void Three_spawn_points_fire_three_missiles_a_salvo_and_one_salvo_per_period()
    {
        var turret = d.AntiAircraft(Vector3.Zero, spawns: 3, rate: 1f);
        var pool = d.W.Pool!;
        var idle = pool.IdleCount(EPoolItemType.AntiAircraft_HM);
        d.Aircraft(new Vector3(0, 9, 15));
        d.Step(3);
        // The first salvo leaves within three frames of the aircraft's arrival, one missile from
        // each launch point.
        Assert.Equal(idle - 3, pool.IdleCount(EPoolItemType.AntiAircraft_HM));
        Assert.Equal(3, d.Flying());
        d.StepSeconds(0.9f);
        Assert.Equal(idle - 3, pool.IdleCount(EPoolItemType.AntiAircraft_HM));
        // The two waits bracket the one-second period: 0.9 seconds must bring nothing new, and at
        // about 1.1 seconds a second salvo has gone, making six missiles in all.
        d.StepSeconds(0.2f);
        Assert.Equal(idle - 6, pool.IdleCount(EPoolItemType.AntiAircraft_HM));
        Assert.True(turret.IsAttacking);
    }

    [Fact]
    public void Its_missiles_hit_an_aircraft_whose_capsule_is_an_untagged_child_and_go_back_to_their_own_pool()
    {
        // A 30-second period allows only one salvo during the test, so the missiles can be
        // followed until both are back.
        d.AntiAircraft(Vector3.Zero, spawns: 2, rate: 30f);
        var pool = d.W.Pool!;
        var aaIdle = pool.IdleCount(EPoolItemType.AntiAircraft_HM);
        var homingIdle = pool.IdleCount(EPoolItemType.HomingMissile);
        var aircraft = d.Aircraft(new Vector3(0, 9, 14));
        d.Step(2);
        Assert.Equal(2, d.Flying());
        d.StepSeconds(3f);
        Assert.Equal(0, d.Flying());
        Assert.True(aircraft.Health < aircraft.MaxHealth, $"health {aircraft.Health}");
        d.StepSeconds(2f); // the blasts play out
        // Both pools must be back at their starting counts; a missile returned to the wrong one
        // would show up in this pair.
        Assert.Equal((aaIdle, homingIdle), (pool.IdleCount(EPoolItemType.AntiAircraft_HM), pool.IdleCount(EPoolItemType.HomingMissile)));
    }

    [Fact]
    public void An_empty_pool_skips_the_salvo()
    {
        // Needs a world of its own because the shared one has a stocked pool.
        using var bare = new DefencesWorld(poolSize: 0);
        var turret = bare.AntiAircraft(Vector3.Zero, spawns: 2);
        bare.Aircraft(new Vector3(0, 9, 12));
        bare.StepSeconds(2f);
        Assert.Equal(0, bare.Flying());
        // Finding no missile skips the launch but does not end the attack.
        Assert.True(turret.IsAttacking);
    }

    /// <summary>
    /// The last value says whether the aim should point straight at the target or be held at the
    /// cap. In the first case the target is 9 up and 12 away, and atan(9/12) is about 37 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 9f, 12f, false)]   // 37° up: held at the cap
    [InlineData(0f, 40f, 5f, false)]   // nearly overhead
    [InlineData(0f, 3f, 20f, true)]    // low: aimed straight at it
    [InlineData(10f, -2f, 10f, true)]  // below: no lower limit
    public void The_launcher_never_aims_above_its_elevation_cap(float x, float y, float z, bool straight)
    {
        var turret = d.AntiAircraft(Vector3.Zero);
        var point = new Vector3(x, y, z);
        // Faces the launcher along the target's heading first, which leaves elevation as the only
        // thing under test.
        turret.partToRotate!.Forward = point.Flat();
        var aim = turret.AimDirection(point);
        // For a direction of length one, the arcsine of its height is its elevation; a longer or
        // shorter vector would give a wrong angle.
        var elevation = MathF.Asin(aim.Y) * 180f / MathF.PI;
        Assert.True(elevation <= turret.maxElevationAngle + 0.01f, $"aims {elevation:0.0}° up");
        // The expected height is measured from the turret's own position at the origin, not from
        // the raised launcher: (0, 3, 20) gives 3 / 20.22, about 0.148.
        if (straight) Assert.Equal(point.Normalized().Y, aim.Y, 3);
        else Assert.Equal(turret.maxElevationAngle, elevation, 1);
    }

    [Fact]
    public void The_launcher_turns_towards_the_aircraft_and_sweeps_again_after_it_left()
    {
        var turret = d.AntiAircraft(Vector3.Zero, rate: 5f);
        var part = turret.partToRotate!;
        var aircraft = d.Aircraft(new Vector3(15, 5, 0));
        d.StepSeconds(2f);
        // Compared with the turret's own aim rather than the line to the aircraft, so the
        // elevation cap cannot fail the test.
        Assert.True(MathEx.Angle(part.Forward, turret.AimDirection(aircraft.Transform.Position)) < 5f, $"forward {part.Forward}");
        DefencesWorld.Move(aircraft, new Vector3(200, 9, 0));
        d.Step(3);
        Assert.False(turret.IsAttacking);
        Assert.True(turret.IsSweeping);
    }

    [Fact]
    public void A_dead_aircraft_in_the_dome_keeps_one_idle_sweep_and_draws_no_fire()
    {
        var turret = d.AntiAircraft(Vector3.Zero, rate: 0.5f);
        var aircraft = d.Aircraft(new Vector3(0, 9, 12));
        d.Step(3);
        aircraft.DamageHealth(1000f);
        d.StepSeconds(1f);
        // Missiles launched before the death may still be flying. From here the count may only
        // fall; a new salvo would raise it.
        var launched = d.Flying();
        var part = turret.partToRotate!;
        // Both extremes start at 0, the forward heading, so the range is measured around it. Over
        // 120 frames the yaw must cover more than 5 degrees, which proves movement, and stay
        // within the idle angle on either side, give or take half a degree.
        float low = 0f, high = 0f;
        for (var i = 0; i < 120; i++)
        {
            d.Step();
            var yaw = MathEx.SignedAngle(MathEx.Forward, part.Forward.Flat(), MathEx.Up);
            (low, high) = (MathF.Min(low, yaw), MathF.Max(high, yaw));
        }
        Assert.True(turret.IsSweeping);
        Assert.True(high - low > 5f && high <= turret.idleTurnAngle + 0.5f && low >= -turret.idleTurnAngle - 0.5f, $"swept {low:0.0}..{high:0.0}");
        Assert.True(d.Flying() <= launched, "fired at a dead aircraft");
    }

    [Fact]
    public void A_dead_turret_fires_no_more()
    {
        var turret = d.AntiAircraft(Vector3.Zero, rate: 0.5f);
        turret.GetComponent<HealthComponent>()!.DamageHealth(1000f);
        d.Step(2);
        // Read once the turret is dead and before the aircraft arrives, so any launch afterwards
        // would lower it.
        var idle = d.W.Pool!.IdleCount(EPoolItemType.AntiAircraft_HM);
        d.Aircraft(new Vector3(0, 9, 12));
        d.StepSeconds(2f);
        Assert.Equal(idle, d.W.Pool!.IdleCount(EPoolItemType.AntiAircraft_HM));
        Assert.False(turret.Enabled);
    }
}

/// <summary>
/// Exercises the machine gun's timing, its queue of land units and its silence after death.
/// </summary>
public sealed class MachineGunTurretTests : IDisposable
{
    readonly DefencesWorld d = new(poolSize: 0);

    public void Dispose() => d.Dispose();

    [Fact]
    public void The_first_shot_comes_at_once_then_one_per_period_and_a_target_that_left_stays_until_dead()
    {
        var turret = d.MachineGun(Vector3.Zero, rate: 0.5f, hit: 10f);
        var unit = d.Unit(new Vector3(3, 0, 3));
        d.Step(2);
        Assert.Equal(90f, unit.Health);
        DefencesWorld.Move(unit, new Vector3(40, 0, 0)); // out of the volume
        // Two more periods of 0.5 seconds take 90 down to 70 although the unit is 40 units away:
        // the volume decides who becomes a target, not how long one is kept.
        d.StepSeconds(1.05f);
        Assert.Equal(70f, unit.Health);
        Assert.Same(unit.Transform, turret.Target);
    }

    [Fact]
    public void The_queue_passes_over_units_that_died_in_it_and_the_aircraft_is_ignored()
    {
        var turret = d.MachineGun(Vector3.Zero, rate: 0.5f, hit: 50f);
        d.Aircraft(new Vector3(0, 2, 2));
        // With 100 health against hits of 50 it survives the immediate shot and falls to the next
        // one, half a second later. That leaves time for the other two to queue up behind it.
        var first = d.Unit(new Vector3(2, 0, 0), name: "first");
        d.Step(2);
        var corpse = d.Unit(new Vector3(-2, 0, 0), name: "corpse");
        // The large health keeps this unit alive under fire, so it is still the target when the
        // test looks.
        var last = d.Unit(new Vector3(0, 0, -2), name: "last", health: 500f);
        d.Step(2);
        corpse.DamageHealth(1000f);
        d.StepSeconds(1.2f); // the first falls to its second shot
        Assert.False(first.IsAlive);
        d.Step(2);
        Assert.Same(last.Transform, turret.Target);
        Assert.True(last.Health < last.MaxHealth);
    }

    [Fact]
    public void A_dead_machine_gun_fires_no_more()
    {
        var turret = d.MachineGun(Vector3.Zero, rate: 0.5f, hit: 10f);
        var unit = d.Unit(new Vector3(3, 0, 3));
        d.Step(2);
        turret.GetComponent<HealthComponent>()!.DamageHealth(1000f);
        // Taken after the turret's death, so shots it fired earlier do not count.
        var health = unit.Health;
        d.StepSeconds(2f);
        Assert.Equal(health, unit.Health);
    }
}

/// <summary>The anti-aircraft missile as authored, fired from its own pool in a level without other pools.</summary>
public sealed class AuthoredAntiAircraftMissileTests
{
    [Fact]
    public void An_aircraft_flying_away_at_cruise_speed_outruns_the_authored_missiles()
    {
        // The fixture's own pool is empty; the pool manager added below supplies the missiles.
        using var level = new DefencesWorld(poolSize: 0);
        var library = new Engine.Content.ContentLibrary(Engine.Content.ContentLibrary.Locate());
        level.World.Content = library;
        // Only the anti-aircraft pool gets a size. The others are set to 0, so the test depends on
        // a single template from the content library.
        level.World.CreateObject("Pools").Add(new PoolManager
        {
            antiAircraftMissileTemplate = library.GetPrefab("prefabs/pool/AntiAircraftMissile"),
            antiAircraftMissilePoolSize = 4,
            resourcePoolSize = 0,
            hammerResourcePoolSize = 0,
            coinParticlePoolSize = 0,
            aircraftBulletPoolSize = 0,
            enemyAircraftBulletPoolSize = 0,
            unitDeathParticlePoolSize = 0,
            mechUnitsDeathParticlePoolSize = 0,
            aircraftMissilePoolSize = 0,
        });
        // Gives the pool manager time to start before a turret can ask it for a missile.
        level.Step(12);
        level.AntiAircraft(Vector3.Zero, spawns: 1, rate: 30f, aggro: 25f);
        var aircraft = level.Aircraft(new Vector3(0, 9, 18));
        var fired = false;
        // Moves the aircraft 10 units a second along its forward axis, one frame at a time.
        // Starting at (0, 9, 18) it is inside the dome of 25, and it flies out at z of about 23.3,
        // roughly half a second later.
        for (var t = 0f; t < 5f; t += WeaponsWorld.Dt)
        {
            DefencesWorld.Move(aircraft, aircraft.Transform.Position + aircraft.Transform.Forward * (10f * WeaponsWorld.Dt));
            level.Step();
            // Remembers that a missile was seen at some point, as it may be gone by the end.
            // Without this, a turret that never fired would also leave the aircraft unharmed and
            // pass.
            fired |= level.Flying() > 0;
        }
        Assert.True(fired);
        Assert.Equal(aircraft.MaxHealth, aircraft.Health);
    }
}
