/*
 * Follows single units through the pool: taken, killed, rested and taken again, with everything
 * from the earlier life expected to be gone. A dead body is parked and stays unavailable for
 * UnitPool.RestSeconds, after which Take may hand it out, to the other side as well. The tests
 * hold on to the unit's reference across both lives, so Assert.Same and BuiltCount tell reuse from
 * a new build. The last test looks instead at the death handlers of a unit the pool has built
 * ahead.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Navigation;

namespace Game.Tests.forces;

/// <summary>Dead units go back to the pool and come out again as new ones.</summary>
public sealed class UnitPoolTests : ForcesFixture
{
    [Fact]
    public void A_fallen_enemy_unit_rests_then_serves_the_player_as_if_just_made()
    {
        var enemyArea = AddArea(false, new Vector3(0f, 0f, 20f), (EUnitSocketType.EUST_Soldier, 1, 1));
        var enemySpawner = AddSpawner(false, new Vector3(0f, 0f, 10f), EUnitType.EUT_REGULAR, autoMove: false);
        // Level 2 gives the first life 20 damage, so a return to 10 in the second life proves that
        // the level was not carried over.
        enemySpawner.unitLevel = 2;
        var pool = UnitPool.Of(world);
        LandUnit? unit = null;
        Assert.True(RunUntil(() => (unit = world.FindObjectOfType<LandUnit>()) != null && State(unit) == "waitState", 10f));
        var built = pool.BuiltCount;
        Assert.True(built > 1, "the spawner did not fill the pool up front");
        var commander = enemyArea.CommanderSpawner!.CurrentCommander!;
        // Puts the unit under the commander, so that its death has a squad to be removed from.
        commander.SetUnits();
        // Stopped before the kill, or the enemy spawner could refill the freed socket and take
        // bodies from the pool, upsetting the counts below.
        enemySpawner.StopProduction();
        Assert.Equal(20f, unit!.UnitAttributes!.Damage);
        Assert.Equal(1, unit.GetComponent<Spoils>()!.resourceSpawnAmount);

        unit.UnitHealthComponent!.DamageHealth(1000f);

        Assert.False(unit.GameObject.ActiveSelf);
        Assert.Equal(UnitPool.ParkingPosition.Y, unit.Transform.Position.Y);
        Assert.DoesNotContain(unit, commander.availableUnits);
        Assert.Equal(1, pool.RestingCount);

        // The runs bracket the rest: 0.1 seconds before its end the body is still counted, and 0.1
        // seconds after it no longer is.
        Run(UnitPool.RestSeconds - 0.1f);
        // Still resting: whoever aimed at it must see it gone before it stands anywhere again.
        Assert.Equal(1, pool.RestingCount);
        Run(0.2f);
        Assert.Equal(0, pool.RestingCount);
        var playerArea = AddArea(true, new Vector3(0f, 0f, -20f), (EUnitSocketType.EUST_Soldier, 1, 1));
        AddSpawner(true, new Vector3(0f, 0f, -10f), EUnitType.EUT_REGULAR, autoMove: false);
        // The player's spawner has to hand out this very body: the wait looks at the old
        // reference, not at just any player unit.
        Assert.True(RunUntil(() => unit.GameObject.ActiveSelf && State(unit) == "waitState", 10f), "the fallen unit was not taken again");

        Assert.Equal(ConstantContainer.PlayerSquadTag, unit.Tag);
        Assert.Same(playerArea.UnitsHolder, unit.Transform.Parent);
        Assert.Equal(10f, unit.UnitAttributes.Damage);
        Assert.True(unit.UnitHealthComponent.IsAlive);
        Assert.Equal((30f, 30f), (unit.UnitHealthComponent.Health, unit.UnitHealthComponent.MaxHealth));
        // A unit waiting in its socket has no leader until SetUnits is called, so a commander here
        // would be left over from the enemy squad.
        Assert.Null(unit.SquadCommander);
        // Was 1 while the unit served the enemy; a player's unit must drop nothing.
        Assert.Equal(0, unit.GetComponent<Spoils>()!.resourceSpawnAmount);
        Assert.Equal(1, playerArea.Areas[0].UnitCountInSocket());
        Assert.True(playerArea.Areas[0].IsArrived(0));
    }

    [Fact]
    public void An_empty_pool_builds_a_unit_and_the_reused_unit_follows_the_reused_commander_of_its_next_squad()
    {
        AddHeadquarters(false, new Vector3(0f, 0f, 60f), health: 1e6f);
        var controller = AddArea(true, new Vector3(0f, 0f, -20f), (EUnitSocketType.EUST_Soldier, 1, 1));
        var template = units.GetUnitByType(EUnitType.EUT_REGULAR)!;
        var pool = UnitPool.Of(world);
        var setup = new UnitSpawnSetup { tag = ConstantContainer.PlayerSquadTag, controller = controller };
        var first = pool.Take(template, new Vector3(0f, 0f, -25f), Quaternion.Identity, setup)!;
        // Nothing was filled beforehand, so Take had to build this unit itself.
        Assert.Equal(1, pool.BuiltCount);
        Assert.True(RunUntil(() => State(first) == "waitState", 10f));
        var leader = controller.CommanderSpawner!.CurrentCommander!;
        leader.SetUnits();
        leader.MoveToObjective();
        Run(0.5f);
        Assert.Equal("followCommander", State(first));

        // This was the squad's only unit, so its death also ends the commander's service and frees
        // it for reuse.
        first.UnitHealthComponent!.DamageHealth(1000f);
        Run(UnitPool.RestSeconds + 0.1f);
        EventManager.AircraftTakeOffStartEvent(); // a fresh waiting commander for the next squad
        var again = pool.Take(template, new Vector3(0f, 0f, -25f), Quaternion.Identity, setup)!;

        Assert.Same(first, again);
        Assert.True(RunUntil(() => State(again) == "waitState", 10f));
        // The first squad's commander went out with its last unit and now waits for the next squad.
        var next = controller.CommanderSpawner.CurrentCommander!;
        Assert.Same(leader, next);
        Assert.Equal(ECommenderStates.ECS_Wait, next.commenderState);
        // The reused commander must have forgotten its first squad; otherwise the orders below
        // would not prove that it can gather a new one.
        Assert.False(next.bUnitsSetted);
        next.SetUnits();
        next.MoveToObjective();
        Run(0.5f);
        Assert.Equal("followCommander", State(again));
        Assert.Same(next, again.SquadCommander);
        Assert.Equal(new[] { again }, next.GetAvailableUnits());
        Assert.Equal(ECommenderStates.ECS_MoveToTarget, next.commenderState);
        // Two lives, but still one body built.
        Assert.Equal(1, pool.BuiltCount);
    }

    [Fact]
    public void A_body_that_served_a_wave_starts_fresh_for_a_barracks_walking_to_its_socket()
    {
        var template = units.GetUnitByType(EUnitType.EUT_REGULAR)!;
        var pool = UnitPool.Of(world);
        // What a wave block does with the body it takes.
        var unit = pool.Take(template, new Vector3(10f, 0f, 10f), Quaternion.Identity, new UnitSpawnSetup { tag = ConstantContainer.EnemySquadTag })!;
        var wave = unit.GameObject.AddComponent<TowerDefenseUnit>();
        // The wave index and the spoil type are marks of the first life that the next Take must
        // wipe.
        wave.waveIndex = 2;
        unit.GetComponent<Spoils>()!.spoilType = ESpoilType.EST_Hammer;
        world.Step(Dt);
        Assert.Equal("waitState", State(unit)); // a wave's unit stands where it was placed
        unit.UnitHealthComponent!.DamageHealth(1000f);
        Run(UnitPool.RestSeconds + 0.1f);

        // The second life keeps the enemy tag and adds a controller, and with it a socket to walk
        // to, where the first life had none and stood still.
        var controller = AddArea(false, new Vector3(-10f, 0f, -10f), (EUnitSocketType.EUST_Soldier, 1, 1));
        var again = pool.Take(template, new Vector3(-10f, 0f, -4f), Quaternion.Identity,
            new UnitSpawnSetup { tag = ConstantContainer.EnemySquadTag, controller = controller })!;
        Assert.Same(unit, again);
        world.Step(Dt);
        Assert.Equal("goToSocket", State(unit));
        // The wave component is still on the body and is the same object as before, so it has to
        // be reset rather than merely looked for.
        Assert.False(wave.IsServingWave);
        Assert.Equal(-1, wave.waveIndex);
        Assert.Equal(ESpoilType.None, unit.GetComponent<Spoils>()!.spoilType);
        Assert.True(RunUntil(() => State(unit) == "waitState", 10f));
        Assert.True(controller.Areas[0].IsArrived(0));
    }
    [Fact]
    public void A_pool_built_unit_listens_for_its_death_before_its_first_life_and_counts_it_once()
    {
        var quests = new InGameQuestDataSO();
        quests.questInfoList.Add(new QuestInformation { questType = "Land" });
        // As content lists them: the quest tracker before the unit and its health.
        var template = Prefab.FromCode("TrackedSoldier", (w, p, s) =>
        {
            var go = w.NewInertObject("TrackedSoldier", p, s);
            // When the tracker is added, the object has no health component yet, so it must find
            // one later and still subscribe before the first death.
            go.AddComponent(new DailyQuestKillTracker { trackType = ETrackType.ETT_Unit_Human, inGameQuestDataSO = quests });
            go.AddComponent(new LandUnit { unitType = EUnitType.EUT_REGULAR, unitSocketType = EUnitSocketType.EUST_Soldier });
            go.AddComponent(new LandUnitAttributes { movementSpeed = 4f, range = SoldierRange, health = 30f });
            go.AddComponent(new HealthComponent { maxHealth = 30f });
            go.AddComponent(new NavMeshAgent { speed = 4f, radius = 0.3f });
            go.AddComponent(new UnitStateMachine());
            return go;
        });
        var pool = UnitPool.Of(world);
        // Built ahead, so the Take below hands out a waiting body and the handlers counted next
        // are those it got in the pool or on being taken.
        pool.Fill(template, 1);
        var setup = new UnitSpawnSetup { tag = ConstantContainer.EnemySquadTag, controller = AddArea(false, new Vector3(0f, 0f, 20f), (EUnitSocketType.EUST_Soldier, 1, 1)) };
        var unit = pool.Take(template, new Vector3(0f, 0f, 25f), Quaternion.Identity, setup)!;
        var health = unit.UnitHealthComponent!;
        var listeners = DeathListeners(health);
        Assert.Equal(2, listeners);

        // The first life's set-up and frames add no handler (a handler added then would allocate).
        Run(0.5f);
        Assert.Equal(listeners, DeathListeners(health));
        health.DamageHealth(1000f);
        // A tracker that had subscribed twice would count this one death as two.
        Assert.Equal(1, quests.GetPropertyByType("Land"));
    }

    /// <summary>
    /// Reads the private field the compiler keeps behind the event, which has the event's own name.
    /// It is null while nobody listens, which counts as 0. Giving OnDeath its own add and remove
    /// accessors would remove that field and make this lookup fail.
    /// </summary>
    static int DeathListeners(HealthComponent health) =>
        (typeof(HealthComponent).GetField(nameof(HealthComponent.OnDeath), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(health) as Delegate)?.GetInvocationList().Length ?? 0;
}
