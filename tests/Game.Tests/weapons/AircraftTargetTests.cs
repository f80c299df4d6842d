/*
 * Checks that AircraftTarget keeps a health component in the manager's EnemyList or
 * PlayerAssetsList only while it is active and alive. Each test gets its object from Target,
 * changes its state and reads the sets, with a further step only where destruction needs one.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.weapons;

/// <summary>Targets enter their side's set on their first frame and leave it the moment they can no longer be shot.</summary>
public class AircraftTargetTests : IDisposable
{
    readonly WeaponsWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Passing register: false leaves the joining to AircraftTarget, and the step gives that
    /// component its first frame; without it the sets would still lack the target.
    /// </summary>
    HealthComponent Target(string tag)
    {
        var h = w.Enemy(new Vector3(0, 0, 20), tag: tag, register: false);
        h.GameObject.AddComponent<AircraftTarget>();
        w.Step();
        return h;
    }

    [Theory]
    [InlineData("EnemyUnit", false)]
    [InlineData("PlayerUnit", true)]
    public void A_target_joins_its_sides_set_and_leaves_it_at_death(string tag, bool player)
    {
        var h = Target(tag);
        var set = player ? w.Gm.PlayerAssetsList : w.Gm.EnemyList;
        var other = player ? w.Gm.EnemyList : w.Gm.PlayerAssetsList;
        Assert.Contains(h, set);
        Assert.DoesNotContain(h, other);
        h.DamageHealth(1000f);
        Assert.DoesNotContain(h, set);
    }

    [Fact]
    public void A_deactivated_target_leaves_the_set_at_once_and_returns_when_shown_alive()
    {
        var h = Target("EnemyUnit");
        h.GameObject.SetActive(false);
        Assert.DoesNotContain(h, w.Gm.EnemyList);
        h.GameObject.SetActive(true);
        Assert.Contains(h, w.Gm.EnemyList);

        // Killed first, then hidden and shown: activation alone must not bring a dead target back.
        h.DamageHealth(1000f);
        h.GameObject.SetActive(false);
        h.GameObject.SetActive(true);
        Assert.DoesNotContain(h, w.Gm.EnemyList);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_set_within_the_frame()
    {
        var h = Target("EnemyUnit");
        w.World.Destroy(h.GameObject);
        // Destruction is checked after a step, unlike death and deactivation, which must act at
        // once.
        w.Step();
        Assert.DoesNotContain(h, w.Gm.EnemyList);
    }
}
