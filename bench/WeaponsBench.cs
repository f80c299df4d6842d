using System.Diagnostics;
using System.Numerics;
using Engine;

/// <summary>
/// One frame of the first level, headless, with 300 bullets and 50 missiles kept in flight: bullets
/// fired from above at the open ground of the player's half (they land, flash and go home), straight
/// missiles diving at it and homing missiles chasing markers there.
/// </summary>
public static class WeaponsBench
{
    const int Bullets = 300;
    const int Missiles = 50;

    public static void Run(Action<string, double, string> report)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-bench-weapons-" + Environment.ProcessId);
        using var session = GameSession.Create(new GameOptions { Scene = 3, DataDir = dataDir });
        if (!session.Start()) throw new InvalidOperationException(session.World.Scenes.LastError);
        const float dt = 1f / 60f;
        var world = session.World;
        for (var i = 0; i < 30; i++) session.Step(dt);

        var pool = PoolManager.Instance ?? throw new InvalidOperationException("the level has no pools");
        // The level's pools hold 100 player bullets; the bench's own extra copies join the same pool.
        var template = world.Content!.GetPrefab("prefabs/pool/AircraftBullet");
        for (var i = 0; i < Bullets; i++)
        {
            var go = template.Instantiate(world, PoolManager.ParkingPosition, Quaternion.Identity);
            go.GetComponent<Bullet>()!.PoolKind = EPoolItemType.ABullet;
            go.GetComponent<Bullet>()!.Init();
            go.SetActive(false);
            pool.ReinsertToPool(EPoolItemType.ABullet, go);
        }
        var owner = GameManager.instance!.PlayerAircraft!.GameObject;
        var markers = new GameObject[8];
        for (var i = 0; i < markers.Length; i++)
        {
            markers[i] = world.CreateObject("BenchMarker" + i);
            markers[i].Transform.Position = new Vector3(-40f + i * 11f, 0f, -45f);
        }

        var bullets = new List<Bullet>(Bullets);
        var missiles = new List<MissileBase>(Missiles);
        var random = world.Random;

        void TopUp()
        {
            for (var i = bullets.Count - 1; i >= 0; i--)
                if (!bullets[i].GameObject.ActiveSelf) { bullets[i] = bullets[^1]; bullets.RemoveAt(bullets.Count - 1); }
            for (var i = missiles.Count - 1; i >= 0; i--)
                if (!missiles[i].GameObject.ActiveSelf) { missiles[i] = missiles[^1]; missiles.RemoveAt(missiles.Count - 1); }

            while (bullets.Count < Bullets && pool.GetItemFromPool(EPoolItemType.ABullet) is { } go)
            {
                var from = new Vector3(random.Range(-50f, 50f), 40f, random.Range(-70f, -20f));
                var to = new Vector3(random.Range(-50f, 50f), 0f, random.Range(-70f, -20f));
                go.Transform.Position = from;
                go.SetActive(true);
                var bullet = go.GetComponent<Bullet>()!;
                bullet.Prepare((to - from).Normalized() * 100f, 0f, true, true, 5f, owner);
                bullets.Add(bullet);
            }
            while (missiles.Count < Missiles)
            {
                var homing = missiles.Count % 2 == 0;
                var go = pool.GetItemFromPool(homing ? EPoolItemType.HomingMissile : EPoolItemType.Missile);
                if (go == null) break;
                var from = new Vector3(random.Range(-50f, 50f), 30f, random.Range(-80f, -30f));
                var marker = markers[random.Range(0, markers.Length)];
                go.Tag = ConstantContainer.PlayerMissileTag;
                go.Transform.Position = from;
                go.Transform.Rotation = MathEx.LookRotation(marker.Transform.Position - from);
                var missile = go.GetComponent<MissileBase>()!;
                if (missile is HomingMissile h) h.SetTarget(marker, false, 0f);
                go.SetActive(true);
                missile.Init(owner);
                missiles.Add(missile);
            }
        }

        // Long enough for every pooled object to have flown, so the frame below is steady play.
        for (var i = 0; i < 3000; i++)
        {
            TopUp();
            session.Step(dt);
        }

        const int frames = 1200;
        var samples = new double[frames];
        var inFlight = 0L;
        // Every frame of this storm fires pooled bullets (enabling them), so none is steady: all bytes count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            TopUp();
            session.Step(dt);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            inFlight += bullets.Count + missiles.Count;
        }
        // Read before sorting: the first sort of a double array makes its helper.
        var allocated = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Array.Sort(samples);
        report("weapons.frame_300_bullets", samples[frames / 2], "ms");
        report("weapons.frame_300_bullets_p99", samples[frames * 99 / 100], "ms");
        report("weapons.frame_300_bullets_allocated", allocated, "bytes");
        report("weapons.frame_300_bullets_in_flight", (double)inFlight / frames, "objects");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
