/*
 * Checks that a tower bought by paid levels stays silent until the first payment and then hits
 * harder with each level up to its maximum. The test measures the health an enemy squad loses in a
 * short window after each payment, so the squad's position and the step times decide what is
 * counted.
 */
using System.Numerics;
using Game.Tests.defences;
using Game.Tests.weapons;

namespace Game.Tests.waves;

public sealed class TowerLevelTests : IDisposable
{
    readonly DefencesWorld d = new();

    public void Dispose() => d.Dispose();

    [Fact]
    public void Paid_levels_show_a_hidden_road_tower_then_make_its_blasts_harder_up_to_the_top()
    {
        var tower = d.Tower(Vector3.Zero, tag: ConstantContainer.PlayerUnitTag, visible: false, damage: 10f);
        var target = tower.GameObject.Add(new TowerLevelTarget { damagePerLevel = 0.5f });
        var reachedMax = 0;
        target.OnReachMax += () => reachedMax++;
        var squad = d.Unit(new Vector3(0f, 0f, 6f), tag: ConstantContainer.EnemySquadTag, health: 200f);

        d.StepSeconds(1.2f);
        Assert.Equal(200f, squad.Health); // still to be bought: silent

        var losses = new List<float>();
        for (var level = 1; level <= 3; level++)
        {
            target.ApplyPaidLevel();
            // Leave the volume and come back, so the tower takes the target afresh at its new level.
            DefencesWorld.Move(squad, new Vector3(0f, 0f, 60f));
            d.Step(2);
            DefencesWorld.Move(squad, new Vector3(0f, 0f, 6f));
            var before = squad.Health;
            d.StepSeconds(0.55f);
            losses.Add(before - squad.Health);
        }

        // One blast fits each window: 10 × (1 + 0.5 × (level - 1)) gives 10, 15 and 20. The sum of
        // 45 leaves the squad alive out of 200.
        Assert.Equal(new[] { 10f, 15f, 20f }, losses);
        Assert.Equal((3, 3, 1), (target.CurrentLevel, target.MaxLevel, reachedMax));
        target.ApplyPaidLevel();
        Assert.Equal((3, 1), (target.CurrentLevel, reachedMax));
    }
}
