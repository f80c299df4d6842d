using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Animation;

/// <summary>
/// The bot plays from the logo, level after level, headless. Once per level start it records resident
/// memory, the managed heap after a full collection and the seconds the level before took, so a leak shows
/// as a slope. The suite plays <see cref="DefaultLevels"/>; <c>dotnet run -c Release --project bench soak 450</c>
/// plays as many as asked and prints one progress line per level on standard error.
/// </summary>
public static class SoakBench
{
    public const int DefaultLevels = 30;

    // Levels before this one warm caches, pools and the JIT; the slope is taken from here on.
    const int Settled = 10;

    public static int Levels { get; set; } = DefaultLevels;

    public static void Run(Action<string, double, string> report)
    {
        var levels = Math.Max(Settled + 2, Levels);
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-soak-" + Environment.ProcessId);
        var heap = new long[levels + 1];
        var resident = new long[levels + 1];
        var seconds = new double[levels + 1];
        var scenes = new List<WeakReference<Scene>>();
        var started = 0;
        var self = Process.GetCurrentProcess();
        using (var session = GameSession.Create(new GameOptions { Headless = true, Scene = 0, Seed = 1, Autoplay = true, DataDir = dataDir }))
        {
            var world = session.World;
            world.Input.Source = new AutoPilot(world);
            var clock = Stopwatch.StartNew();
            world.Scenes.SceneLoaded += scene =>
            {
                scenes.Add(new WeakReference<Scene>(scene));
                if (scene.Kind != "Game") return;
                started++;
                if (started > levels) return;
                seconds[started] = clock.Elapsed.TotalSeconds;
                clock.Restart();
                heap[started] = GC.GetTotalMemory(forceFullCollection: true);
                self.Refresh();
                resident[started] = self.WorkingSet64;
                if (Levels != DefaultLevels)
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"level {started}: resident {resident[started] / 1e6:0.0} MB, heap {heap[started] / 1e6:0.0} MB, previous level {seconds[started]:0.00} s, scenes alive {Alive(scenes)}, tweens {world.Tweens().ActiveCount}, routines {world.Routines.Count}, subscriptions {EventManager.SubscriberCount()}"));
            };
            if (!session.Start()) throw new InvalidOperationException(world.Scenes.LastError);
            // A level is at most a few minutes of play; a stuck bot must not hang the bench.
            var frameCap = (long)levels * 60 * 60 * 5;
            for (long frame = 0; started <= levels && !session.QuitRequested; frame++)
            {
                if (frame > frameCap) throw new InvalidOperationException($"the bot reached only level {started} of {levels}");
                session.Step(1f / 60f);
            }
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }

        var span = levels - Settled;
        report("soak.memory_per_level", (heap[levels] - heap[Settled]) / 1024.0 / span, "KB");
        report("soak.resident_per_level", (resident[levels] - resident[Settled]) / 1024.0 / span, "KB");
        report("soak.scenes_alive", Alive(scenes), "scenes");
        // Seconds per level, early against late: the same levels repeat, so these should match.
        // Windows of whole rounds of the level scenes, so both hold the same levels.
        var window = Math.Max(1, span / 2 / 3 * 3);
        report("soak.seconds_per_level_early", Mean(seconds, Settled + 1, Settled + window), "s");
        report("soak.seconds_per_level_late", Mean(seconds, levels - window + 1, levels), "s");
        foreach (var at in new[] { 20, 100, 200, 450 })
            if (at <= levels) report($"soak.resident_level_{at}", resident[at] / 1e6, "MB");
    }

    static int Alive(List<WeakReference<Scene>> scenes)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var n = 0;
        foreach (var w in scenes)
            if (w.TryGetTarget(out _)) n++;
        return n;
    }

    static double Mean(double[] values, int from, int to)
    {
        var sum = 0.0;
        for (var i = from; i <= to; i++) sum += values[i];
        return sum / (to - from + 1);
    }
}
