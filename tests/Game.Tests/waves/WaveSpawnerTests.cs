/*
 * Checks how a block turns its grid or its wave data into units, and how those units are counted,
 * tagged, sent marching and reused. Each test authors waves and blocks with the inherited helpers
 * and adds the wave manager last, or leaves it out with managed: false. It then steps the world
 * until a condition holds and reads the spawner's unitsList, its commander and the manager's
 * total. Units come over several frames, so a test must wait for spawning to end before it counts.
 * Wins raised by the static events gather in the shared events list.
 */
using System.Numerics;
using Engine.Rendering;

namespace Game.Tests.waves;

public sealed class WaveSpawnerTests : WavesFixture
{
    /// <summary>
    /// On each axis a cell lies at (index - size / 2) * cell size / 2 + offset, with size / 2
    /// rounded down. Row four: x runs from (0 - 1) * 2 + 4 = 2 to (2 - 1) * 2 + 4 = 6, and z from
    /// (0 - 1) * 1 - 2 = -3 to (1 - 1) * 1 - 2 = -2. An even size is therefore not centred: two
    /// cells of size 2 sit at -1 and 0.
    /// </summary>
    [Theory]
    // size, cell size, offset → first and last cell, relative to the grid location
    [InlineData(3, 3, 2f, 2f, 0f, 0f, -1f, -1f, 1f, 1f)]
    [InlineData(2, 2, 2f, 2f, 0f, 0f, -1f, -1f, 0f, 0f)]
    [InlineData(1, 1, 2f, 2f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(3, 2, 4f, 2f, 4f, -2f, 2f, -3f, 6f, -2f)]
    public void Cells_lie_half_a_cell_apart_around_the_grid_location(int x, int y, float cx, float cy, float ox, float oy,
        float firstX, float firstZ, float lastX, float lastZ)
    {
        var at = new Vector3(10f, 0f, 20f);
        var spawner = AddBlock(null, at, null, managed: false, grid: new Vector2(x, y));
        spawner.cellSize = new Vector2(cx, cy);
        spawner.cellOffset = new Vector2(ox, oy);
        spawner.BuildGrid();

        Assert.Equal(x * y, spawner.cellPositionsList.Count);
        Assert.Equal(at + new Vector3(firstX, 0f, firstZ), spawner.cellPositionsList[0]);
        Assert.Equal(at + new Vector3(lastX, 0f, lastZ), spawner.cellPositionsList[^1]);
    }

    [Fact]
    public void Empty_entries_leave_their_cells_free_and_every_unit_is_of_the_spawners_kind()
    {
        var wave = AddWave();
        // R and N alternate over nine cells, so the indices 0, 2, 4, 6 and 8 are filled and five
        // units are due.
        var spawner = AddBlock(wave, new Vector3(0f, 0f, 30f), Data(3, 3, R, N, R, N, R, N, R, N, R), kind: EUnitType.EUT_TANK_MK2);
        var manager = AddManager(countdown: 0f);

        // IsSpawning is also false before the block's turn comes, so the unit count has to be
        // tested with it.
        Assert.True(RunUntil(() => !spawner.IsSpawning && spawner.unitsList.Count > 0, 3f));
        Assert.Equal(5, manager.TotalUnitCountInWave);
        Assert.Equal(5, spawner.unitsList.Count);
        Assert.All(spawner.unitsList, u => Assert.Equal(EUnitType.EUT_TANK_MK2, u.UnitType));
        // With cells of size 2 the corner cells lie at -1 and 1 on both axes, a distance of sqrt(4
        // + 4), about 2.83, which makes the expected lookout radius about 2.91.
        var commander = spawner.currentCommander!;
        // Empty cells still get a position object, so the names below keep the cell index and skip
        // the odd numbers.
        Assert.Equal(9, commander.PositionGoHolder.ChildCount);
        Assert.Equal(new[] { "Pos_0", "Pos_2", "Pos_4", "Pos_6", "Pos_8" }, spawner.unitsList.Select(u => u.GatherPosition!.GameObject.Name));
        Assert.All(spawner.unitsList, u => Assert.Equal(u.GatherPosition!.Position, u.Transform.Position));
        Assert.Equal(ConstantContainer.EnemyLandCommander, commander.GameObject.Name);
        // Lookout: half the first-to-last cell distance plus 1.5.
        Assert.Equal(MathF.Sqrt(8f) * 0.5f + 1.5f, commander.DetectionCollider!.radius, 4);
    }

    [Fact]
    public void A_block_without_data_makes_and_counts_every_cell_of_its_grid()
    {
        // Null data makes AddBlock clear bUseDataForSpawn, so the 2 by 2 grid alone decides the
        // number: four units.
        var spawner = AddBlock(AddWave(), new Vector3(0f, 0f, 30f), null, grid: new Vector2(2, 2));
        var manager = AddManager(countdown: 0f);
        Assert.True(RunUntil(() => manager.bWaveRunning && !spawner.IsSpawning && spawner.unitsList.Count > 0, 3f));
        Assert.Equal((4, 4), (spawner.unitsList.Count, manager.TotalUnitCountInWave));
    }

    [Fact]
    public void A_none_spawner_switches_itself_off_and_makes_nothing_even_when_asked()
    {
        var wave = AddWave();
        var off = AddBlock(wave, new Vector3(0f, 0f, 30f), Data(2, 1, R, R), kind: EUnitType.EUT_NONE);
        // This second block gives the wave one real unit, so the wave can run. A total of 1 then
        // shows that the two filled cells of the switched-off block were not counted.
        AddBlock(wave, new Vector3(6f, 0f, 30f), Data(1, 1, R));
        var manager = AddManager(countdown: 0f);
        Assert.True(RunUntil(() => manager.bWaveRunning, 3f));

        // Asked directly, past the wave manager, to show that the block itself refuses.
        off.GenerateUnits();
        Run(0.5f);
        Assert.True(off.IsSwitchedOff);
        Assert.False(off.GameObject.ActiveSelf);
        Assert.Null(off.currentCommander);
        Assert.Equal(1, manager.TotalUnitCountInWave);
        Assert.Empty(off.cellPositionsList);
    }

    [Fact]
    public void A_block_larger_than_the_pause_before_the_next_is_still_made_in_full()
    {
        // At one unit a frame 25 cells take many frames, while betweenBlocks is 0, so the next
        // block's turn comes before this one is finished.
        var cells = Enumerable.Repeat(R, 25).ToArray();
        var wave = AddWave();
        var big = AddBlock(wave, new Vector3(0f, 0f, 30f), Data(5, 5, cells));
        AddBlock(wave, new Vector3(12f, 0f, 30f), Data(1, 1, R));
        var manager = AddManager(countdown: 0f, betweenBlocks: 0f);

        Assert.True(RunUntil(() => LiveUnits().Count == 26, 5f));
        Assert.Equal(26, manager.TotalUnitCountInWave);
        // The one win must come after all 26 deaths; a unit missing from the count would raise it
        // early or twice.
        KillAll();
        Assert.Equal(new[] { "win" }, events);
    }

    /// <summary>
    /// Units carry the squad tag and their commander carries the unit tag, so the two arguments are
    /// not interchangeable.
    /// </summary>
    [Theory]
    [InlineData(false, ConstantContainer.EnemySquadTag, ConstantContainer.EnemyUnitTag)]
    [InlineData(true, ConstantContainer.PlayerSquadTag, ConstantContainer.PlayerUnitTag)]
    public void Units_take_the_tag_and_colour_of_their_blocks_side(bool player, string unitTag, string commanderTag)
    {
        // No wave and no wave manager here: managed: false lets the block spawn by itself. The
        // manager read below is the fixture's own, not a TDWaveManager as in the tests above.
        var spawner = AddBlock(null, new Vector3(0f, 0f, 30f), Data(2, 1, R, R), player: player, managed: false);
        Run(0.3f);

        Assert.Equal(2, spawner.unitsList.Count);
        Assert.Equal(commanderTag, spawner.currentCommander!.Tag);
        Assert.Equal(player, spawner.currentCommander.IsPlayerUnit);
        var side = player ? blue : red;
        foreach (var unit in spawner.unitsList)
        {
            Assert.Equal(unitTag, unit.Tag);
            // A unit without a mesh renderer passes, because the fallback is the expected material
            // itself.
            Assert.Same(side, unit.GetComponentInChildren<MeshRenderer>()?.material ?? side);
            // Only the enemy's fallen leave hammers, and only the enemy's living are the aircraft's targets.
            Assert.Equal(!player, unit.GetComponent<Spoils>() is { spoilType: ESpoilType.EST_Hammer });
            Assert.Equal(!player, manager.EnemyList.Contains(unit.UnitHealthComponent!));
        }
        // Death must take an enemy out of the target list at once, with no step in between. A
        // player's unit was never in it.
        Kill(spawner.unitsList[0]);
        Assert.DoesNotContain(spawner.unitsList[0].UnitHealthComponent!, manager.EnemyList);
    }

    [Fact]
    public void A_marching_block_sets_off_for_the_players_headquarters_once_its_last_unit_is_in()
    {
        var spawner = AddBlock(null, new Vector3(0f, 0f, 30f), Data(2, 2, R, R, R, R), stationary: false, managed: false);
        // Exactly one step, so that the block is caught between its first unit and its fourth.
        world.Step(Dt);
        // One unit a frame; the commander waits for the last.
        Assert.True(spawner.IsSpawning);
        Assert.Equal(ECommenderStates.ECS_Wait, spawner.currentCommander!.commenderState);
        Assert.True(RunUntil(() => !spawner.IsSpawning, 2f));
        Run(2f);
        var commander = spawner.currentCommander!;
        Assert.Same(playerHQ.Transform, commander.CurrentTarget);
        // The block stands at z 30 and the headquarters at z -40, so marching lowers z; below 29
        // the commander is clearly under way.
        Assert.True(commander.Transform.Position.Z < 29f);
        Assert.All(spawner.unitsList, u => Assert.True(u.GetComponent<UnitStateMachine>()!.bCanMoveToEnemy));
    }
}

/// <summary>
/// Follows one unit through death, rest and reuse across two waves, where anything left over from
/// its first life would spoil the second wave's count.
/// </summary>
public sealed class WaveUnitReuseTests : WavesFixture
{
    [Fact]
    public void A_fallen_unit_serves_the_next_wave_from_the_pool_and_counts_for_that_wave_alone()
    {
        var first = AddWave();
        var second = AddWave();
        var a = AddBlock(first, new Vector3(0f, 0f, 30f), Data(1, 1, R));
        AddBlock(second, new Vector3(0f, 0f, 30f), Data(1, 1, R));
        // Longer than a fallen unit's rest, so it is idle again when the second wave is made.
        var waves = AddManager(countdown: UnitPool.RestSeconds + 1f);
        Assert.True(RunUntil(() => waves.bWaveRunning && a.unitsList.Count == 1, 8f));
        var unit = a.unitsList[0];
        // Read once the first wave's unit exists; an unchanged count later proves that the second
        // wave built nothing new.
        var built = UnitPool.Of(world).BuiltCount;

        Kill(unit);
        // The second wave's unit is the same one, rested and taken back, counting for wave 1.
        Assert.True(RunUntil(() => waves.currentWaveIndex == 1 && waves.bWaveRunning && LiveUnits().Count == 1, UnitPool.RestSeconds + 5f));
        Run(0.1f);
        Assert.Same(unit, LiveUnits().Single());
        Assert.Equal(built, UnitPool.Of(world).BuiltCount);
        var td = unit.GetComponent<TowerDefenseUnit>()!;
        // Reuse has to move the wave index on to 1 and clear IsReported, or this unit's second
        // death would not count for its new wave.
        Assert.Equal((1, false), (td.waveIndex, td.IsReported));
        // Looks for a second TowerDefenseUnit, which reuse would leave behind if it added a marker
        // instead of renewing the one already there.
        var marks = new List<TowerDefenseUnit>();
        unit.GameObject.GetComponents(marks);
        Assert.Single(marks);
        Assert.Contains(unit.UnitHealthComponent!, manager.EnemyList); // a target again

        // The first death raised no win because a wave was still to come; this one ends the last
        // wave, so the list holds a single win.
        Kill(unit);
        Assert.Equal(new[] { "win" }, events);
    }
}
