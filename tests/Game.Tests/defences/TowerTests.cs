/*
 * Checks how a tower chooses, keeps and drops targets, and what its shots do to them. Each test
 * places a tower at the origin, adds units or an aircraft inside its view, steps the world and
 * then reads the controller's target, the list of enemies in range or the bodies' health. Timing
 * carries the meaning: a couple of frames let the volume notice a change, while waits in seconds
 * are measured against the fixture's half-second fire rate.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.defences;

public sealed class TowerTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so no target or
    /// missile carries over from one to the next.
    /// </summary>
    readonly DefencesWorld d = new(poolSize: 6);

    public void Dispose() => d.Dispose();

    /// <summary>
    /// Measured from a tower at the origin with the default view of 15: the first two are 5 units
    /// away, the last is 60.
    /// </summary>
    static readonly Vector3 Inside = new(5, 0, 0), Inside2 = new(0, 0, 5), Outside = new(60, 0, 0);

    [Fact]
    public void Land_targets_are_taken_in_the_order_they_came_and_an_exit_hands_over_to_the_oldest()
    {
        var tower = d.Tower(Vector3.Zero);
        var c = tower.AttackController!;
        var a = d.Unit(Inside, name: "a");
        // Stepping between the two placements makes the first unit enter the view before the
        // second. Placed together, their order would not be fixed by the test.
        d.Step(2);
        var b = d.Unit(Inside2, name: "b");
        d.Step(2);
        Assert.Equal(new[] { "a", "b" }, c.FieldOfView!.EnemiesInRange.Select(t => t.GameObject.Name));
        Assert.Same(a.Transform, c.GetTarget());
        DefencesWorld.Move(a, Outside);
        d.Step(2);
        Assert.Same(b.Transform, c.GetTarget());
        DefencesWorld.Move(b, Outside);
        d.Step(2);
        Assert.Null(c.GetTarget());
        Assert.Empty(c.FieldOfView.EnemiesInRange);
    }

    [Fact]
    public void The_aircraft_takes_priority_keeps_it_through_land_exits_and_hands_back_when_it_leaves()
    {
        // One point of damage keeps everyone alive and makes the shots countable from the health
        // lost.
        var tower = d.Tower(Vector3.Zero, damage: 1f);
        var c = tower.AttackController!;
        var a = d.Unit(Inside, name: "a");
        var b = d.Unit(Inside2, name: "b");
        d.Step(2);
        // About 10.3 units from the tower's base, so inside the view although 9 units up.
        var aircraft = d.Aircraft(new Vector3(0, 9, 5));
        d.Step(2);
        Assert.Same(aircraft.Transform, c.GetTarget());
        Assert.True(c.IsAttackingAircraft);
        DefencesWorld.Move(a, Outside);
        d.Step(2);
        Assert.Same(aircraft.Transform, c.GetTarget());
        // Long enough for one period of 0.5 seconds but not for two, hence exactly one point lost.
        d.StepSeconds(0.6f);
        Assert.Equal(99f, aircraft.Health);
        DefencesWorld.Move(aircraft, new Vector3(0, 9, 80));
        d.Step(2);
        Assert.False(c.IsAttackingAircraft);
        // The first unit left while the aircraft was being attacked. Its exit must still have been
        // recorded, or the tower would now return to a unit that is out of view.
        Assert.Same(b.Transform, c.GetTarget());
    }

    [Fact]
    public void Without_land_attacks_it_never_harms_a_land_target_but_still_shoots_the_aircraft()
    {
        var tower = d.Tower(Vector3.Zero, landUnits: false, damage: 5f);
        var unit = d.Unit(Inside);
        d.StepSeconds(1.5f);
        // The land switch holds back the shot, not the choice: the unit is still the target after
        // three periods, yet keeps its full health.
        Assert.Same(unit.Transform, tower.AttackController!.GetTarget());
        Assert.Equal(100f, unit.Health);
        var aircraft = d.Aircraft(new Vector3(0, 9, 5));
        d.StepSeconds(1.1f);
        Assert.Equal(100f, unit.Health);
        Assert.True(aircraft.Health < 100f);
    }

    [Fact]
    public void A_land_attack_blasts_every_unit_of_the_other_side_around_the_target_only()
    {
        d.Tower(Vector3.Zero, damage: 10f);
        var target = d.Unit(Inside, name: "target");
        // The blast radius is 3. This unit and the one of the tower's own side both stand 1.5
        // units from the target, so only the side tells them apart; the far one is in view but 13
        // units from the target.
        var near = d.Unit(Inside + new Vector3(0, 0, 1.5f), name: "near");
        var far = d.Unit(new Vector3(-8, 0, 0), name: "far");
        var own = d.Unit(Inside + new Vector3(1.5f, 0, 0), tag: "EnemySquad", name: "own");
        d.Step(1);
        d.StepSeconds(0.55f); // one period after the target was set
        // Compares the four together, so a failure shows the whole picture. The neighbour loses
        // the same 10 points as the target, with no falloff over distance.
        Assert.Equal((90f, 90f, 100f, 100f), (target.Health, near.Health, far.Health, own.Health));
    }

    [Fact]
    public void A_unit_that_died_in_view_and_stays_shown_does_not_hold_the_tower()
    {
        var tower = d.Tower(Vector3.Zero, damage: 10f);
        var c = tower.AttackController!;
        var corpse = d.Unit(Inside, name: "corpse");
        d.Step(2);
        var next = d.Unit(new Vector3(-6, 0, 0), name: "next");
        d.Step(2);
        // A body that stays active never leaves the volume, so no exit can free the tower; it has
        // to notice the death itself and move on to the next unit.
        corpse.DamageHealth(1000f); // dead, still active
        d.StepSeconds(1.2f);
        Assert.Same(next.Transform, c.GetTarget());
        Assert.True(next.Health < 100f);
        Assert.DoesNotContain(corpse.Transform, c.FieldOfView!.EnemiesInRange);
    }

    [Fact]
    public void A_tower_hidden_at_start_ignores_everything_until_a_bought_level_shows_it()
    {
        // The player's tag swaps the sides, so here the units tagged EnemySquad are the targets.
        var tower = d.Tower(Vector3.Zero, tag: "PlayerUnit", visible: false, damage: 10f);
        var enemy = d.Unit(Inside, tag: "EnemySquad");
        d.StepSeconds(1f);
        Assert.Null(tower.AttackController!.GetTarget());
        Assert.Equal(100f, enemy.Health);

        tower.UpgradeBuilding();
        var late = d.Unit(Inside2, tag: "EnemySquad", name: "late");
        d.StepSeconds(1.1f);
        // The one that waited in view comes first, the late one queues behind it.
        Assert.Same(enemy.Transform, tower.AttackController.GetTarget());
        Assert.True(enemy.Health < 100f);
        Assert.Equal(new[] { enemy.Transform, late.Transform }, tower.AttackController.FieldOfView!.EnemiesInRange);
    }

    [Fact]
    public void Once_bought_it_takes_the_live_enemies_that_were_already_standing_in_its_view()
    {
        var tower = d.Tower(Vector3.Zero, tag: "PlayerUnit", visible: false, damage: 10f);
        var c = tower.AttackController!;
        var corpse = d.Unit(Inside2, tag: "EnemySquad", name: "corpse");
        var enemy = d.Unit(Inside, tag: "EnemySquad", name: "enemy");
        // Killed before the tower is shown, so it must be left out when the tower takes in what
        // already stands in its view.
        corpse.DamageHealth(1000f); // dead, still shown
        d.StepSeconds(1f);

        tower.UpgradeBuilding();
        d.Step(2);
        Assert.Same(enemy.Transform, c.GetTarget());
        Assert.Equal(new[] { "enemy" }, c.FieldOfView!.EnemiesInRange.Select(t => t.GameObject.Name));
        d.StepSeconds(0.6f);
        // One shot at 10 damage: the wait of 0.6 seconds after the purchase leaves room for a
        // single period.
        Assert.Equal(90f, enemy.Health);
    }

    /// <summary>
    /// The second value is the number of missiles expected to leave the pool and be in flight.
    /// Without a template both stay at 0, but the muzzle flash must play all the same.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_missile_tower_launches_from_the_pool_only_with_a_template_and_flashes_either_way(bool template, int missiles)
    {
        var tower = d.Tower(Vector3.Zero, ETowerWeaponType.TWT_Missile, missileTemplate: template);
        var flash = tower.GameObject.GetComponentInChildren<Engine.Animation.ParticleEmitter>()!;
        var pool = d.W.Pool!;
        var idle = pool.IdleCount(EPoolItemType.HomingMissile);
        d.Aircraft(new Vector3(0, 9, 8));
        d.Step(2);
        d.StepSeconds(0.5f);
        Assert.Equal(missiles, idle - pool.IdleCount(EPoolItemType.HomingMissile));
        Assert.Equal(missiles, d.Flying());
        Assert.True(flash.IsPlaying, "muzzle flash");
    }

    [Fact]
    public void The_head_turns_after_the_target_and_a_dead_tower_falls_silent()
    {
        var tower = d.Tower(Vector3.Zero, damage: 1f);
        // ModelParent is child 0 of the tower and Head is child 1 of that, as the fixture creates
        // them.
        var head = tower.GameObject.Transform.GetChild(0).GetChild(1);
        var aircraft = d.Aircraft(new Vector3(8, 9, 0));
        d.Step(3);
        // The aircraft is well above the head, yet the head's forward must lie within one degree
        // of level, so it follows the target by turning sideways without tilting.
        Assert.True(MathEx.Angle(head.Forward, MathEx.Right) < 1f, $"head forward {head.Forward}");
        tower.Health!.DamageHealth(1000f);
        d.Step(1);
        // Read after the frame that follows the death, so that only later shots could change it.
        var health = aircraft.Health;
        d.StepSeconds(2f);
        Assert.Equal(health, aircraft.Health);
        Assert.False(tower.AttackController!.Enabled);
        Assert.False(tower.AttackController.FieldOfView!.GameObject.ActiveSelf);
    }

    [Fact]
    public void When_the_aircraft_dies_in_view_the_tower_lets_it_go()
    {
        var tower = d.Tower(Vector3.Zero, damage: 1f);
        var aircraft = d.Aircraft(new Vector3(0, 9, 5));
        d.Step(2);
        // Dies without moving, so again no exit is reported. After two periods the tower must have
        // neither a target nor the aircraft state.
        aircraft.DamageHealth(1000f);
        d.StepSeconds(1.1f);
        Assert.Null(tower.AttackController!.GetTarget());
        Assert.False(tower.AttackController.IsAttackingAircraft);
    }

    [Fact]
    public void A_shot_whose_kill_clears_the_target_before_it_returns_ends_the_attack_cleanly()
    {
        // Whatever hears a death first may hand the tower a new target (or none) while its shot is still
        // on the stack, as a fighter's going does in the game.
        var tower = d.Tower(Vector3.Zero, tag: "PlayerUnit", damage: 50f);
        var c = tower.AttackController!;
        // Its 50 health equals the tower's damage, so the first hit kills and the handler below
        // runs because of that very shot.
        var fighter = d.Aircraft(new Vector3(0, 9, 5), tag: "EnemyAircraft", health: 50f);
        fighter.OnDeath += () => c.FieldOfView!.OnEnemyDefeated();
        d.Step(2);
        Assert.True(c.IsAttackingAircraft);
        d.StepSeconds(1.1f);
        Assert.False(fighter.IsAlive);
        Assert.Null(c.GetTarget());
    }

    [Fact]
    public void An_aircraft_switched_off_in_view_is_never_shot_again()
    {
        var tower = d.Tower(Vector3.Zero, damage: 1f);
        var aircraft = d.Aircraft(new Vector3(0, 9, 5));
        d.StepSeconds(1.1f);
        var hit = aircraft.Health;
        Assert.True(hit < 100f);
        // The level's end switches the aircraft off while the tower itself has stopped listening.
        tower.AttackController!.Enabled = false;
        // With the controller disabled, the aircraft goes inactive while still recorded as the
        // target. Once enabled again, the controller must find that out before it fires, even over
        // the four periods that follow.
        aircraft.GameObject.SetActive(false);
        d.Step(2);
        tower.AttackController.Enabled = true;
        d.StepSeconds(2f);
        Assert.Equal(hit, aircraft.Health);
        Assert.False(tower.AttackController.IsAttackingAircraft);
    }
}
