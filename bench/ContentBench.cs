/*
 * Starts one headless session on a temp folder named after the process, then loads scene 3 a
 * hundred times and reports the median; only the load is timed, not the frame stepped after it.
 */
using System.Diagnostics;
using Engine;

/// <summary>Loading the first level from its content files (parsed once, then built, woken and torn down each round).</summary>
public static class ContentBench
{
    public static void Run(Action<string, double, string> report)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-bench-content-" + Environment.ProcessId);
        var session = GameSession.Create(new GameOptions { Scene = 3, DataDir = dataDir });
        if (!session.Start()) throw new InvalidOperationException(session.World.Scenes.LastError);

        const int rounds = 100;
        var samples = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            if (!session.World.Scenes.LoadNow(3)) throw new InvalidOperationException(session.World.Scenes.LastError);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            session.Step(1f / 60f);
        }
        Array.Sort(samples);
        // Once sorted, index 50 of 100 is the middle load, so a few slow rounds barely move the
        // figure.
        report("content.level_load", samples[rounds / 2], "ms");
        // Disposed here, ahead of the delete, so the session is done with its folder.
        session.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
