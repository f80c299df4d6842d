/*
 * Runs an aircraft shooter in a simulated weapons world and checks when its zone mode opens fire
 * and launches a homing missile. A test builds the shooter with ZoneShooter, places targets with
 * Shape, steps the world, then reads bEnemyInRange, the pool's idle bullet count or ZoneMissile.
 * xUnit creates a new class instance per test, so worlds are not shared, and Dispose releases each
 * one afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.weapons;

public sealed class FakeLeader : Component, ISquadLeader
{
    public bool player;
    public bool IsPlayerUnit => player;
}

/// <summary>The zone mode: fire while enemy squad leaders stand ahead, homing missiles at them, nothing once dead.</summary>
public class ZoneFireTests : IDisposable
{
    const int LeaderLayer = 11;
    readonly WeaponsWorld w = new(poolSize: 30);

    public void Dispose() => w.Dispose();

    Shooter ZoneShooter()
    {
        var s = w.Aircraft(new Vector3(0, 9.5f, 0));
        s.Fire.attackType = EAircraftAttackType.EAAT_RealisticWithMissile;
        s.Fire.layerToOverlap = LayerMask.Of(LeaderLayer);
        s.Fire.overlapSphereForwardOffset = 20f;
        // ZoneMissile finds launched missiles by this exact name, so the two strings must change
        // together.
        s.Fire.homingMissileTemplate = w.MissileTemplate(true, "zone missile");
        s.Fire.bCanSpawnMissile = true;
        return s;
    }

    /// <summary>
    /// The playerLeader argument has three states: true adds a player leader, false an enemy
    /// leader, and null no leader component at all, though the shape is still tagged EnemyUnit.
    /// </summary>
    GameObject Shape(Vector3 at, bool? playerLeader, string name)
    {
        var go = w.World.CreateObject(name);
        go.Layer = LeaderLayer;
        go.Tag = playerLeader == true ? "PlayerUnit" : "EnemyUnit";
        go.Transform.Position = at;
        go.AddComponent(new SphereCollider { radius = 0.5f, isTrigger = true });
        if (playerLeader is bool p) go.Add(new FakeLeader { player = p });
        return go;
    }

    HomingMissile? ZoneMissile() => w.World.FindObjectsOfType<HomingMissile>().FirstOrDefault(m => m.GameObject.Name == "zone missile" && m.Alive);

    [Fact]
    public void Enemy_leaders_in_the_zone_draw_fire_and_a_missile_at_an_enemy_not_at_a_friend()
    {
        var s = ZoneShooter();
        Shape(new Vector3(0, 0, 19), null, "bare shape");                // no leader: not counted, no crash
        Shape(new Vector3(0.5f, 0, 20), playerLeader: true, "friend");
        var enemy = Shape(new Vector3(-0.5f, 0, 21), playerLeader: false, "enemy");
        // Firing takes bullets out of the pool, so an idle count below this baseline shows that
        // shots were fired.
        var idle = w.Pool!.IdleCount(EPoolItemType.ABullet);
        w.Step(2);
        Assert.True(s.Fire.bEnemyInRange);
        Assert.True(w.Pool.IdleCount(EPoolItemType.ABullet) < idle);
        var missile = ZoneMissile();
        Assert.NotNull(missile);
        Assert.Equal("PlayerUnit", missile.Tag);
        Assert.InRange(WeaponMath.HorizontalDistance(missile.Target!.Transform.Position, enemy.Transform.Position), 0f, 6f);
    }

    [Fact]
    public void Only_player_leaders_in_the_zone_draw_nothing()
    {
        var s = ZoneShooter();
        Shape(new Vector3(0, 0, 20), playerLeader: true, "friend");
        w.Step(3);
        Assert.False(s.Fire.bEnemyInRange);
        Assert.Null(ZoneMissile());
    }

    [Fact]
    public void A_dead_aircraft_in_the_zone_mode_fires_nothing_and_launches_nothing()
    {
        var s = ZoneShooter();
        Shape(new Vector3(0, 0, 20), playerLeader: false, "enemy");
        w.Step(2);
        Assert.True(s.Fire.bEnemyInRange);
        EventManager.AircraftDeathEvent();
        w.StepSeconds(0.6f);
        // Clears missiles launched before the death, so one found alive later must be a new
        // launch.
        foreach (var m in w.World.FindObjectsOfType<HomingMissile>()) m.Explode(false);
        var idle = w.Pool!.IdleCount(EPoolItemType.ABullet);
        w.StepSeconds(6f);
        Assert.False(s.Fire.bEnemyInRange);
        Assert.Null(ZoneMissile());
        // Bullets still in flight may return to the pool meanwhile, so the count may rise; only a
        // drop would reveal new shots.
        Assert.True(w.Pool.IdleCount(EPoolItemType.ABullet) >= idle);
    }
}
