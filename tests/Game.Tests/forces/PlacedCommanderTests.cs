/*
 * Exercises a commander instantiated straight from the template in two set-ups: one that spawns
 * its own squad on a grid of cells, and one with a trigger volume that notices aircraft. Placed,
 * Aircraft and the volume test switch the object off, add its parts and set its fields, and only
 * then switch it on, so that start-up sees the finished set-up. The tests then advance the world
 * by single steps or by Run and RunUntil, and read the state that commander, spawner, units and
 * volume expose.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.forces;

/// <summary>A commander placed in a level that brings its own squad, and the commander's aircraft volume.</summary>
public sealed class PlacedCommanderTests : ForcesFixture
{
    /// <summary>A commander of a side at a point with a self-spawning squad on a grid of x by z cells.</summary>
    (Commander Commander, CommanderUnitSpawner Spawner) Placed(bool player, Vector3 at, int x, int z, bool stationary = false)
    {
        var go = units.commanderTemplate!.Instantiate(world, at, Quaternion.Identity);
        go.SetActive(false);
        var commander = go.GetComponent<Commander>()!;
        commander.bIsPlayerUnit = player;
        commander.bIsStationary = stationary;
        var grid = world.CreateObject("SquadGrid", go.Transform);
        grid.Transform.LocalPosition = new Vector3(-2f, 0f, -2f);
        // One unit is made per cell, so a grid of 3 by 2 gives the six units the first test
        // counts, and 1 by 1 gives a guard with a single soldier.
        var area = grid.AddComponent(new UnitsGatheringArea { gridSize = new Vector2(x, z), cellScale = new Vector2(1.5f, 1.5f) });
        var spawner = go.AddComponent(new CommanderUnitSpawner { gatheringArea = (UnitsGatheringArea)area, unitToSpawn = units.GetUnitByType(EUnitType.EUT_REGULAR) });
        go.SetActive(true);
        return (commander, (CommanderUnitSpawner)spawner);
    }

    [Fact]
    public void A_placed_commander_makes_a_unit_on_every_cell_leads_it_and_marches_on_the_next_frame()
    {
        var hq = AddHeadquarters(true, new Vector3(0f, 0f, -40f));
        var (commander, spawner) = Placed(false, new Vector3(0f, 0f, 20f), 3, 2);
        // One step is enough for the whole squad to exist and be led; the march starts only with
        // the second step below, so the two must stay separate.
        world.Step(Dt);

        var squad = spawner.SpawnedUnits;
        Assert.Equal(6, squad.Count);
        var area = spawner.gatheringArea!;
        for (var i = 0; i < squad.Count; i++)
        {
            var u = squad[i];
            // Its cell, give or take the snap onto the walkable grid.
            Assert.InRange(Vector3.Distance(area.GetPositionViaSocketIndex(i), u.GatherPosition!.Position), 0f, 0.5f);
            Assert.Same(commander.PositionGoHolder, u.GatherPosition.Parent);
            Assert.Same(commander.UnitsHolder, u.Transform.Parent);
            Assert.Same(commander, u.SquadCommander);
            Assert.Equal(ConstantContainer.EnemySquadTag, u.Tag);
        }
        Assert.Equal(squad, commander.availableUnits);
        Assert.True(commander.bUnitsSetted);

        world.Step(Dt);
        Assert.Equal(ECommenderStates.ECS_MoveToTarget, commander.commenderState);
        Assert.Same(hq.Transform, commander.CurrentTarget);
        Assert.True(commander.bCanCheckForEnemy);
        // The commander starts at Z = 20 and its target lies at Z = -40, so getting below 15 means
        // at least five units covered towards the headquarters.
        Assert.True(RunUntil(() => commander.Transform.Position.Z < 15f, 10f), "the squad did not set off");
        Assert.All(squad, u => Assert.Equal("followCommander", State(u)));
    }

    [Fact]
    public void A_stationary_placed_squad_keeps_watch_fights_a_squad_that_comes_near_and_goes_when_all_fall()
    {
        // The very large health keeps both headquarters standing however long the squads fight
        // near them.
        AddHeadquarters(true, new Vector3(0f, 0f, -60f), health: 1e6f);
        AddHeadquarters(false, new Vector3(0f, 0f, 60f), health: 1e6f);
        var (guard, spawner) = Placed(false, new Vector3(0f, 0f, 10f), 1, 1, stationary: true);
        // Half a second would be plenty for an ordinary squad to set off, as the test above shows
        // after two steps; the stationary one must still be waiting although it has a headquarters
        // to march on.
        Run(0.5f);
        Assert.Equal(ECommenderStates.ECS_Wait, guard.commenderState);
        Assert.True(guard.bCanCheckForEnemy);

        var controller = AddArea(true, new Vector3(0f, 0f, -10f), (EUnitSocketType.EUST_Soldier, 3, 1));
        // ToList makes the three soldiers once. Left lazy, the query would spawn three more each
        // time the condition below went through it.
        var ours = Enumerable.Range(0, 3).Select(_ => SpawnUnit(true, new Vector3(0f, 0f, -12f), controller)).ToList();
        Assert.True(RunUntil(() => ours.All(u => State(u) == "waitState"), 10f));
        // The commander is fetched before it is ordered off and kept in a local, because
        // CurrentCommander may name another one once a squad has left.
        var attacker = controller.CommanderSpawner!.CurrentCommander!;
        attacker.SetUnits();
        attacker.MoveToObjective();

        Assert.True(RunUntil(() => guard.commenderState == ECommenderStates.ECS_Attack, 20f), "the guard never fought");
        Assert.True(RunUntil(() => !spawner.SpawnedUnits[0].GameObject.ActiveSelf, 20f), "the guard's unit did not fall");
        // The guard had only one unit, so its fall empties the squad and must switch off the
        // commander within a second.
        Assert.True(RunUntil(() => !guard.GameObject.ActiveSelf, 1f), "the guard outlived its squad");
    }

    /// <summary>An aircraft of a side: a kinematic body with its health and an untagged capsule child.</summary>
    GameObject Aircraft(string tag, Vector3 at)
    {
        var go = world.CreateObject(tag);
        go.SetActive(false);
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        go.AddComponent(new HealthComponent { maxHealth = 50f });
        // The collider sits on a child without the side's tag, while tag and health are on the
        // parent, so the volume has to get from the collider it touches to the body above it.
        world.CreateObject("Collider", go.Transform).AddComponent(new CapsuleCollider { radius = 1f, height = 4f, direction = CapsuleDirection.Z });
        go.SetActive(true);
        return go;
    }

    [Theory]
    [InlineData(false, ConstantContainer.PlayerAircraftTag, true)]
    [InlineData(false, ConstantContainer.EnemyAircraftTag, false)]
    [InlineData(true, ConstantContainer.EnemyAircraftTag, true)]
    public void The_aircraft_volume_keeps_the_other_sides_aircraft_inside_and_forgets_it_when_it_leaves(bool playerCommander, string aircraftTag, bool kept)
    {
        var go = units.commanderTemplate!.Instantiate(world, Vector3.Zero, Quaternion.Identity);
        go.SetActive(false);
        var commander = go.GetComponent<Commander>()!;
        commander.bIsPlayerUnit = playerCommander;
        var viewObject = world.CreateObject("AircraftView", go.Transform);
        viewObject.AddComponent(new SphereCollider { isTrigger = true, radius = 12f });
        var view = (CommanderAircraftFOVCollider)viewObject.AddComponent(new CommanderAircraftFOVCollider());
        go.SetActive(true);
        world.Step(Dt);
        // The test links neither side to the other: the commander must find the volume among its
        // children, and the volume must learn its owner and which tag to look for.
        Assert.Same(view, commander.AircraftView);
        Assert.Same(commander, view.ownerCommander);
        Assert.Equal(playerCommander ? ConstantContainer.EnemyAircraftTag : ConstantContainer.PlayerAircraftTag, view.aircraftTag);

        // At a height of 8 the aircraft is inside the sphere of radius 12 around the commander;
        // moved to Z = 40 below, it is well outside.
        var aircraft = Aircraft(aircraftTag, new Vector3(0f, 8f, 0f));
        Run(0.1f);
        // In the case of an enemy commander and an enemy aircraft, the aircraft is just as close
        // but the field must stay null.
        Assert.Equal(kept ? aircraft.GetComponent<HealthComponent>() : null, view.aircraftHealthComponent);

        aircraft.Transform.Position = new Vector3(0f, 8f, 40f);
        Run(0.1f);
        Assert.Null(view.aircraftHealthComponent);
    }
}
