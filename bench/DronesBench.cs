/*
 * Plays the same autopiloted level twice through one routine, with and without escort drones, so
 * that the two sets of figures differ by what the drones cost. Each play creates its own session,
 * sets up the escort in the first half second, checks the drone count, then times single steps.
 * The setup order matters: the drone record has to be emptied after the first step but before the
 * drones spawn from it.
 */
using System.Diagnostics;
using Engine;

/// <summary>
/// The first level played by the bot for 40 s, once with three escort drones (the level's gun and
/// missile drones plus a healer from a card) and once with none: the drones' cost per frame and what
/// they allocate.
/// </summary>
public static class DronesBench
{
    const int Frames = 2400;

    public static void Run(Action<string, double, string> report)
    {
        var (withMs, withP99, withBytes, attacking) = Play(drones: true);
        var (noneMs, noneP99, noneBytes, _) = Play(drones: false);
        report("drones.frame_three_drones", withMs, "ms");
        report("drones.frame_three_drones_p99", withP99, "ms");
        report("drones.frame_three_drones_allocated", withBytes, "bytes");
        report("drones.frame_no_drones", noneMs, "ms");
        report("drones.frame_no_drones_p99", noneP99, "ms");
        report("drones.frame_no_drones_allocated", noneBytes, "bytes");
        report("drones.frames_attacking", attacking * 100.0 / Frames, "%");
    }

    /// <summary>
    /// Both plays use the same directory name, so the first must clear it before the second starts.
    /// </summary>
    static (double Median, double P99, double Bytes, int Attacking) Play(bool drones)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-bench-drones-" + Environment.ProcessId);
        try
        {
            using var session = GameSession.Create(new GameOptions { Scene = 3, DataDir = dataDir, Autoplay = true, Aircraft = EAircraftType.EAT_AirPlane });
            session.World.Input.Source = new AutoPilot(session.World);
            if (!session.Start()) throw new InvalidOperationException(session.World.Scenes.LastError);
            const float dt = 1f / 60f;
            session.Step(dt);
            var aircraft = GameManager.instance!.PlayerAircraft!.GameObject;
            // Before the base's start delay: the record decides what spawns.
            if (!drones) aircraft.GetComponent<AircraftDataManager>()!.Progress!.uavTypes.Clear();
            for (var i = 0; i < 30; i++) session.Step(dt);
            if (drones) aircraft.GetComponent<AircraftUpgradeHelper>()!.UAVCountIncreased(EUAVType.EUAVT_Healer);
            var escort = session.World.FindObjectsOfType<UAVController>().ToArray();
            // A wrong escort size would still give plausible timings, so the run stops here
            // instead.
            if (escort.Length != (drones ? 3 : 0)) throw new InvalidOperationException($"expected {(drones ? 3 : 0)} drones, found {escort.Length}");

            var samples = new double[Frames];
            var attacking = 0;
            var steady = new SteadyMark(session.World);
            for (var i = 0; i < Frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                session.Step(dt);
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Runs after the sample is taken, so it adds nothing to the frame time; the break
                // counts a frame once even if all three drones have targets.
                foreach (var d in escort)
                    if (d.Target != null) { attacking++; break; }
            }
            if (GameManager.instance!.IsGameOver) throw new InvalidOperationException("the level ended inside the measured frames");
            Array.Sort(samples);
            // With 2400 ascending samples these are indexes 1200 and 2376, leaving 23 slower
            // frames above the p99.
            return (samples[Frames / 2], samples[Frames * 99 / 100], steady.BytesPerFrame, attacking);
        }
        finally
        {
            // The session is already disposed here, since its using scope ends with the try block.
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
