/*
 * Tests how a commander leads its squad: marching, besieging, fighting, regrouping, turning on the
 * aircraft and leaving at take-off. Squad() builds a gathering area, spawns units for it and waits
 * until they stand ready. A test then normally calls SetUnits to hand the units to the commander
 * and MoveToObjective to send it off. From there the world is stepped while the commander's state
 * and its units' state names are read.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.forces;

public sealed class CommanderTests : ForcesFixture
{
    /// <summary>
    /// Only the take-off test uses this channel; it has to be assigned to the commander by hand.
    /// </summary>
    readonly GameEventsSO takeOff = new();

    (GatheringAreaController area, Commander commander, List<LandUnit> squad) Squad(bool player, Vector3 at, int count)
    {
        // The grid has one row with a cell for each unit, so the area is exactly full. Units start
        // 3 units behind it, on the side away from the enemy, and walk in.
        var controller = AddArea(player, at, (EUnitSocketType.EUST_Soldier, count, 1));
        var squad = new List<LandUnit>();
        for (var i = 0; i < count; i++) squad.Add(SpawnUnit(player, at + new Vector3(0f, 0f, player ? -3f : 3f), controller));
        // Every unit must have reached its place before the commander is returned, or SetUnits
        // could be called on an incomplete squad.
        Assert.True(RunUntil(() => squad.All(u => State(u) == "waitState"), 10f));
        return (controller, controller.CommanderSpawner!.CurrentCommander!, squad);
    }

    [Fact]
    public void A_squad_marches_on_the_enemy_headquarters_besieges_it_and_wins_the_level()
    {
        var hq = AddHeadquarters(false, new Vector3(0f, 0f, 40f), health: 60f);
        var (_, commander, squad) = Squad(true, Vector3.Zero, 3);
        commander.SetUnits();
        commander.MoveToObjective();
        world.Step(Dt);
        Assert.Equal(ECommenderStates.ECS_MoveToTarget, commander.commenderState);
        Assert.Same(hq.Transform, commander.CurrentTarget);

        // The siege and the fall are awaited separately, so a failure tells whether the march or
        // the attack went wrong.
        Assert.True(RunUntil(() => commander.SiegeTarget == hq, 20f), "the squad never reached the headquarters");
        Assert.True(RunUntil(() => manager.IsGameOver, 20f), "the headquarters did not fall");
        Assert.True(manager.DidWin);
        Assert.All(squad, u => Assert.Equal("winGameState", State(u)));
    }

    [Fact]
    public void With_no_headquarters_of_the_other_side_a_leaving_squad_waits_on_the_lookout()
    {
        // The only headquarters is the squad's own, which must not be taken as a target.
        AddHeadquarters(true, new Vector3(0f, 0f, -40f));
        var (_, commander, squad) = Squad(true, Vector3.Zero, 2);
        commander.SetUnits();
        commander.MoveToObjective();
        Run(1f);
        Assert.Equal(ECommenderStates.ECS_Wait, commander.commenderState);
        Assert.True(commander.bCanCheckForEnemy);
        Assert.Null(commander.CurrentTarget);
    }

    [Fact]
    public void Commanders_meeting_on_the_field_set_their_squads_on_each_other_until_one_side_is_gone()
    {
        // The huge health keeps either headquarters from falling and ending the level during the
        // fight.
        AddHeadquarters(true, new Vector3(0f, 0f, -60f), health: 1e6f);
        AddHeadquarters(false, new Vector3(0f, 0f, 60f), health: 1e6f);
        // The squads start 28 units apart on the line between the headquarters, so their marches
        // meet; three against one settles the winner.
        var (_, mine, ours) = Squad(true, new Vector3(0f, 0f, -14f), 3);
        var (_, theirs, enemies) = Squad(false, new Vector3(0f, 0f, 14f), 1);
        mine.SetUnits();
        theirs.SetUnits();
        mine.MoveToObjective();
        theirs.MoveToObjective();

        Assert.True(RunUntil(() => mine.commenderState == ECommenderStates.ECS_Attack, 10f), "no fight started");
        Assert.Contains(theirs, mine.EnemyCommanderList);
        // During the fight the units' holder is detached from the commander; it must be its child
        // again once the march resumes.
        Assert.Null(mine.UnitsHolder.Parent);
        Assert.True(RunUntil(() => !enemies[0].GameObject.ActiveSelf, 10f), "the enemy unit did not fall");

        // The lone enemy's commander is deactivated at its next lookout; ours regroups and marches on.
        Assert.True(RunUntil(() => !theirs.GameObject.ActiveSelf, 1f));
        Assert.True(RunUntil(() => mine.commenderState == ECommenderStates.ECS_MoveToTarget, 15f), "the squad did not march on after regrouping");
        Assert.Same(mine.Transform, mine.UnitsHolder.Parent);
        // Only units still active are checked, since some of ours may have fallen too.
        Assert.All(ours.Where(u => u.GameObject.ActiveSelf), u => Assert.Equal("followCommander", State(u)));
    }

    [Fact]
    public void A_unit_falling_while_the_squad_regroups_does_not_stall_the_march()
    {
        AddHeadquarters(false, new Vector3(0f, 0f, 80f), health: 1e6f);
        var (_, commander, squad) = Squad(true, Vector3.Zero, 3);
        commander.SetUnits();
        commander.MoveToObjective();
        Run(0.5f);
        // A fight that ends at once: the squad scatters a little, then is called back.
        commander.UnitAttackEnemyOrder(false);
        // Moves the units off their places so that they have a way to walk back and the regroup
        // takes time.
        foreach (var u in squad) u.Transform.Position += new Vector3(3f, 0f, 0f);
        Run(0.2f);
        Assert.Equal(ECommenderStates.ECS_Wait, commander.commenderState);
        Assert.All(squad, u => Assert.Equal(UnitStateMachine.GatherStateName, State(u)));
        // The first unit is back in place before it is killed, so the regroup has already seen it
        // arrive.
        Assert.True(RunUntil(() => State(squad[0]) == "waitState", 5f));

        // Far more than the template's 30 health, so one hit is enough.
        squad[0].UnitHealthComponent!.DamageHealth(1000f);

        Assert.True(RunUntil(() => commander.commenderState == ECommenderStates.ECS_MoveToTarget, 8f), "the regroup waited for a fallen unit");
        Assert.Equal(2, commander.GetAliveUnitCount());
    }

    [Fact]
    public void A_squad_whose_every_unit_fell_takes_its_commander_with_it_at_the_next_lookout()
    {
        AddHeadquarters(false, new Vector3(0f, 0f, 80f), health: 1e6f);
        var (_, commander, squad) = Squad(true, Vector3.Zero, 2);
        commander.SetUnits();
        commander.MoveToObjective();
        foreach (var u in squad) u.UnitHealthComponent!.DamageHealth(1000f);
        // The tight limit of 0.1 seconds requires the lookout to notice the empty squad almost at
        // once.
        Assert.True(RunUntil(() => !commander.GameObject.ActiveSelf, 0.1f));
        Assert.Empty(commander.availableUnits);
    }

    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, true)]
    [InlineData(10.1f, false)]
    public void An_enemy_squad_turns_on_the_aircraft_within_the_attack_distance(float distance, bool attacks)
    {
        var aircraft = Add("aircraft", new HealthComponent { maxHealth = 100f });
        var position = new PositionValueSO();
        var (_, commander, squad) = Squad(false, Vector3.Zero, 1);
        // The aircraft here is just a health component and a position value, both handed to the
        // commander directly.
        commander.aircraftPositionSO = position;
        commander.aircraftHealthComp = aircraft;
        commander.SetUnits();
        commander.bIsStationary = true;
        commander.MoveToObjective();
        // The 12 units of height must not count: at 9.9 along the ground the straight distance is
        // about 15.6, yet the attack has to start. The limit itself is included, so 10 attacks and
        // 10.1 does not.
        position.position = commander.Transform.Position + new Vector3(0f, 12f, distance);
        world.Step(Dt);
        Assert.Equal(attacks, commander.bIsAttackingAircraft);
        Assert.Equal(attacks ? "attackAircraft" : "waitState", State(squad[0]));

        if (!attacks) return;
        // It stops at the same distance: the stop test is "at least".
        position.position = commander.Transform.Position + new Vector3(0f, 12f, 10f);
        // In the case of 10 the offset is the same as before, so the attack that began at this
        // distance ends one step later.
        world.Step(Dt);
        Assert.False(commander.bIsAttackingAircraft);
    }

    [Fact]
    public void A_take_off_sends_the_waiting_player_commander_off_with_its_squad_and_a_fresh_one_takes_its_place()
    {
        // Gives the leaving commander a target; without one it would end in the waiting state.
        AddHeadquarters(false, new Vector3(0f, 0f, 60f), health: 1e6f);
        var controller = AddArea(true, Vector3.Zero, (EUnitSocketType.EUST_Soldier, 2, 1));
        world.Step(Dt);
        var waiting = controller.CommanderSpawner!.CurrentCommander!;
        waiting.OnTakeOffProgressCompleted = takeOff;
        // The channel was assigned after the commander had woken, so it is switched off and on to
        // subscribe to it. This is done before any unit is spawned, which is why Squad() does not
        // fit here.
        waiting.GameObject.SetActive(false);
        waiting.GameObject.SetActive(true);
        var squad = new[] { SpawnUnit(true, new Vector3(0f, 0f, -3f), controller), SpawnUnit(true, new Vector3(0f, 0f, -3f), controller) };
        Assert.True(RunUntil(() => squad.All(u => State(u) == "waitState"), 10f));

        // Two signals are raised in this order: the commander's own channel, then the global
        // event. The second take-off below repeats only the global one.
        takeOff.RaiseEvent();
        EventManager.AircraftTakeOffStartEvent();
        world.Step(Dt);

        Assert.Equal(ECommenderStates.ECS_MoveToTarget, waiting.commenderState);
        Assert.Equal(2, waiting.GetAliveUnitCount());
        // The spawner is read again, because the earlier reference still points to the commander
        // that has left.
        var fresh = controller.CommanderSpawner.CurrentCommander!;
        Assert.NotSame(waiting, fresh);
        Assert.Equal(0, fresh.GetUnitCount());
        // A second take-off with the area empty leaves the fresh commander where it is.
        EventManager.AircraftTakeOffStartEvent();
        Assert.Same(fresh, controller.CommanderSpawner.CurrentCommander);
    }
}
