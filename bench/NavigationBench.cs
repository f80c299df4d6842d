using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Navigation;

/// <summary>
/// Navigation on a level of the first level's shape (120 x 240 units of ground, 0.5-unit cells, about
/// 40 buildings, towers, turrets and rocks): the bake, then N agents that every frame re-target a
/// goal moving at 2 units/s (each crosses the re-plan threshold about every 15 frames), while a tower
/// in the middle of the field appears or vanishes every 2 seconds so that every agent re-plans.
/// Frame time covers the agents' SetDestination calls and the world step; p99 is the 99th percentile
/// frame (the frames after a toggle, when the planning queue is full, set it).
/// </summary>
public static class NavigationBench
{
    const float Dt = 1f / 60f;
    const int Warmup = 600;
    const int Frames = 1200;
    const int Rounds = 3;

    public static void Run(Action<string, double, string> report)
    {
        report("navigation.bake", BakeMilliseconds(), "ms");
        foreach (var count in new[] { 100, 300, 1000 })
        {
            var (ms, p99, bytes, plans) = Crowd(count);
            report($"navigation.frame_{count}_agents", ms, "ms");
            report($"navigation.frame_{count}_agents_p99", p99, "ms");
            report($"navigation.frame_{count}_agents_allocated", bytes, "bytes");
            report($"navigation.replans_per_frame_{count}_agents", plans, "paths");
        }
    }

    static (World World, NavMeshObstacle Toggled) Level()
    {
        var world = new World(seed: 7);
        var ground = world.CreateObject("ground");
        var surface = ground.AddComponent<NavSurface>();
        surface.size = new Vector3(120f, 0f, 240f);
        foreach (var side in new[] { -1f, 1f })
        {
            Obstacle(world, 0f, 95f * side, 10f, 10f);            // headquarters
            Obstacle(world, -25f, 85f * side, 8f, 6f);            // barracks
            Obstacle(world, 25f, 85f * side, 8f, 6f);             // hangar
            for (var x = -40f; x <= 40f; x += 20f) Obstacle(world, x, 70f * side, 3f, 3f);   // towers
            for (var x = -45f; x <= 45f; x += 30f) Obstacle(world, x, 55f * side, 2f, 2f);   // turrets
            Obstacle(world, -30f * side, -20f * side, 12f, 2f);   // rocks and walls on the field
            Obstacle(world, 35f * side, -30f * side, 4f, 10f);
            Obstacle(world, 15f * side, -40f * side, 8f, 2f);
            Obstacle(world, -8f * side, 25f * side, 3f, 3f);
        }
        Obstacle(world, 0f, 0f, 6f, 6f);
        var toggled = Obstacle(world, 10f, 10f, 4f, 4f);
        world.GetSystem<NavigationSystem>().Bake();
        return (world, toggled);
    }

    static NavMeshObstacle Obstacle(World world, float x, float z, float sx, float sz)
    {
        var go = world.CreateObject("obstacle");
        go.Transform.Position = new Vector3(x, 1.5f, z);
        go.Transform.LocalScale = new Vector3(sx, 3f, sz);
        return go.AddComponent<NavMeshObstacle>();
    }

    static double BakeMilliseconds()
    {
        var (world, _) = Level();
        var nav = world.GetSystem<NavigationSystem>();
        for (var i = 0; i < 3; i++) nav.Bake();
        const int rounds = 20;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < rounds; i++) nav.Bake();
        return watch.Elapsed.TotalMilliseconds / rounds;
    }

    static (double Ms, double P99, double Bytes, double Plans) Crowd(int count)
    {
        var (world, toggled) = Level();
        var nav = world.GetSystem<NavigationSystem>();
        var random = new Rng(11);
        var agents = new NavMeshAgent[count];
        var anchors = new Vector3[count];
        var phases = new float[count];
        for (var i = 0; i < count; i++)
        {
            var go = world.CreateObject("unit");
            go.Transform.Position = new Vector3(random.Range(-55f, 55f), 0f, random.Range(-80f, 80f));
            agents[i] = go.AddComponent<NavMeshAgent>();
            // Goals across the field: units chase enemies on the far side of it.
            anchors[i] = new Vector3(random.Range(-50f, 50f), 0f, -go.Transform.Position.Z * 0.5f + random.Range(-10f, 10f));
            phases[i] = random.Range(0f, MathF.Tau);
        }

        var frame = 0;
        void Frame()
        {
            var t = frame * Dt;
            if (frame % 120 == 0) toggled.Enabled = !toggled.Enabled;
            for (var i = 0; i < count; i++)
            {
                // A goal circling at 2 units/s (radius 6, 1/3 rad/s).
                var angle = phases[i] + t / 3f;
                agents[i].SetDestination(anchors[i] + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 6f);
            }
            world.Step(Dt);
            frame++;
        }

        for (var i = 0; i < Warmup; i++) Frame();
        // The best of a few rounds: other work on the machine only ever adds time.
        var times = new double[Frames];
        var best = (Ms: double.MaxValue, P99: 0.0, Bytes: 0.0, Plans: 0.0);
        for (var round = 0; round < Rounds; round++)
        {
            var plansBefore = nav.PathsPlanned;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var total = 0.0;
            for (var i = 0; i < Frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Frame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                total += times[i];
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var plans = (double)(nav.PathsPlanned - plansBefore) / Frames;
            Array.Sort(times);
            if (total / Frames < best.Ms) best = (total / Frames, times[(int)(Frames * 0.99)], (double)bytes / Frames, plans);
        }
        return best;
    }
}
