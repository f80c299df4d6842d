/*
 * Steps a small world and checks how soldiers pass between the states of their machine: walking to
 * a socket, waiting, following a commander, closing in, firing, searching again and reacting to
 * the level's end. Tests that need a commander go through Squad, which returns once the soldiers
 * wait in their sockets; others spawn a lone unit or take one from the pool. Orders go through the
 * commander, or a test sets closestEnemy and calls ChangeState to begin in the middle of a fight.
 * Orders show after a world step, while events and damage act within the call.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.forces;

public sealed class UnitStateMachineTests : ForcesFixture
{
    /// <summary>A side's area with <paramref name="count"/> soldiers arrived in their sockets, taken over by its commander.</summary>
    (Commander commander, List<LandUnit> squad) Squad(bool player, Vector3 at, int count)
    {
        var controller = AddArea(player, at, (EUnitSocketType.EUST_Soldier, count, 1));
        var squad = new List<LandUnit>();
        // The soldiers start together three units short of the area, so they have to walk in and
        // claim their sockets themselves.
        for (var i = 0; i < count; i++) squad.Add(SpawnUnit(player, at + new Vector3(0f, 0f, -3f), controller));
        // The takeover below expects soldiers that have arrived. One still walking after ten
        // seconds fails here, not later in the middle of the calling test.
        Assert.True(RunUntil(() => squad.All(u => State(u) == "waitState"), 10f));
        var commander = controller.CommanderSpawner!.CurrentCommander!;
        commander.SetUnits();
        return (commander, squad);
    }

    [Fact]
    public void A_new_unit_walks_to_its_socket_and_is_confirmed_there_under_the_area_holder()
    {
        var controller = AddArea(false, new Vector3(5f, 0f, 5f), (EUnitSocketType.EUST_Soldier, 1, 2));
        var unit = SpawnUnit(false, new Vector3(-5f, 0f, -5f), controller);
        world.Step(Dt);
        Assert.Equal("goToSocket", State(unit));
        // Reserving and arriving are separate steps: the socket is taken as soon as the walk
        // begins, which keeps it from a later unit, and is confirmed only when the walker gets
        // there.
        Assert.True(controller.Areas[0].IsReserved(0) && !controller.Areas[0].IsArrived(0));

        Assert.True(RunUntil(() => State(unit) == "waitState", 10f));
        Assert.True(controller.Areas[0].IsArrived(0));
        Assert.Same(controller.UnitsHolder, unit.Transform.Parent);
        Assert.InRange(UnitStateMachine.FlatDistance(unit.Transform.Position, new Vector3(5f, 0f, 5f)), 0f, 0.1f);
    }

    [Fact]
    public void A_unit_finding_no_free_socket_is_deactivated_on_its_first_frame()
    {
        // There is one socket for two units. Spawn order decides: the first reserves it, and the
        // second finds nothing free within the same step.
        var controller = AddArea(false, Vector3.Zero, (EUnitSocketType.EUST_Soldier, 1, 1));
        var first = SpawnUnit(false, new Vector3(0f, 0f, -4f), controller);
        var second = SpawnUnit(false, new Vector3(0f, 0f, -4f), controller);
        world.Step(Dt);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_unit_without_a_gathering_area_waits_where_it_stands()
    {
        var unit = SpawnUnit(true, new Vector3(3f, 0f, 3f), null);
        world.Step(Dt);
        Assert.Equal("waitState", State(unit));
        Assert.True(unit.GameObject.ActiveSelf);
    }

    [Fact]
    public void Taken_over_units_follow_their_commander_and_ride_along_in_its_holder()
    {
        // The enemy headquarters at z = 60 gives the commander somewhere to go, which is why the
        // squad is expected to gain on z further down.
        AddHeadquarters(false, new Vector3(0f, 0f, 60f));
        var (commander, squad) = Squad(true, Vector3.Zero, 3);
        commander.MoveToObjective();
        world.Step(Dt);
        Assert.All(squad, u => Assert.Equal("followCommander", State(u)));
        Assert.All(squad, u => Assert.Same(commander.UnitsHolder, u.Transform.Parent));
        // Read after the step that starts the march, so the two units of gain come from the one
        // second of following alone.
        var before = squad[0].Transform.Position;
        Run(1f);
        Assert.True(squad[0].Transform.Position.Z > before.Z + 2f);
        // An index of -1 means the unit no longer holds a socket once it has left with its
        // commander.
        Assert.Equal(-1, Machine(squad[0]).socketIndex);
    }

    [Fact]
    public void Ordered_to_attack_a_unit_finds_the_nearest_enemy_walks_into_range_and_kills_it()
    {
        var (mine, squad) = Squad(true, Vector3.Zero, 1);
        // The two enemies stand 1.5 apart along x, so from the origin the first is 20 away and the
        // second about 20.06. That small gap makes enemies[0] the nearest.
        var (theirs, enemies) = Squad(false, new Vector3(0f, 0f, 20f), 2);
        // The enemy commander is listed before the order is given, so the unit has a squad to
        // search on the very next step.
        mine.EnemyCommanderList.Add(theirs);
        mine.UnitAttackEnemyOrder(false);
        world.Step(Dt);
        Assert.Equal("moveToEnemy", State(squad[0]));
        Assert.Same(enemies[0].Transform, Machine(squad[0]).closestEnemy);

        Assert.True(RunUntil(() => State(squad[0]) == "attackState", 10f));
        Assert.InRange(UnitStateMachine.FlatDistance(squad[0].Transform.Position, enemies[0].Transform.Position), 0f, SoldierRange);
        Assert.True(RunUntil(() => !enemies[0].GameObject.ActiveSelf, 5f), "the first enemy did not fall");
        // The kill does not end the order: the unit has to pick the surviving enemy by itself,
        // without a new call to the commander.
        Assert.True(RunUntil(() => Machine(squad[0]).closestEnemy == enemies[1].Transform, 2f), "the unit did not turn to the next enemy");
    }

    [Fact]
    public void Ordered_at_the_aircraft_an_enemy_unit_fires_at_it_and_a_player_unit_does_nothing()
    {
        var aircraft = Add("aircraft", new HealthComponent { maxHealth = 500f });
        var (theirs, enemies) = Squad(false, Vector3.Zero, 1);
        var (mine, squad) = Squad(true, new Vector3(0f, 0f, -30f), 1);
        Machine(enemies[0]).aircraftHealthComp = aircraft;
        // The flag chooses the target: true sends the units at the aircraft, false, as in the test
        // above, at the enemy squad.
        theirs.UnitAttackEnemyOrder(true);
        mine.UnitAttackEnemyOrder(true);
        Run(2f);
        Assert.Equal("attackAircraft", State(enemies[0]));
        Assert.Equal("attackAircraft", State(squad[0]));
        // Three shots of 10 fit into the two seconds, taking 500 down to 470. The player's unit is
        // in the same state, yet the total leaves no room for a shot of its own.
        Assert.Equal(500f - 3 * 10f, aircraft.Health, 0.01f);
    }

    [Fact]
    public void At_the_level_end_squad_units_celebrate_or_despair_by_their_commander_and_waiting_units_ignore_it()
    {
        var (_, players) = Squad(true, Vector3.Zero, 1);
        var (_, enemies) = Squad(false, new Vector3(0f, 0f, 30f), 1);
        var waiting = SpawnUnit(false, new Vector3(20f, 0f, 0f), null);
        // The lone unit needs this step to enter waitState before the event is raised.
        world.Step(Dt);

        // No step follows, so the squads must change state inside the event call itself. The
        // player's win is the enemy squad's loss.
        EventManager.WinEvent();

        Assert.Equal("winGameState", State(players[0]));
        Assert.Equal("loseGameState", State(enemies[0]));
        Assert.Equal("waitState", State(waiting));
    }

    [Fact]
    public void Area_damage_hurts_the_other_side_around_the_target_and_spares_its_own()
    {
        var (mine, squad) = Squad(true, Vector3.Zero, 2);
        var (theirs, enemies) = Squad(false, new Vector3(0f, 0f, 3f), 2);
        // A radius of 3 reaches both the second enemy, 1.5 from the target, and our own second
        // soldier, who is put 0.5 from it.
        foreach (var u in squad) u.UnitAttributes!.damageArea = 3f;
        // One enemy stands by its comrade; the second shooter of ours stands by the target too.
        squad[1].Transform.Position = enemies[0].Transform.Position + new Vector3(0.5f, 0f, 0f);
        mine.EnemyCommanderList.Add(theirs);
        Machine(squad[0]).closestEnemy = enemies[0].Transform;
        // Entering the state directly skips the search and the walk, so the target stays the one
        // set above.
        Machine(squad[0]).ChangeState(Machine(squad[0]).attackState);
        // Set after the state change, this makes the shot fall within the single step below.
        Machine(squad[0]).attackState.attackCounter = 1f;
        world.Step(Dt);

        // One hit of 10 takes each enemy from 30 to 20, though only the first was aimed at. The
        // comrade beside the target keeps the full 30.
        Assert.Equal(20f, enemies[0].UnitHealthComponent!.Health);
        Assert.Equal(20f, enemies[1].UnitHealthComponent!.Health);
        Assert.Equal(30f, squad[1].UnitHealthComponent!.Health);
    }

    [Fact]
    public void A_fallen_unit_leaves_the_area_upgrade_event_and_frees_its_socket()
    {
        var upgrade = new GatheringAreaUpgradeSO();
        var controller = AddArea(true, Vector3.Zero, (EUnitSocketType.EUST_Soldier, 1, 1));
        var unit = SpawnUnit(true, new Vector3(0f, 0f, -3f), controller);
        Machine(unit).gatheringAreaUpgradeSO = upgrade;
        Assert.True(RunUntil(() => State(unit) == "waitState", 10f));
        // A delegate with no handlers is null, so this shows that the waiting unit has subscribed.
        // The null check after its death relies on it being the only subscriber.
        Assert.NotNull(upgrade.upgradeEvent);

        // Far above a soldier's 30 health. The checks below follow without a step, so leaving the
        // event and freeing the socket must happen during the damage call.
        unit.UnitHealthComponent!.DamageHealth(1000f);

        Assert.False(unit.GameObject.ActiveSelf);
        Assert.Null(upgrade.upgradeEvent);
        Assert.False(controller.Areas[0].IsReserved(0));
    }

    [Fact]
    public void After_an_upgrade_along_z_a_waiting_unit_walks_to_the_new_place_of_its_socket()
    {
        var upgrade = new GatheringAreaUpgradeSO();
        var controller = AddArea(true, Vector3.Zero, (EUnitSocketType.EUST_Soldier, 2, 1));
        controller.upgradeAreaSO = upgrade;
        // The flag named for Y is the one that makes the area grow along world z.
        controller.bUpgradeXAxis = false;
        controller.bUpgradeYAxis = true;
        // The upgrade asset was assigned after the area was added, so the object is switched off
        // and on to let the controller enable itself again with the asset in place.
        controller.GameObject.SetActive(false);
        controller.GameObject.SetActive(true);
        var units = new[] { SpawnUnit(true, new Vector3(0f, 0f, -3f), controller), SpawnUnit(true, new Vector3(0f, 0f, -3f), controller) };
        foreach (var u in units) Machine(u).gatheringAreaUpgradeSO = upgrade;
        Assert.True(RunUntil(() => units.All(u => State(u) == "waitState"), 10f));

        controller.ApplyPaidLevel();
        world.Step(Dt);

        // Socket 1 was (1.5, 0, 0); with two cells along z it is now (0, 0, 1.5).
        Assert.Equal("waitState", State(units[0]));
        // Only a unit whose socket moved sets off. This one has about 2.1 units to walk, from
        // (1.5, 0, 0) to (0, 0, 1.5), while socket 0 stays put.
        Assert.Equal("goToSocket", State(units[1]));
        Assert.True(RunUntil(() => State(units[1]) == "waitState", 5f));
        Assert.InRange(UnitStateMachine.FlatDistance(units[1].Transform.Position, new Vector3(0f, 0f, 1.5f)), 0f, 0.1f);
    }

    /// <summary>
    /// Attack begins below 5 and ends above 5, so a unit at exactly 5 keeps the state it is in.
    /// Were both comparisons to include 5, it would flip between walking and firing on every frame.
    /// </summary>
    [Theory]
    [InlineData("moveToEnemy", 5f, "moveToEnemy")]   // walks on at exactly its range: it attacks only below it
    [InlineData("moveToEnemy", 4.9f, "attackState")]
    [InlineData("attackState", 5f, "attackState")]   // and keeps firing at exactly its range: it leaves only above it
    [InlineData("attackState", 5.1f, "moveToEnemy")]
    public void The_range_boundary_belongs_to_the_walk_when_closing_in_and_to_the_fire_when_fighting(string from, float distance, string expected)
    {
        var (_, squad) = Squad(true, Vector3.Zero, 1);
        var (_, enemies) = Squad(false, new Vector3(0f, 0f, 30f), 1);
        var unit = squad[0];
        var sm = Machine(unit);
        unit.Transform.Position = new Vector3(0f, 0f, 0f);
        enemies[0].Transform.Position = new Vector3(0f, 0f, distance);
        sm.closestEnemy = enemies[0].Transform;
        sm.ChangeState(from == "moveToEnemy" ? sm.moveToEnemy : sm.attackState);
        // Held in place, so the test sees the state's own decision at that distance.
        unit.ToggleNavmeshAgentState(false);
        // Placed again once the agent is off, so the distance the state measures is exactly the
        // one given.
        unit.Transform.Position = new Vector3(0f, 0f, 0f);

        world.Step(Dt);

        Assert.Equal(expected, State(unit));
    }

    /// <summary>A unit of a side taken from the pool, the way every maker gets one.</summary>
    LandUnit Pooled(bool player, Vector3 at) =>
        UnitPool.Of(world).Take(units.GetUnitByType(EUnitType.EUT_REGULAR)!, at, Quaternion.Identity,
            new UnitSpawnSetup { tag = player ? ConstantContainer.PlayerSquadTag : ConstantContainer.EnemySquadTag })!;

    [Theory]
    [InlineData("moveToEnemy", 12f, true)]
    [InlineData("moveToEnemy", 12f, false)]
    [InlineData("attackState", 3f, true)]
    [InlineData("attackState", 3f, false)]
    public void A_unit_whose_enemy_falls_or_hides_searches_again_instead_of_following_the_body(string from, float distance, bool dies)
    {
        // About 42.4 flat units from the origin, so a unit chasing a body to the pool's parking
        // place would come measurably closer to it.
        var start = new Vector3(30f, 0f, 30f);
        var unit = SpawnUnit(true, start, null);
        var enemy = Pooled(false, start + new Vector3(0f, 0f, distance));
        world.Step(Dt);
        var sm = Machine(unit);
        sm.closestEnemy = enemy.Transform;
        sm.ChangeState(from == "moveToEnemy" ? sm.moveToEnemy : sm.attackState);
        world.Step(Dt);
        // Confirms the starting state holds while the enemy lives: 12 is beyond the range of 5 and
        // 3 is within it. A later change is then due to the enemy's going.
        Assert.Equal(from, State(unit));

        if (dies) enemy.UnitHealthComponent!.DamageHealth(1000f);
        else enemy.GameObject.SetActive(false);
        Run(1f);

        Assert.Equal("searchEnemy", State(unit));
        // The pool parks the body straight below the origin: the unit never heads there.
        var park = UnitPool.ParkingPosition;
        Assert.True(UnitStateMachine.FlatDistance(unit.Transform.Position, park) >= UnitStateMachine.FlatDistance(start, park) - 0.1f,
            $"walked off to {unit.Transform.Position}");
    }

    [Fact]
    public void A_body_the_pool_hands_to_the_chasers_own_side_is_never_shot_by_it()
    {
        var start = new Vector3(30f, 0f, 30f);
        var unit = SpawnUnit(true, start, null);
        var enemy = Pooled(false, start + new Vector3(0f, 0f, 12f));
        world.Step(Dt);
        var sm = Machine(unit);
        sm.closestEnemy = enemy.Transform;
        sm.ChangeState(sm.moveToEnemy);
        enemy.UnitHealthComponent!.DamageHealth(1000f);
        // The pool rests a body before lending it again; the extra half second makes sure that
        // time has passed.
        Run(UnitPool.RestSeconds + 0.5f);

        var mate = Pooled(true, start + new Vector3(0f, 0f, 2f));
        // The test depends on this: the chaser's old target must be the very object that now
        // stands on its own side.
        Assert.Same(enemy, mate);
        Run(2f);
        Assert.Equal(30f, mate.UnitHealthComponent!.Health);

        // Even told to, it does not fire at its own side.
        sm.closestEnemy = mate.Transform;
        sm.ChangeState(sm.attackState);
        // The shot is due at once, so the untouched health below comes from a refusal to fire and
        // not from a wait between shots.
        sm.attackState.attackCounter = 1f;
        Run(1f);
        Assert.Equal(30f, mate.UnitHealthComponent.Health);
        Assert.Equal("searchEnemy", State(unit));
    }
}
