/*
 * Checks how damage is settled for bullets and missiles from a small weapons pool while a
 * LevelDifficulty in the same world sets enemy damage to 1.5. A bullet gets its final figure in
 * Prepare from its owner's tag, whereas a missile uses the damageScale set on it after Init.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.weapons;

/// <summary>The level's difficulty raises what the enemy's bullets and missiles deal, never the player's or the drones'.</summary>
public sealed class EnemyDamageTests : IDisposable
{
    readonly WeaponsWorld w = new(poolSize: 4);

    public EnemyDamageTests() =>
        w.World.CreateObject("difficulty").AddComponent(new LevelDifficulty
        {
            level = 1,
            curve = new DifficultyCurve { levelsPerRound = 1, levels = [new() { enemyDamage = 1.5f }], rounds = [new()] },
        });

    public void Dispose() => w.Dispose();

    [Theory]
    // authored: the settings' damage plus the bonus of 5
    [InlineData("PlayerAircraft", 15f)]
    [InlineData("UAV", 7f)]
    [InlineData("EnemyAircraft", 13.5f)]
    public void Only_an_enemy_owners_bullets_hit_harder(string owner, float damage)
    {
        var go = w.World.CreateObject(owner);
        go.Tag = owner;
        w.World.CreateObject("Collider", go.Transform).AddComponent(new SphereCollider { radius = 1f });
        var bullet = w.Pool!.GetItemFromPool(EPoolItemType.ABullet)!;
        bullet.SetActive(true);
        var b = bullet.GetComponent<Bullet>()!;
        // The cases differ only in the owner's tag, and the damage is read before the bullet flies
        // or hits anything.
        b.Prepare(Vector3.UnitZ, 0f, true, true, 5f, go);
        Assert.Equal(damage, b.currentDamage, 4);
    }

    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(1.5f, 85f)]
    public void A_missile_blast_deals_what_its_launcher_set_and_a_new_launch_starts_from_the_authored_damage(float scale, float health)
    {
        var target = w.Enemy(new Vector3(0, 0, 10), "target", tag: "PlayerSquad");
        var go = w.Pool!.GetItemFromPool(EPoolItemType.Missile)!;
        go.Tag = ConstantContainer.EnemyMissileTag;
        go.Transform.Position = new Vector3(0, 10, 10);
        go.Transform.Rotation = MathEx.LookRotation(-Vector3.UnitY);
        go.SetActive(true);
        var missile = go.GetComponent<Missile>()!;
        missile.damageScale = 3f;
        missile.Init(null);
        // Init clears the 3 left on the missile, so a launcher must set its scale after Init or
        // lose it.
        Assert.Equal(1f, missile.damageScale);
        missile.damageScale = scale;
        w.StepSeconds(1.5f);
        Assert.False(missile.Alive);
        // Both rows fit 100 health less 10 times the scale: 90 at 1 and 85 at 1.5.
        Assert.Equal(health, target.Health);
    }
}
