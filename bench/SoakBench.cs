using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Animation;

/// <summary>
/// The bot plays from the logo, level after level, headless. One frame into every level (or the first
/// frame after it at which a full collection finds the scenes before it gone, so a scene that is merely
/// late to go does not read as a leak) it records resident memory, the managed heap after a full
/// collection, the scenes still alive and the seconds the level before took, so a leak shows as a slope
/// (each late level against an early play of the same level scene: a bot that loses replays a level). The suite plays <see cref="DefaultLevels"/>;
/// <c>dotnet run -c Release --project bench soak 450</c> plays as many as asked and prints one progress
/// line per level on standard error.
/// </summary>
public static class SoakBench
{
    public const int DefaultLevels = 31;

    // Levels before this one warm caches, pools and the JIT; slopes are taken from here on.
    const int Settled = 10;

    public static int Levels { get; set; } = DefaultLevels;

    public static void Run(Action<string, double, string> report)
    {
        var levels = Levels;
        var verbose = levels != DefaultLevels;
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-soak-" + Environment.ProcessId);
        var heap = new long[levels + 1];
        var resident = new long[levels + 1];
        var seconds = new double[levels + 1];
        var sceneOf = new string[levels + 1];
        var scenes = new List<WeakReference<Scene>>();
        var started = 0;
        var mostAlive = 0;
        int round;
        var self = Process.GetCurrentProcess();
        using (var session = GameSession.Create(new GameOptions { Headless = true, Scene = 0, Seed = 1, Autoplay = true, DataDir = dataDir }))
        {
            var world = session.World;
            world.Input.Source = new AutoPilot(world);
            // Levels repeat in rounds of the level scenes; figures compare whole rounds.
            round = world.Scenes.SceneCount - SceneSystem.FirstLevelSceneIndex;
            if (levels < Settled + 2 * round) throw new ArgumentException($"the soak plays at least {Settled + 2 * round} levels");
            var clock = Stopwatch.StartNew();
            // Set by a level load at the end of a frame; measured after the frame that follows.
            var loadedAt = -1L;
            // A scene still held after this many frames into a level is a leak and is measured as one.
            const int MostFramesToWait = 120;
            var frame = 0L;
            world.Scenes.SceneLoaded += scene =>
            {
                scenes.Add(new WeakReference<Scene>(scene));
                if (scene.Kind != "Game") return;
                started++;
                if (started <= levels) loadedAt = frame;
            };
            if (!session.Start()) throw new InvalidOperationException(world.Scenes.LastError);
            // A level is at most a few minutes of play; a stuck bot must not hang the bench.
            var frameCap = (long)levels * 60 * 60 * 5;
            for (; started <= levels && !session.QuitRequested; frame++)
            {
                if (frame > frameCap) throw new InvalidOperationException($"the bot reached only level {started} of {levels}");
                session.Step(1f / 60f);
                // One frame into the level, once the bot has let go of the scene before.
                if (loadedAt < 0 || frame == loadedAt) continue;
                // The level's seconds end at its first frame; frames spent waiting for a collection count towards the next.
                if (frame == loadedAt + 1)
                {
                    seconds[started] = clock.Elapsed.TotalSeconds;
                    clock.Restart();
                }
                var collected = GC.GetTotalMemory(forceFullCollection: true);
                if (OlderScenesAlive(scenes, world.Scenes.ActiveScene) && frame - loadedAt < MostFramesToWait) continue;
                var waited = frame - loadedAt - 1;
                loadedAt = -1;
                heap[started] = collected;
                sceneOf[started] = world.Scenes.ActiveScene?.Name ?? "";
                self.Refresh();
                resident[started] = self.WorkingSet64;
                scenes.RemoveAll(static w => !w.TryGetTarget(out _));
                if (started >= Settled) mostAlive = Math.Max(mostAlive, scenes.Count);
                if (verbose)
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"level {started} ({sceneOf[started]}): resident {resident[started] / 1e6:0.0} MB, heap {heap[started] / 1e6:0.0} MB, previous level {seconds[started]:0.00} s, scenes alive {scenes.Count}, tweens {world.Tweens().ActiveCount}, routines {world.Routines.Count}, subscriptions {EventManager.SubscriberCount()}, frames waited for a collection {waited}"));
            }
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }

        // Whole rounds play each level scene equally often: the first rounds after settling against the
        // last ones (up to ten each). The seconds of a level are recorded as the next one starts.
        var window = Math.Min(10, (levels - Settled) / 2 / round) * round;
        var late = levels - window + 1;
        report("soak.memory_per_level", Slope(heap, sceneOf, late, window) / 1024.0, "KB");
        report("soak.resident_per_level", Slope(resident, sceneOf, late, window) / 1024.0, "KB");
        report("soak.scenes_alive", mostAlive, "scenes");
        report("soak.seconds_per_level_early", Mean(seconds, Settled + 1, window), "s");
        report("soak.seconds_per_level_late", Mean(seconds, late, window), "s");
        foreach (var at in new[] { 20, 100, 200, 450 })
            if (at <= levels) report($"soak.resident_level_{at}", resident[at] / 1e6, "MB");
    }

    /// <summary>
    /// Growth per level played: each late sample against the first settled sample of the same level scene
    /// (levels differ in what they hold, and a bot that loses one replays it, so the late window need not
    /// mix the scenes as the early one does), averaged over the late samples that have one.
    /// </summary>
    static double Slope(long[] values, string[] scenes, int late, int window)
    {
        var sum = 0.0;
        var n = 0;
        for (var i = late; i < late + window; i++)
            for (var j = Settled; j < late; j++)
                if (scenes[j] == scenes[i])
                {
                    sum += (double)(values[i] - values[j]) / (i - j);
                    n++;
                    break;
                }
        return n > 0 ? sum / n : 0;
    }

    /// <summary>Whether a full collection left any scene alive but the one playing.</summary>
    static bool OlderScenesAlive(List<WeakReference<Scene>> scenes, Scene? active)
    {
        foreach (var w in scenes)
            if (w.TryGetTarget(out var scene) && scene != active) return true;
        return false;
    }

    static double Mean(long[] values, int from, int count)
    {
        var sum = 0.0;
        for (var i = from; i < from + count; i++) sum += values[i];
        return sum / count;
    }

    static double Mean(double[] values, int from, int count)
    {
        var sum = 0.0;
        for (var i = from; i < from + count; i++) sum += values[i];
        return sum / count;
    }
}
