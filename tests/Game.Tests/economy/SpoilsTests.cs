/*
 * Follows a pickup from the death of an enemy to the credit it gives: the drop from the pool, the
 * hop to the ground, the wait for the aircraft, the flight and the sums booked by the level
 * manager. Most tests kill an enemy that carries Spoils and place the aircraft near or far to
 * decide whether the pickups fly. Others take a pickup from the pool and call Init themselves,
 * which skips the enemy. Time passes only through the steps of the WeaponsWorld, so each wait is
 * chosen to end in a given phase.
 */
using System.Numerics;
using Engine;
using Game.Tests.weapons;

namespace Game.Tests.economy;

/// <summary>Drops from a killed enemy, the pickups' wait for the aircraft, their flight and what they credit.</summary>
public class SpoilsTests : IDisposable
{
    /// <summary>
    /// The number of pickups the pool holds of a kind; drops beyond it are simply missing.
    /// </summary>
    const int Pickups = 6;
    readonly WeaponsWorld w = new(pickups: Pickups);

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The default type None yields metal. The step gives the added Spoils a frame to start before
    /// a test kills the enemy.
    /// </summary>
    HealthComponent EnemyWithSpoils(Vector3 position, ESpoilType type = ESpoilType.None, int amount = 5)
    {
        var h = w.Enemy(position);
        h.GameObject.Add(new Spoils { spoilType = type, resourceSpawnAmount = amount });
        w.Step();
        return h;
    }

    /// <summary>
    /// Pickups resting in the pool are inactive, so ActiveSelf leaves those that have been handed
    /// out.
    /// </summary>
    List<Resource> Dropped() => w.World.FindObjectsOfType<Resource>().Where(r => r.GameObject.ActiveSelf).ToList();

    [Fact]
    public void A_killed_enemy_drops_five_metal_pickups_within_ten_units_in_x_and_z()
    {
        // Far beyond the pickups' reach, so they stay on the ground to be inspected.
        w.PlayerAircraft(new Vector3(0, 9.5f, -200));
        var enemy = EnemyWithSpoils(new Vector3(30, 0, 40));
        enemy.DamageHealth(1000f);
        w.StepSeconds(0.5f); // the hop out of the wreck
        var dropped = Dropped();
        Assert.Equal(5, dropped.Count);
        Assert.All(dropped, r =>
        {
            Assert.Equal(EResourceType.Metal, r.resourceType);
            // Ten units either way from the enemy at x 30 and z 40.
            Assert.InRange(r.Transform.Position.X, 20f, 40f);
            Assert.InRange(r.Transform.Position.Z, 30f, 50f);
            Assert.Equal(0.5f, r.Transform.Position.Y);
            Assert.True(r.IsBusy, "waiting for the aircraft");
        });
    }

    [Fact]
    public void Hammer_spoils_drop_hammers_and_an_empty_pool_drops_fewer()
    {
        w.PlayerAircraft(new Vector3(0, 9.5f, -200));
        var enemy = EnemyWithSpoils(new Vector3(0, 0, 40), ESpoilType.EST_Hammer, amount: Pickups + 3);
        enemy.DamageHealth(1000f);
        // Read with no step after the damage: the drop happens inside DamageHealth.
        var dropped = Dropped();
        Assert.Equal(Pickups, dropped.Count);
        Assert.All(dropped, r => Assert.Equal(EResourceType.Hammer, r.resourceType));
        // Hammers come from a pool of their own, so the metal one is still full.
        Assert.Equal(Pickups, w.Pool!.IdleCount(EPoolItemType.Resource));
    }

    [Theory]
    [InlineData(10f, 30f, true)]   // the trigger distance is inclusive, and height does not count
    [InlineData(6f, 0f, true)]
    [InlineData(10.1f, 0f, false)]
    public void A_pickup_starts_its_flight_once_the_aircraft_is_within_reach_in_the_ground_plane(float distance, float height, bool flies)
    {
        var aircraft = w.PlayerAircraft(new Vector3(0, 9.5f, -200));
        var enemy = EnemyWithSpoils(new Vector3(0, 0, 40), amount: 1);
        enemy.DamageHealth(1000f);
        var pickup = Dropped().Single();
        w.StepSeconds(0.5f);
        Assert.False(pickup.IsFlying);
        // Measured from where the pickup has landed, since the hop carries it away from the
        // enemy's position.
        aircraft.Transform.Position = pickup.Transform.Position + new Vector3(distance, height, 0f);
        w.Step();
        Assert.Equal(flies, pickup.IsFlying);
    }

    [Fact]
    public void Pickups_hop_out_of_the_dead_enemy_and_wait_there_for_the_aircraft()
    {
        var aircraft = w.PlayerAircraft(new Vector3(0, 9.5f, 40)); // right above: in reach from the start
        var enemy = EnemyWithSpoils(new Vector3(0, 0, 40), amount: 3);
        enemy.DamageHealth(1000f);
        var dropped = Dropped();
        // Before any step they all sit one unit above the enemy, the point the hop starts from.
        Assert.All(dropped, r => Assert.Equal(new Vector3(0, 1, 40), r.Transform.Position));
        // This wait ends in the middle of the hop, where being in reach must not start the flight;
        // the next one brings the total to 0.55 s, past the landing.
        w.StepSeconds(0.2f);
        Assert.All(dropped, r =>
        {
            Assert.False(r.IsFlying);
            Assert.True(r.Transform.Position.Y > 1f, "in the air on its hop");
        });
        w.StepSeconds(0.35f);
        Assert.All(dropped, r => Assert.True(r.IsFlying, "landed, then taken by the aircraft overhead"));
        _ = aircraft;
    }

    /// <summary>
    /// Metal credits its full value and rounded experience, so 2.5 gives 2 and 3.5 gives 4. Cargo
    /// gives experience but no metal.
    /// </summary>
    [Theory]
    [InlineData(EResourceType.Metal, 10f, 10f, 10, 0)]
    [InlineData(EResourceType.Metal, 2.5f, 2.5f, 2, 0)]   // halves round to even
    [InlineData(EResourceType.Metal, 3.5f, 3.5f, 4, 0)]
    [InlineData(EResourceType.Hammer, 2.9f, 0f, 0, 2)]    // hammers are truncated and give no experience
    [InlineData(EResourceType.Cargo, 30f, 0f, 30, 0)]
    public void A_pickup_that_reaches_the_hud_credits_the_level(EResourceType type, float value, float metal, int exp, int hammers)
    {
        var settings = type switch { EResourceType.Hammer => w.HammerSettings, EResourceType.Cargo => w.CargoSettings, _ => w.MetalSettings };
        // The value is set on the shared settings before Init, so the pickup has it from the
        // start.
        settings.resourceValue = value;
        var aircraft = w.PlayerAircraft(new Vector3(0, 9.5f, 0));
        var kind = type switch { EResourceType.Hammer => EPoolItemType.Hammer, EResourceType.Cargo => EPoolItemType.Cargo, _ => EPoolItemType.Resource };
        var go = w.Pool!.GetItemFromPool(kind)!;
        go.SetActive(true);
        // About 4.2 units from the aircraft in the ground plane, well within reach, so it flies as
        // soon as it may.
        go.Transform.Position = new Vector3(3, 0.5f, 3);
        var pickup = go.GetComponent<Resource>()!;
        pickup.Init();
        w.StepSeconds(0.5f);
        Assert.True(pickup.IsFlying);
        // Still on its way and already allowed to shrink, but to no less than half size.
        Assert.InRange(pickup.Transform.LocalScale.X, 0.5f, 1f);
        w.StepSeconds(0.6f);

        Assert.False(go.ActiveSelf);
        Assert.Equal(metal, w.Gm.GatheredResourceAmount);
        Assert.Equal(exp, w.Gm.InGameExpController.Exp);
        Assert.Equal(hammers, w.Gm.PlayerHammerCnt);
        // A cargo's value is cleared once credited, so it cannot count again; the other kinds are
        // checked for their return to a full pool.
        if (type == EResourceType.Cargo) Assert.Equal(0f, w.CargoSettings.resourceValue);
        else Assert.Equal(Pickups, w.Pool.IdleCount(kind));
        _ = aircraft;
    }

    [Theory]
    [InlineData(70f, true)]
    [InlineData(20f, false)]
    public void A_cargo_dropped_outside_the_bounds_is_brought_in_ahead_of_the_aircraft(float x, bool outside)
    {
        var bounds = w.World.CreateObject("bounds");
        // The box is 100 wide, so it reaches 50 units to each side in x: 70 lies outside and 20
        // inside. It must be set before Init, which does the check.
        w.Gm.worldBounds = bounds.Add(new Engine.Physics.BoxCollider { isTrigger = true, size = new Vector3(100, 30, 100) });
        var aircraft = w.PlayerAircraft(new Vector3(0, 9.5f, -30));
        w.Step();
        var go = w.Pool!.GetItemFromPool(EPoolItemType.Cargo)!;
        go.SetActive(true);
        go.Transform.Position = new Vector3(x, 0.5f, 0);
        go.GetComponent<Resource>()!.Init();
        // An outside cargo is placed 20 units along the aircraft's forward axis, starting from the
        // aircraft's own position and height; an inside one does not move.
        var expected = outside ? aircraft.Transform.Position + aircraft.Transform.Forward * (10f + 10f) : new Vector3(x, 0.5f, 0);
        Assert.Equal(expected, go.Transform.Position);
    }

    [Fact]
    public void A_pickup_in_flight_freezes_while_the_game_is_paused()
    {
        w.PlayerAircraft(new Vector3(0, 9.5f, 0));
        var go = w.Pool!.GetItemFromPool(EPoolItemType.Resource)!;
        go.SetActive(true);
        go.Transform.Position = new Vector3(3, 0.5f, 3);
        go.GetComponent<Resource>()!.Init();
        w.StepSeconds(0.5f);
        w.World.Pause.Hold("test");
        // Far longer than the rest of the flight, so the pickup would have arrived if the pause
        // did not hold it.
        w.StepSeconds(3f);
        Assert.True(go.ActiveSelf);
        w.World.Pause.Release("test");
        w.StepSeconds(0.6f);
        Assert.False(go.ActiveSelf);
        Assert.Equal(10, w.Gm.InGameExpController.Exp);
    }

    [Fact]
    public void Killing_an_enemy_worth_two_levels_raises_two_level_ups_once_its_pickups_are_in()
    {
        var levelUps = 0;
        Action onLevelUp = () => levelUps++;
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        EventManager.OnPlayerLevelUp += onLevelUp;
        try
        {
            w.MetalSettings.resourceValue = 20f;
            var aircraft = w.PlayerAircraft(new Vector3(0, 9.5f, -200));
            var enemy = EnemyWithSpoils(new Vector3(0, 0, 40), amount: 5);
            enemy.DamageHealth(1000f);
            // Moved only after the kill; the 2 s then cover both the hop and the flight.
            aircraft.Transform.Position = new Vector3(0, 9.5f, 40);
            w.StepSeconds(2f);
            // Five pickups of 20 make 100 metal and as much experience, enough for two levels,
            // from 1 to 3.
            Assert.Equal(100, w.Gm.GatheredResourceAmount);
            Assert.Equal(2, levelUps);
            Assert.Equal(3, w.Gm.InGameExpController.PlayerLevel);
        }
        finally { EventManager.OnPlayerLevelUp -= onLevelUp; }
    }

    [Theory]
    [InlineData("EnemyBarracks", 3)]
    [InlineData("EnemyHangar", 3)]
    public void The_enemys_authored_buildings_drop_hammers_when_they_fall(string building, int hammers)
    {
        var library = new Engine.Content.ContentLibrary(Engine.Content.ContentLibrary.Locate());
        // The library is handed to the world before the prefab is instantiated into it.
        w.World.Content = library;
        w.PlayerAircraft(new Vector3(0, 9.5f, -200));
        var go = library.GetPrefab("prefabs/buildings/" + building).Instantiate(w.World, new Vector3(0, 0, 40), Quaternion.Identity);
        // Lets the building's components start before the damage, which is large enough to bring
        // it down in one blow.
        w.Step();
        go.GetComponent<HealthComponent>()!.DamageHealth(10000f);
        w.Step();
        var dropped = Dropped();
        Assert.Equal(hammers, dropped.Count);
        Assert.All(dropped, r => Assert.Equal(EResourceType.Hammer, r.resourceType));
    }
}
