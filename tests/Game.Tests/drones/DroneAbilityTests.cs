/*
 * Exercises the gun, missile and healing abilities of drones inside a DronesWorld that the tests
 * step forward by hand. A typical test adjusts the ability templates, calls Spawn, gives the
 * drones a second of flight, places an enemy and watches what follows. Gun shots show as a change
 * in LastShot, missiles are recorded by LaunchLog, and healing is read from the aircraft's health.
 * Flight phases are raised through the static EventManager rather than by calls on the drones.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.drones;

/// <summary>
/// The three abilities, each drone with its own copy, and the phases that stop them: landing, the
/// aircraft's death and the drone's own.
/// </summary>
public class DroneAbilityTests
{
    const EUAVType Gun = EUAVType.EUAVT_Bullet;
    const EUAVType Rocket = EUAVType.EUAVT_Missile;
    const EUAVType Healer = EUAVType.EUAVT_Healer;

    /// <summary>An enemy straight ahead in range, which the aircraft's fire controller takes.</summary>
    static HealthComponent Ahead(DronesWorld d)
    {
        // The huge health keeps the enemy alive under fire, and the two steps give the fire
        // controller time to pick it. Asserting the target here separates a targeting failure from
        // an ability failure in the calling test.
        var enemy = d.W.Enemy(new Vector3(0, 0, 30), health: 1e6f);
        d.W.Step(2);
        Assert.Same(enemy, d.Fire.CurrentTarget);
        return enemy;
    }

    /// <summary>
    /// The gun's ReadyTime serves as a shot marker: tests compare it before and after a stretch of
    /// time. The cast needs an AircraftWeapon in slot 0, for the rocket and healer kinds too.
    /// </summary>
    static float LastShot(UAVController drone) => ((AircraftWeapon)drone.WeaponsArray[0]).ReadyTime;

    /// <summary>Counts homing missiles that come alive over the steps run through it: when, where, and the drone whose gun was nearest.</summary>
    sealed class LaunchLog(DronesWorld d)
    {
        /// <summary>
        /// Missiles already counted for their current flight. One seen with Alive false is taken
        /// out, so the same object counts again if it is launched a second time.
        /// </summary>
        readonly HashSet<HomingMissile> alive = new();
        public readonly List<(float Time, Vector3 At, int Drone, float Off)> Launches = new();

        (int, float) NearestGun(Vector3 at)
        {
            // With no drones the result stays (-1, float.MaxValue), which fails the callers'
            // distance checks. On a tie the lower index wins.
            var best = (-1, float.MaxValue);
            for (var i = 0; i < d.Base.Drones.Count; i++)
            {
                var off = Vector3.Distance(d.Base.Drones[i].WeaponsArray[0].Transform.Position, at);
                if (off < best.Item2) best = (i, off);
            }
            return best;
        }

        public void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += Game.Tests.weapons.WeaponsWorld.Dt)
            {
                // The step comes before the scan, so a launch is stamped with the time and
                // position at the end of the step in which the missile came alive, already a
                // little way from the gun.
                d.W.Step();
                foreach (var m in d.World.FindObjectsOfType<HomingMissile>())
                {
                    if (!m.Alive) alive.Remove(m);
                    else if (alive.Add(m))
                    {
                        var (drone, off) = NearestGun(m.Transform.Position);
                        Launches.Add((d.W.Now, m.Transform.Position, drone, off));
                    }
                }
            }
        }
    }

    [Theory]
    [InlineData(Gun)]
    [InlineData(Rocket)]
    [InlineData(Healer)]
    public void Every_drone_works_on_its_own_copy_of_its_kinds_ability(EUAVType kind)
    {
        using var d = new DronesWorld(kind, kind);
        var drones = d.Spawn();
        var template = kind switch { Gun => (UAVAbilitySO)d.GunAbility, Rocket => d.MissileAbility, _ => d.HealAbility };

        // Ownership is the sign of a private copy: each drone's ability points back to that drone,
        // while the template's owner is still null at the end.
        Assert.All(drones, x => Assert.Same(x, x.Ability!.owner));
        Assert.NotSame(drones[0].Ability, drones[1].Ability);
        Assert.All(drones, x => Assert.NotSame(template, x.Ability));
        Assert.All(drones, x => Assert.Equal(kind, x.Ability!.AbilityType));
        Assert.Null(template.owner);
    }

    [Fact]
    public void Two_gun_drones_both_fire_from_their_own_guns_at_the_fire_controllers_target()
    {
        using var d = new DronesWorld(Gun, Gun);
        var drones = d.Spawn();
        d.W.StepSeconds(1f);
        Ahead(d);
        d.W.Step(3);

        Assert.All(drones, x => Assert.True(LastShot(x) > 0f, $"{x.GameObject.Name} never fired"));
        Assert.All(drones, x => Assert.Same(d.Fire.CurrentTarget, x.Target));
    }

    [Fact]
    public void A_missile_drone_fires_one_missile_then_rests_its_cooldown_of_physics_time()
    {
        using var d = new DronesWorld(Rocket);
        // Set on the template before Spawn, because the drones work on copies of it and would not
        // see a later change.
        d.MissileAbility.cooldown = 0.5f;
        d.Spawn();
        d.W.StepSeconds(1f);
        Ahead(d);
        var log = new LaunchLog(d);
        log.Run(1.2f);

        Assert.True(log.Launches.Count >= 2, $"{log.Launches.Count} launches");
        // Launches are stamped in whole steps, so the gap is checked against a band around the 0.5
        // second cooldown instead of the exact value.
        Assert.InRange(log.Launches[1].Time - log.Launches[0].Time, 0.48f, 0.54f);
        Assert.All(log.Launches, l => Assert.InRange(l.Off, 0f, 3f)); // from the drone's gun
    }

    [Fact]
    public void A_drone_missile_reaches_the_target_and_its_blast_hurts_it()
    {
        using var d = new DronesWorld(Rocket);
        // A tight blast and a long life: only a missile that gets there does harm.
        d.W.MissileSettings.explosionRadius = 2.5f;
        d.W.MissileSettings.lifeSpan = 30f;
        d.Spawn();
        d.W.StepSeconds(1f);
        var enemy = d.W.Enemy(new Vector3(0, 0, 24), health: 1e6f);
        d.W.Step(2);
        Assert.Same(enemy, d.Fire.CurrentTarget);
        // Stop the aircraft's own gun, so any damage is the missile's.
        d.Fire.bAllowToAttack = false;
        // Assigned after the aircraft's gun is switched off, so the drone is sure to have a target
        // to aim at when the four seconds start.
        d.Fire.CurrentTarget = enemy;
        d.W.StepSeconds(4f);

        Assert.True(enemy.Health < enemy.MaxHealth, "no drone missile reached its target");
    }

    [Fact]
    public void Two_missile_drones_keep_their_own_cooldowns_and_launch_from_their_own_guns()
    {
        using var d = new DronesWorld(Rocket, Rocket);
        d.MissileAbility.cooldown = 0.5f;
        d.Spawn();
        d.W.StepSeconds(1f);
        Ahead(d);
        var log = new LaunchLog(d);
        // Shorter than the 0.5 second cooldown, so each drone has time for one launch and a total
        // of exactly two can be demanded.
        log.Run(0.3f);

        // One each, from each drone's own gun; a shared ability would let one out, from the last drone.
        Assert.Equal(2, log.Launches.Count);
        // Sorted first, as it does not matter which of the two drones launches before the other.
        Assert.Equal(new[] { 0, 1 }, log.Launches.Select(l => l.Drone).Order());
        Assert.All(log.Launches, l => Assert.InRange(l.Off, 0f, 3f));
    }

    [Theory]
    [InlineData(50f, 1.1f, 60f)]
    [InlineData(50f, 3.1f, 80f)]
    [InlineData(95f, 2.1f, 100f)] // never above full
    [InlineData(100f, 3.1f, 100f)]
    public void The_healer_mends_the_aircraft_by_ten_each_second_while_it_is_hurt(float start, float seconds, float expected)
    {
        using var d = new DronesWorld(Healer);
        d.Spawn();
        var heals = 0;
        d.Health.OnReceiveHeal += () => heals++;
        d.Health.SetCurrentHealth(start);
        // The extra 0.1 second puts the check just past a whole second: from 50, 3.1 seconds hold
        // three heals and give 80, while from 95 two heals would reach 105 and are held at 100.
        d.W.StepSeconds(seconds);

        Assert.Equal(expected, d.Health.Health, 3);
        // Health alone could not tell a skipped heal from one capped at full, so the event count
        // shows that an unhurt aircraft gets none.
        if (start >= 100f) Assert.Equal(0, heals);
    }

    public enum Stop { Landing, UpgradeStart, AircraftDeath, OwnDeath }

    [Theory]
    [InlineData(Gun, Stop.Landing)]
    [InlineData(Gun, Stop.UpgradeStart)]
    [InlineData(Gun, Stop.AircraftDeath)]
    [InlineData(Gun, Stop.OwnDeath)]
    [InlineData(Rocket, Stop.Landing)]
    [InlineData(Rocket, Stop.AircraftDeath)]
    [InlineData(Rocket, Stop.OwnDeath)]
    [InlineData(Healer, Stop.UpgradeStart)]
    [InlineData(Healer, Stop.AircraftDeath)]
    [InlineData(Healer, Stop.OwnDeath)]
    public void A_stopped_drone_neither_fires_nor_heals_even_with_an_enemy_beside_it(EUAVType kind, Stop stop)
    {
        // With seek on, a drone can find an enemy by itself, so an idle drone later cannot be put
        // down to the fire controller having no target.
        using var d = new DronesWorld(new[] { kind }, DronesWorld.Height, seek: true);
        d.MissileAbility.cooldown = 0.2f;
        var drone = d.Spawn()[0];
        d.W.StepSeconds(1f);

        switch (stop)
        {
            case Stop.Landing: EventManager.AircraftStartedLandingEvent(); break;
            case Stop.UpgradeStart: EventManager.AircraftLandedEvent(); break;
            case Stop.AircraftDeath: EventManager.AircraftDeathEvent(); break;
            case Stop.OwnDeath: drone.HealthComponent!.DamageHealth(1000f); break;
        }
        // Hurt, and an enemy within the drone's own reach: only the stop keeps it from healing or firing.
        d.Health.SetCurrentHealth(50f);
        d.W.Enemy(new Vector3(8, 0, -5), health: 1e6f);
        // Both baselines are read after the stop, so shots and heals from the first second of
        // flight do not count.
        var shot = LastShot(drone);
        var health = d.Health.Health;
        var log = new LaunchLog(d);
        // Long enough for a one-second heal or several 0.2 second cooldowns, yet short of the two
        // seconds after which a destroyed drone is rebuilt.
        log.Run(1.8f);

        Assert.Null(drone.Target);
        Assert.Equal(shot, LastShot(drone));
        Assert.Empty(log.Launches);
        Assert.Equal(health, d.Health.Health);
    }

    [Theory]
    [InlineData(Gun)]
    [InlineData(Rocket)]
    public void After_the_aircraft_dies_its_drones_come_back_with_it_on_the_next_take_off(EUAVType kind)
    {
        using var d = new DronesWorld(new[] { kind }, DronesWorld.Height, seek: true);
        var drone = d.Spawn()[0];
        d.W.StepSeconds(1f);
        EventManager.AircraftDeathEvent();
        Assert.False(drone.HealthComponent!.IsAlive);
        // Passes the two-second repair; the drone then has its full 40 health but stays idle until
        // the take-off events.
        d.W.StepSeconds(2.2f);
        Assert.Equal(40f, drone.HealthComponent.Health);
        Assert.True(drone.Transform.GetChild(0).GameObject.ActiveSelf, "rebuilt and shown on its pad");
        Assert.False(drone.IsWorking);

        EventManager.AircraftLandedEvent();
        EventManager.AircraftTakeOffStartEvent();
        EventManager.AircraftTakeOffEndEvent();
        d.W.Enemy(new Vector3(8, 0, -5), health: 1e6f);
        var log = new LaunchLog(d);
        var shot = LastShot(drone);
        log.Run(1f);

        Assert.True(drone.IsWorking);
        // One half is enough: a gun drone moves ReadyTime on, a missile drone adds a launch.
        Assert.True(LastShot(drone) > shot || log.Launches.Count > 0, "the drone attacks again");
    }
}
