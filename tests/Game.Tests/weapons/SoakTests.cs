/*
 * Stresses the object pools with 20000 bullets and 2000 missiles aimed at circling targets, then
 * proves that none was lost or returned twice. Each frame moves the targets, fires a batch and
 * steps the world; a shot counts only if the pool had an object for it. When the quota is met, a
 * quiet spell lets everything land, and the pools are emptied one by one to compare their contents
 * with their size. The fixture's random generator is seeded, so the choice of shots is repeatable.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.weapons;

/// <summary>Many shots at moving targets: every pooled bullet and missile comes home exactly once.</summary>
public class SoakTests : IDisposable
{
    /// <summary>
    /// Used for the missile pools too, as AddPool takes a single size for bullets and missiles.
    /// </summary>
    const int BulletPool = 150;
    readonly WeaponsWorld w = new();
    readonly List<HealthComponent> targets = new();

    public SoakTests()
    {
        // Short lives keep objects circulating. The settings are changed before AddPool, so the
        // pools are built with them.
        w.PlayerBullets.lifeSpan = 0.6f;
        w.EnemyBullets.lifeSpan = 0.6f;
        w.MissileSettings.lifeSpan = 1.2f;
        w.MissileSettings.speed = 30f;
        w.AddPool(BulletPool);
        for (var i = 0; i < 8; i++)
        {
            // Tags alternate so that both the player's and the enemy's shots find opponents, and
            // the huge health keeps the targets alive throughout.
            var t = w.Enemy(Vector3.Zero, "target " + i, health: 1e6f, tag: i % 2 == 0 ? "EnemySquad" : "PlayerSquad");
            targets.Add(t);
        }
    }

    public void Dispose() => w.Dispose();

    void MoveTargets()
    {
        for (var i = 0; i < targets.Count; i++)
        {
            // Each target runs its own circle of radius 20 around (0, 0, 30), starting i radians
            // in: target 0 turns at 0.6 rad/s, target 7 at 1.3.
            var a = w.Now * (0.6f + 0.1f * i) + i;
            targets[i].Transform.Position = new Vector3(MathF.Cos(a) * 20f, 0f, 30f + MathF.Sin(a) * 20f);
        }
    }

    bool FireBullet(GameObject owner, EPoolItemType kind)
    {
        var go = w.Pool!.GetItemFromPool(kind);
        // An empty pool is expected: six bullets of a kind per frame over a full life of 36 frames
        // would need 216 objects, more than the 150 there are. The caller does not count the shot
        // and tries again later.
        if (go == null) return false;
        var r = w.World.Random;
        var from = new Vector3(r.Range(-30f, 30f), 12f, r.Range(0f, 40f));
        // The scatter of up to 3 units makes some shots miss, so bullets that time out are covered
        // as well as hits.
        var target = targets[r.Range(0, targets.Count)].Transform.Position + new Vector3(r.Range(-3f, 3f), 1f, r.Range(-3f, 3f));
        go.Transform.Position = from;
        go.SetActive(true);
        go.GetComponent<Bullet>()!.Prepare((target - from).Normalized() * 100f, 0f, true, true, 5f, owner);
        return true;
    }

    bool FireMissile(GameObject owner, EPoolItemType kind)
    {
        var go = w.Pool!.GetItemFromPool(kind);
        if (go == null) return false;
        var r = w.World.Random;
        var target = targets[r.Range(0, targets.Count)];
        var from = new Vector3(r.Range(-30f, 30f), 14f, r.Range(-10f, 10f));
        go.Tag = kind == EPoolItemType.AntiAircraft_HM ? "EnemyMissile" : "PlayerMissile";
        go.Transform.Position = from;
        go.Transform.Rotation = MathEx.LookRotation(target.Transform.Position - from);
        var missile = go.GetComponent<MissileBase>()!;
        // Must precede activation and Init. About three in ten homing shots set the flag, which
        // mixes both ways of targeting.
        if (missile is HomingMissile homing) homing.SetTarget(target.GameObject, r.Value < 0.3f, 4f);
        go.SetActive(true);
        missile.Init(owner);
        return true;
    }

    [Fact]
    public void Twenty_thousand_bullets_and_two_thousand_missiles_all_come_back_once()
    {
        var player = w.World.CreateObject("PlayerAircraft");
        player.Tag = "PlayerAircraft";
        var enemy = w.World.CreateObject("EnemyAircraft");
        enemy.Tag = "EnemyAircraft";
        var bulletKinds = new[] { EPoolItemType.ABullet, EPoolItemType.EnemyAircraftBullet };
        var missileKinds = new[] { EPoolItemType.Missile, EPoolItemType.HomingMissile, EPoolItemType.AntiAircraft_HM };

        int bullets = 0, missiles = 0, frames = 0;
        // The frame cap ends the run if the pools dry up for good; the count check below then
        // fails.
        while ((bullets < 20000 || missiles < 2000) && frames < 20000)
        {
            MoveTargets();
            for (var i = 0; i < 12 && bullets < 20000; i++)
            {
                var kind = bulletKinds[i % 2];
                if (FireBullet(kind == EPoolItemType.ABullet ? player : enemy, kind)) bullets++;
            }
            for (var i = 0; i < 3 && missiles < 2000; i++)
            {
                // Each full batch holds one missile of each kind, and the starting kind shifts
                // with the frame.
                var kind = missileKinds[(frames + i) % 3];
                if (FireMissile(kind == EPoolItemType.AntiAircraft_HM ? enemy : player, kind)) missiles++;
            }
            w.Step();
            frames++;
        }
        Assert.Equal((20000, 2000), (bullets, missiles));
        Assert.True(targets.Sum(t => t.MaxHealth - t.Health) > 0f, "the shots hit their targets");

        // Four seconds outlast the longest life, 1.2 s, and the 0.5 s blast particles.
        w.StepSeconds(4f); // everything in flight lands, times out or finishes its blast

        foreach (var (kind, size) in new[]
                 {
                     (EPoolItemType.ABullet, BulletPool), (EPoolItemType.EnemyAircraftBullet, BulletPool),
                     (EPoolItemType.Missile, BulletPool), (EPoolItemType.HomingMissile, BulletPool), (EPoolItemType.AntiAircraft_HM, BulletPool),
                 })
        {
            // The kind is on both sides of the comparison just so that a failure names it.
            Assert.Equal((kind, size), (kind, w.Pool!.IdleCount(kind)));
            var taken = new HashSet<GameObject>();
            // Add returns false for an object already taken, which exposes a double return that
            // the count alone might miss. The null below shows that nothing is left over.
            for (var i = 0; i < size; i++) Assert.True(taken.Add(w.Pool.GetItemFromPool(kind)!), $"{kind} handed out an object twice");
            Assert.Null(w.Pool.GetItemFromPool(kind));
            Assert.All(taken, go => Assert.False(go.ActiveSelf));
        }
    }
}
