using System.Diagnostics;

/// <summary>
/// The tower-defence level headless with nobody playing: frames while the first wave's two blocks
/// march down the road on the headquarters (after both have formed up, so no unit is being made).
/// </summary>
public static class WavesBench
{
    public static void Run(Action<string, double, string> report)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-bench-waves-" + Environment.ProcessId);
        var options = new GameOptions { DataDir = dataDir };
        using var session = GameSession.Create(options);
        options.Scene = session.World.Scenes.Entries.Single(e => e.Name == "Level03").Index;
        if (!session.Start()) throw new InvalidOperationException(session.World.Scenes.LastError);
        const float dt = 1f / 60f;

        // Countdown, the first block, the pause, the second block, both formed up and marching.
        for (var i = 0; i < 60 * 32; i++) session.Step(dt);
        var manager = TDWaveManager.Instance ?? throw new InvalidOperationException("no wave manager");
        if (!manager.bWaveRunning) throw new InvalidOperationException("the first wave is not on the road");

        const int frames = 900;
        var samples = new double[frames];
        var steady = new SteadyMark(session.World);
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            session.Step(dt);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(samples);
        report("waves.frame_marching", samples[frames / 2], "ms");
        report("waves.frame_marching_p99", samples[frames * 99 / 100], "ms");
        report("waves.frame_marching_allocated", steady.BytesPerFrame, "bytes");
        report("waves.frame_marching_steady", steady.SteadyPercent(frames), "%");
        report("waves.units_marching", manager.TotalUnitCountInWave - manager.currentKilledUnitCount, "units");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
