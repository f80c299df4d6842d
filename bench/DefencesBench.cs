using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// One frame of the first level, headless, with 40 more towers and turrets (gun towers, missile towers,
/// anti-aircraft turrets) on the battlefield and an aircraft-like body circling over them at the flight
/// height, so every volume keeps seeing it, turning, firing and launching missiles.
/// </summary>
public static class DefencesBench
{
    public static void Run(Action<string, double, string> report)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-bench-defences-" + Environment.ProcessId);
        using var session = GameSession.Create(new GameOptions { Scene = 3, DataDir = dataDir });
        if (!session.Start()) throw new InvalidOperationException(session.World.Scenes.LastError);
        const float dt = 1f / 60f;
        var world = session.World;
        for (var i = 0; i < 30; i++) session.Step(dt);

        var kinds = new[] { "prefabs/defences/EnemyGunTower", "prefabs/defences/EnemyAntiAircraftTurret", "prefabs/defences/EnemyMissileTower", "prefabs/defences/EnemyGunTower" };
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector3(-42f + (i % 8) * 12f, 0f, -24f + (i / 8) * 12f);
            world.Content!.GetPrefab(kinds[i % kinds.Length]).Instantiate(world, at, Quaternion.Identity);
        }
        // A stand-in for the flying aircraft that never dies, so the defences never stop.
        var body = world.CreateObject("BenchAircraft");
        body.Tag = ConstantContainer.PlayerAircraftTag;
        body.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        world.CreateObject("Collider", body.Transform).AddComponent(new CapsuleCollider { radius = 1.2f, height = 5f, direction = CapsuleDirection.Z });
        var health = (HealthComponent)body.AddComponent(new HealthComponent { maxHealth = 1_000_000f });
        var angle = 0f;
        void Fly()
        {
            angle += dt * 0.25f;
            body.Transform.Position = new Vector3(MathF.Cos(angle) * 30f, 9.5f, MathF.Sin(angle) * 20f);
            health.SetCurrentHealth(1_000_000f);
        }

        for (var i = 0; i < 1800; i++)
        {
            Fly();
            session.Step(dt);
        }

        const int frames = 1200;
        var samples = new double[frames];
        var steady = new SteadyMark(session.World);
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Fly();
            session.Step(dt);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(samples);
        report("defences.frame_40_defences", samples[frames / 2], "ms");
        report("defences.frame_40_defences_p99", samples[frames * 99 / 100], "ms");
        report("defences.frame_40_defences_allocated", steady.BytesPerFrame, "bytes");
        report("defences.frame_40_defences_steady", steady.SteadyPercent(frames), "%");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
