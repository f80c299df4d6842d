using System.Numerics;
using Engine;

namespace Game.Tests.drones;

/// <summary>
/// Ten minutes of game time on the first level as authored: the bot flies its rounds with its gun and
/// missile drones against the towers and both kinds of turret, while an enemy fighter patrols the enemy
/// base (a new one whenever the last is shot down), and every few minutes the aircraft itself is shot
/// down. Both headquarters hold and the defences are armoured, so the fight lasts. Afterwards nothing pooled is lost and no routine has piled up.
/// </summary>
[Trait("Category", "Soak")]
public sealed class AirWarSoakTests : IDisposable
{
    const float Minutes = 10f;
    readonly GameRun run = new();

    public void Dispose()
    {
        run.Dispose();
    }

    static readonly EPoolItemType[] Projectiles =
    {
        EPoolItemType.ABullet, EPoolItemType.EnemyAircraftBullet, EPoolItemType.Missile, EPoolItemType.HomingMissile, EPoolItemType.AntiAircraft_HM,
    };

    static void Armour(HealthComponent? health, float amount)
    {
        if (health == null) return;
        health.UpgradeHealth(amount);
        health.SetCurrentHealth(amount);
    }

    [Fact]
    public void Ten_minutes_of_air_war_lose_no_pooled_object_and_pile_up_no_routine()
    {
        var session = run.StartWithBot(new GameOptions { Scene = 3, Seed = 11, Aircraft = EAircraftType.EAT_AirPlane });
        var world = session.World;
        run.Run(1f);

        var gm = GameManager.instance!;
        var pool = PoolManager.Instance!;
        foreach (var hq in world.FindObjectsOfType<Headquaters>()) Armour(hq.GetComponent<HealthComponent>(), 1e9f);
        foreach (var tower in world.FindObjectsOfType<Tower>()) Armour(tower.GetComponent<HealthComponent>(), 4000f);
        foreach (var turret in world.FindObjectsOfType<TurretBase>()) Armour(turret.GetComponent<HealthComponent>(), 4000f);
        Assert.NotEmpty(world.FindObjectsOfType<Turret_AntiAircraft>());
        Assert.NotEmpty(world.FindObjectsOfType<Turret_MachineGun>());
        var drones = world.FindObjectsOfType<UAVController>();
        Assert.Equal(2, drones.Count);

        var fighter = world.Content!.GetPrefab("prefabs/defences/EnemyAircraft");
        var patrol = world.CreateObject("SoakPatrol");
        foreach (var p in new[] { new Vector3(-30, 9.5f, 70), new Vector3(30, 9.5f, 70), new Vector3(30, 9.5f, 100), new Vector3(-30, 9.5f, 100) })
            world.CreateObject("Point", patrol.Transform).Transform.Position = p;
        NPCAircraftController? enemy = null;
        var fighters = 0;
        void EnsureFighter()
        {
            if (enemy.Exists() && enemy!.GameObject.ActiveInHierarchy && enemy.GetComponent<HealthComponent>() is { IsAlive: true }) return;
            var go = fighter.Instantiate(world, new Vector3(-30, 9.5f, 70), Quaternion.Identity);
            enemy = go.GetComponent<NPCAircraftController>()!;
            var route = patrol.GetComponent<AIAircraftPatrolController>();
            if (route != null) world.Destroy(route);
            patrol.AddComponent(new AIAircraftPatrolController { aircraftToManage = enemy, minDistToPatrolPoint = 2f });
            fighters++;
        }
        EnsureFighter();

        int droneShots = 0, enemyShots = 0, aircraftHits = 0;
        var lastShot = new float[drones.Count];
        var early = 0;
        var late = 0;
        var health = gm.PlayerAircraftHealthComp!;
        health.OnReceiveHit += () => aircraftHits++;
        var idleEnemyBullets = pool.IdleCount(EPoolItemType.EnemyAircraftBullet);
        var next = 20f;
        var nextCrash = 150f;
        var crashes = 0;
        var rebuiltAfterCrash = 0;
        var crashed = false;
        run.Run(Minutes * 60f, () =>
        {
            var t = run.Now;
            if (t >= next)
            {
                next += 20f;
                EnsureFighter();
            }
            // Now and then the aircraft is shot down in flight: its drones fall with it and come back with it.
            if (t >= nextCrash && health.IsAlive && drones.All(x => x.IsWorking))
            {
                nextCrash += 150f;
                health.DamageHealth(1e6f);
                crashes++;
                crashed = true;
            }
            if (crashed && drones.All(x => x.IsWorking))
            {
                crashed = false;
                rebuiltAfterCrash++;
            }
            for (var i = 0; i < drones.Count; i++)
            {
                var shot = drones[i].WeaponsArray[0] is AircraftWeapon g ? g.ReadyTime : 0f;
                if (shot != lastShot[i]) droneShots++;
                lastShot[i] = shot;
            }
            var idle = pool.IdleCount(EPoolItemType.EnemyAircraftBullet);
            if (idle < idleEnemyBullets) enemyShots++;
            idleEnemyBullets = idle;
            // The routines of a steady fight, early and late: a leak grows with every round flown. Pickups
            // left where the aircraft never flies each wait with one routine of their own, so they do not count.
            if (world.Time.FrameCount % 30 != 0) return;
            var routines = world.Routines.Count - WaitingPickups(world);
            if (t is >= 120f and < 240f) early = Math.Max(early, routines);
            if (t >= Minutes * 60f - 120f) late = Math.Max(late, routines);
        });

        Assert.False(gm.IsGameOver, "the level ended early");
        Assert.True(droneShots > 50, $"the drones fired {droneShots} times");
        Assert.True(enemyShots > 0 && fighters > 1, $"enemy fighters: {fighters}, their shots {enemyShots}");
        Assert.True(aircraftHits > 20, $"the aircraft was hit {aircraftHits} times");
        Assert.True(crashes >= 3 && rebuiltAfterCrash >= crashes - 1, $"{crashes} crashes, drones back after {rebuiltAfterCrash}");
        Assert.True(late <= early + 8, $"routines: {early} at minutes 2-4, {late} in the last two");

        AssertNothingLost(world, pool);

        // Stop the war: every shooter goes, and whatever is in flight lands, times out or finishes its blast.
        session.World.Input.Source = new ScriptedInput();
        foreach (var c in world.FindObjectsOfType<Tower>()) c.GameObject.SetActive(false);
        foreach (var c in world.FindObjectsOfType<TurretBase>()) c.GameObject.SetActive(false);
        foreach (var c in world.FindObjectsOfType<NPCAircraftController>()) c.GameObject.SetActive(false);
        foreach (var c in world.FindObjectsOfType<UAVController>()) c.GameObject.SetActive(false);
        gm.PlayerAircraft!.GameObject.SetActive(false);
        run.Run(8f);
        foreach (var kind in Projectiles) Assert.Equal((kind, pool.CreatedCount(kind)), (kind, pool.IdleCount(kind)));
        AssertNothingLost(world, pool);
    }

    static int WaitingPickups(World world)
    {
        var n = 0;
        foreach (var r in world.FindObjectsOfType<Resource>())
            if (r.GameObject.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Every pooled bullet and missile is either parked in its pool's queue or out and active: none lost, none twice.</summary>
    static void AssertNothingLost(World world, PoolManager pool)
    {
        foreach (var kind in Projectiles)
        {
            var all = 0;
            var active = 0;
            foreach (var b in world.FindObjectsOfType<Bullet>(includeInactive: true))
                if (b.PoolKind == kind) { all++; if (b.GameObject.ActiveInHierarchy) active++; }
            foreach (var m in world.FindObjectsOfType<MissileBase>(includeInactive: true))
                if (m.PoolKind == kind) { all++; if (m.GameObject.ActiveInHierarchy) active++; }
            Assert.Equal((kind, pool.CreatedCount(kind)), (kind, all));
            Assert.Equal((kind, all), (kind, pool.IdleCount(kind) + active));
        }
    }
}
