/*
 * Follows drones from spawning through formation flight, combat, repair and landing to the end of
 * the level. Each test builds a DronesWorld with the kinds in its record, calls Spawn and steps
 * time, then compares drone positions with the formation's slots or with the pads, which are the
 * children of the base object in drone order. Shared figures recur throughout: the aircraft starts
 * at 100 health, a drone at 40, and slots lie 5 units from the aircraft. Positions are compared
 * within a small distance, since drones need time to arrive.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.drones;

/// <summary>Spawning from the record, the formation, peeling off, damage sharing, repair and cards.</summary>
public class DroneTests
{
    const EUAVType Gun = EUAVType.EUAVT_Bullet;
    const EUAVType Rocket = EUAVType.EUAVT_Missile;
    const EUAVType Healer = EUAVType.EUAVT_Healer;

    [Fact]
    public void A_record_of_a_gun_and_a_healer_puts_two_drones_of_those_kinds_on_pads_0_and_1()
    {
        // The low height replaces the default used by the flight tests; here the drones are still
        // on their pads after half a second.
        using var d = new DronesWorld(new[] { Gun, Healer }, height: 1f);
        var drones = d.Spawn();
        d.W.StepSeconds(0.5f);

        Assert.Equal(new[] { Gun, Healer }, drones.Select(x => x.UAVType));
        Assert.Equal(new uint[] { 0, 1 }, drones.Select(x => x.PositionIndex));
        for (var i = 0; i < 2; i++)
            Assert.True(Vector3.Distance(d.BaseObject.Transform.GetChild(i).Position, drones[i].Transform.Position) < 1e-3f, $"drone {i} is not on its pad");
        // The formation's index is one below its slot count: two drones give (1, 2), and three
        // give (2, 3) in the card test below.
        Assert.Equal((1, 2), (d.Formation.posValueIndex, d.Formation.uavPositionCount));
    }

    [Fact]
    public void A_record_without_drones_switches_the_base_off()
    {
        using var d = new DronesWorld();
        Assert.Empty(d.Spawn());
        Assert.False(d.BaseObject.ActiveSelf);
    }

    /// <summary>
    /// Slots spread evenly over the half circle from right to left, 5 units out: two drones take 0°
    /// and 180°, three take 0°, 90° and 180°, and a single one takes 90°, straight behind. At yaw
    /// 90 the aircraft's right is -z, so the first of two drones belongs at (0, 0, -5).
    /// </summary>
    public static TheoryData<EUAVType[], float, Vector3[]> Slots => new()
    {
        // Facing +z: 0° is right of the aircraft, 90° behind it, 180° left.
        { new[] { Gun }, 0f, new[] { new Vector3(0, 0, -5) } },
        { new[] { Gun, Rocket }, 0f, new[] { new Vector3(5, 0, 0), new Vector3(-5, 0, 0) } },
        { new[] { Gun, Rocket, Healer }, 0f, new[] { new Vector3(5, 0, 0), new Vector3(0, 0, -5), new Vector3(-5, 0, 0) } },
        // Facing +x the ring turns with the aircraft.
        { new[] { Gun, Rocket }, 90f, new[] { new Vector3(0, 0, -5), new Vector3(0, 0, 5) } },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Drones_settle_in_their_formation_slots_around_the_aircraft(EUAVType[] kinds, float yaw, Vector3[] offsets)
    {
        using var d = new DronesWorld(kinds);
        d.Aircraft.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        var drones = d.Spawn();
        d.W.StepSeconds(1.5f);

        var centre = d.Aircraft.Transform.Position;
        for (var i = 0; i < offsets.Length; i++)
            Assert.True(Vector3.Distance(centre + offsets[i], drones[i].Transform.Position) < 0.05f,
                $"drone {i} at {drones[i].Transform.Position}, slot {centre + offsets[i]}");
        // A slot the formation does not have is the aircraft itself, never the world origin.
        Assert.Equal(centre, d.Formation.GetUAVPositionByIndex(offsets.Length));
    }

    [Fact]
    public void The_formation_keeps_up_with_an_aircraft_flying_at_ten_units_a_second()
    {
        using var d = new DronesWorld(Gun, Rocket);
        var drones = d.Spawn();
        var worst = 0f;
        for (var i = 0; i < 240; i++)
        {
            // The aircraft moves before the step, so the drones chase a slot that has already gone
            // ahead.
            d.Aircraft.Transform.Position += new Vector3(0, 0, 10f * WeaponsWorldDt);
            d.W.Step();
            // The first 91 steps are left out, as the drones are still on their way from the pads
            // and would swamp the measured lag.
            if (i > 90)
                for (var k = 0; k < drones.Count; k++)
                    worst = MathF.Max(worst, Vector3.Distance(d.Formation.GetUAVPositionByIndex(k), drones[k].Transform.Position));
        }
        // At 10 units a second, 1.5 units means trailing the slot by at most 0.15 second.
        Assert.InRange(worst, 0f, 1.5f);
        Assert.All(drones, x => Assert.True(Vector3.Dot(x.Transform.Forward, MathEx.Forward) > 0.99f, "drones head as the aircraft does"));
    }

    const float WeaponsWorldDt = Game.Tests.weapons.WeaponsWorld.Dt;

    [Fact]
    public void A_gun_drone_peels_off_towards_an_enemy_near_the_aircraft_and_returns_once_it_is_gone()
    {
        using var d = new DronesWorld(new[] { Gun }, DronesWorld.Height, seek: true);
        var drone = d.Spawn()[0];
        d.W.StepSeconds(1f);
        // Taken before the enemy exists; the aircraft stands still, so this point serves both for
        // the distance flown out and for the return.
        var slot = d.Formation.GetUAVPositionByIndex(0);
        // Off to the right, outside the aircraft's cone: the fire controller takes no target.
        var enemy = d.W.Enemy(new Vector3(25, 0, -5), health: 1e6f);
        d.W.StepSeconds(1.5f);

        Assert.Null(d.Fire.CurrentTarget);
        Assert.Same(enemy, drone.Target);
        var away = drone.Transform.Position - slot;
        Assert.InRange(away.Length(), 9f, 10.05f); // at most peelDistance from the slot, towards the enemy
        // With a length of at most 10.05, an X above 8.9 leaves little room for drift in another
        // direction than the enemy's.
        Assert.True(away.X > 8.9f, $"peeled towards the enemy: {away}");
        // Bullets need time to cover the distance, so one still in flight counts as proof of
        // firing as well as damage done.
        Assert.True(enemy.Health < enemy.MaxHealth || d.BulletsInFlight().Count > 0, "the drone fired at it");

        enemy.GameObject.SetActive(false);
        d.W.StepSeconds(1.5f);
        Assert.Null(drone.Target);
        Assert.True(Vector3.Distance(slot, drone.Transform.Position) < 0.05f, "back in its slot");
    }

    /// <summary>
    /// A hit is split evenly between the aircraft and the drones still alive. For 30 damage, two
    /// living drones make it 30 / 3 = 10 each, one makes it 30 / 2 = 15, and none leaves the
    /// aircraft the whole 30. A shielded aircraft still counts in the division, so the drones'
    /// share stays 10.
    /// </summary>
    public static TheoryData<EUAVType[], bool[], bool, float, float, float> Hits => new()
    {
        // kinds, which are destroyed first, shield, hit, aircraft loses, each living drone loses
        { new[] { Gun, Healer }, new[] { false, false }, false, 30f, 10f, 10f },
        { new[] { Gun, Healer }, new[] { true, false }, false, 30f, 15f, 15f },
        { new[] { Gun, Healer }, new[] { true, true }, false, 30f, 30f, 0f },
        { new EUAVType[0], new bool[0], false, 30f, 30f, 0f },
        { new[] { Gun, Rocket, Healer }, new[] { false, false, false }, false, 40f, 10f, 10f },
        // The shield stops the aircraft's share only; the drones still take theirs.
        { new[] { Gun, Healer }, new[] { false, false }, true, 30f, 0f, 10f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Living_drones_take_an_equal_share_of_every_hit_on_the_aircraft(EUAVType[] kinds, bool[] destroyed, bool shield, float hit, float aircraftLoss, float droneLoss)
    {
        using var d = new DronesWorld(kinds);
        var drones = d.Spawn();
        // Drones are destroyed before the measured hit, so they are out of the count when it is
        // divided.
        for (var i = 0; i < destroyed.Length; i++)
            if (destroyed[i]) drones[i].HealthComponent!.DamageHealth(1000f);
        d.Health.IsShieldActive = shield;

        d.Health.DamageHealth(hit);

        Assert.Equal(100f - aircraftLoss, d.Health.Health, 3);
        // A destroyed drone must stay at exactly 0, which shows that it took no share and did not
        // go negative.
        for (var i = 0; i < drones.Count; i++)
            Assert.Equal(destroyed[i] ? 0f : 40f - droneLoss, drones[i].HealthComponent!.Health, 3);
    }

    [Fact]
    public void Once_the_base_is_gone_the_aircraft_takes_whole_hits_and_its_old_drones_none()
    {
        using var d = new DronesWorld(Gun, Healer);
        var drones = d.Spawn();
        d.World.Destroy(d.BaseObject);
        // The step lets the destruction take effect before the link is checked; a stale link would
        // go on dividing hits among the old drones.
        d.W.Step();

        Assert.Null(d.Link.droneManager);
        d.Health.DamageHealth(30f);
        Assert.Equal(70f, d.Health.Health, 3);
        Assert.All(drones, x => Assert.Equal(40f, x.HealthComponent!.Health));
    }

    [Fact]
    public void A_drone_destroyed_in_flight_hides_and_is_back_two_seconds_later_on_its_pad_with_full_health_then_rejoins()
    {
        using var d = new DronesWorld(Gun, Healer);
        var drones = d.Spawn();
        d.W.StepSeconds(1f);
        var drone = drones[0];
        // Child 0 is the visible model; it is what gets hidden and shown, so the test watches it
        // instead of the drone object.
        var model = drone.Transform.GetChild(0).GameObject;

        drone.HealthComponent!.DamageHealth(1000f);
        Assert.False(model.ActiveSelf);
        // 1.9 seconds and then 0.2 more bracket the two-second repair: still hidden just before
        // it, back just after.
        d.W.StepSeconds(1.9f);
        Assert.True(drone.IsRepairPending);
        Assert.False(model.ActiveSelf);

        d.W.StepSeconds(0.2f);
        Assert.True(model.ActiveSelf);
        Assert.Equal((true, 40f), (drone.HealthComponent.IsAlive, drone.HealthComponent.Health));
        d.W.StepSeconds(1.5f);
        Assert.True(Vector3.Distance(d.Formation.GetUAVPositionByIndex(0), drone.Transform.Position) < 0.05f, "back in formation");
    }

    [Fact]
    public void Landing_takes_each_drone_to_its_pad_and_take_off_sends_it_back_to_its_slot()
    {
        using var d = new DronesWorld(Gun, Rocket);
        var drones = d.Spawn();
        d.W.StepSeconds(1f);

        EventManager.AircraftStartedLandingEvent();
        // Half a second in, the drones must still be flying home; by 1.1 seconds they must be down
        // on their pads.
        d.W.StepSeconds(0.5f);
        Assert.All(drones, x => Assert.True(x.IsLanding));
        d.W.StepSeconds(0.6f);
        for (var i = 0; i < drones.Count; i++)
            Assert.True(Vector3.Distance(d.BaseObject.Transform.GetChild(i).Position, drones[i].Transform.Position) < 1e-3f, $"drone {i} is not on its pad");

        // Parked drones stay on their pads when the aircraft is moved (a reset onto its spot).
        d.Aircraft.Transform.Position += new Vector3(3, 0, 3);
        d.W.Step(2);
        Assert.True(Vector3.Distance(d.BaseObject.Transform.GetChild(0).Position, drones[0].Transform.Position) < 1e-3f);

        // The end of take-off is enough to release parked drones; no start event is raised here.
        EventManager.AircraftTakeOffEndEvent();
        d.W.StepSeconds(1.5f);
        for (var i = 0; i < drones.Count; i++)
            Assert.True(Vector3.Distance(d.Formation.GetUAVPositionByIndex(i), drones[i].Transform.Position) < 0.05f, $"drone {i} is not in its slot");
    }

    [Fact]
    public void A_drone_card_in_a_level_without_drones_wakes_the_base_and_the_drone_joins_the_formation()
    {
        using var d = new DronesWorld();
        d.Spawn();
        Assert.False(d.BaseObject.ActiveSelf);

        // The card has to do three things at once: switch the base back on, add the kind to the
        // record, and spawn a drone that takes the single slot behind the aircraft.
        d.Helper.UAVCountIncreased(Rocket);
        d.W.StepSeconds(1.5f);

        Assert.True(d.BaseObject.ActiveSelf);
        var drone = Assert.Single(d.Base.Drones);
        Assert.Equal(Rocket, drone.UAVType);
        Assert.Equal(new[] { Rocket }, d.Record.uavTypes);
        Assert.True(Vector3.Distance(d.Aircraft.Transform.Position + new Vector3(0, 0, -5), drone.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_card_re_lays_the_formation_and_a_fourth_changes_nothing()
    {
        using var d = new DronesWorld(Gun, Rocket);
        d.Spawn();
        d.Helper.UAVCountIncreased(Healer);
        Assert.Equal((2, 3), (d.Formation.posValueIndex, d.Formation.uavPositionCount));
        d.W.Step();

        // Three drones are the limit, so this card must leave the record, the base's list and the
        // world's controllers at three. Counting in the world would reveal a drone that was
        // created but never listed.
        d.Helper.UAVCountIncreased(Gun);
        d.W.StepSeconds(0.5f);
        Assert.Equal(new[] { Gun, Rocket, Healer }, d.Record.uavTypes);
        Assert.Equal(3, d.Base.Drones.Count);
        Assert.Equal(3, d.World.FindObjectsOfType<UAVController>().Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_the_level_sends_every_drone_home(bool won)
    {
        using var d = new DronesWorld(Gun, Healer);
        var drones = d.Spawn();
        if (won) EventManager.WinEvent();
        else EventManager.LoseEvent();
        // No step runs after the event, so the drones have to be switched off within the event
        // call itself.
        Assert.All(drones, x => Assert.False(x.GameObject.ActiveSelf));
    }
}
