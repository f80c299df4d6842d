using System.Numerics;

namespace Game.Tests.waves;

/// <summary>The level's difficulty grows the enemy's wave blocks and raises their units; the player's blocks stay as authored.</summary>
public sealed class WaveDifficultyTests : WavesFixture
{
    void Difficulty(float waveSize, int unitLevel, float health) =>
        Add("difficulty", new LevelDifficulty
        {
            level = 1,
            curve = new DifficultyCurve
            {
                levelsPerRound = 1,
                levels = [new() { waveSize = waveSize, unitLevel = unitLevel, enemyHealth = health }],
                rounds = [new()],
            },
        });

    [Fact]
    public void A_bigger_wave_repeats_the_blocks_pattern_row_after_row_and_counts_what_it_makes()
    {
        Difficulty(waveSize: 1.5f, unitLevel: 2, health: 1.5f);
        var wave = AddWave();
        var enemy = AddBlock(wave, new Vector3(0f, 0f, 30f), Data(3, 2, R, N, R, N, R, N));
        var mine = AddBlock(wave, new Vector3(0f, 0f, -20f), Data(3, 2, R, N, R, N, R, N), player: true);
        var manager = AddManager(countdown: 0f);
        Assert.True(RunUntil(() => manager.bWaveRunning && !enemy.IsSpawning && enemy.unitsList.Count > 0, 3f));

        // Two rows of three grow to three: cells 6 to 8 repeat cells 0 to 2.
        Assert.Equal(9, enemy.currentCommander!.PositionGoHolder.ChildCount);
        Assert.Equal(new[] { "Pos_0", "Pos_2", "Pos_4", "Pos_6", "Pos_8" }, enemy.unitsList.Select(u => u.GatherPosition!.GameObject.Name));
        Assert.Equal(5, manager.TotalUnitCountInWave);
        RunUntil(() => !mine.IsSpawning && mine.unitsList.Count > 0, 3f);
        Assert.Equal(3, mine.unitsList.Count);

        // Level 1 of the block plus 2 for the enemy, and half as much health again on top.
        var a = enemy.unitsList[0].UnitAttributes!;
        var p = mine.unitsList[0].UnitAttributes!;
        var m = a.unitLevelMulti;
        Assert.Equal(p.health / (1f + m) * (1f + 3f * m) * 1.5f, a.health, 3);
        Assert.Equal(p.damage / (1f + m) * (1f + 3f * m), a.damage, 3);
        Assert.Equal(a.health, enemy.unitsList[0].UnitHealthComponent!.MaxHealth, 3);
    }

    [Theory]
    [InlineData(2, 1f, 2)]
    [InlineData(2, 1.3f, 3)]
    [InlineData(3, 1.34f, 5)]
    [InlineData(1, 0.5f, 1)]
    [InlineData(40, 2f, 64)]
    public void Rows_grow_by_the_wave_size_rounded_up_within_the_grid_limit(int rows, float size, int expected) =>
        Assert.Equal(expected, TDUnitSpawner.ScaledRows(rows, size));
}
