using System.Diagnostics;

/// <summary>Level frames with the services running: a rewarded house ad on screen over the level, and the banner alone.</summary>
public static class ServicesBench
{
    public static void Run(Action<string, double, string> report)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-bench-services-" + Environment.ProcessId);
        try
        {
            using var session = GameSession.Create(new GameOptions { Scene = 3, DataDir = dataDir });
            if (!session.Start()) throw new InvalidOperationException(session.World.Scenes.LastError);
            const float dt = 1f / 60f;
            // The units load within 1.5 s of real time; the banner shows once loaded, the opening camera settles.
            for (var i = 0; i < 240; i++) session.Step(dt);
            Measure(session, report, "services.frame_banner", 300);

            if (!RewardedAdManager.instance!.ShowRewarded(ERewardedAdType.ERAT_ShieldBoost, _ => { }))
                throw new InvalidOperationException("no rewarded ad loaded");
            for (var i = 0; i < 10; i++) session.Step(dt);
            // Shorter than the 15 s countdown, so the ad stays on screen throughout.
            Measure(session, report, "services.frame_rewarded_ad", 600);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
        }
    }

    static void Measure(GameSession session, Action<string, double, string> report, string name, int frames)
    {
        var samples = new double[frames];
        var steady = new SteadyMark(session.World);
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            session.Step(1f / 60f);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        report(name, samples[frames / 2], "ms");
        report(name + "_allocated", steady.BytesPerFrame, "bytes");
        report(name + "_steady", steady.SteadyPercent(frames), "%");
    }
}
