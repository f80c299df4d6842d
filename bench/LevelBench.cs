using System.Diagnostics;
using System.Numerics;
using Engine;

/// <summary>One level frame with the aircraft in the air, steered in a wide circle, headless.</summary>
public static class LevelBench
{
    public static void Run(Action<string, double, string> report)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-bench-" + Environment.ProcessId);
        using var session = GameSession.Create(new GameOptions { Scene = 3, DataDir = dataDir });
        // A returning player's level: the first-run tutorial would hold the take-off pad back.
        session.Content.GetAsset<TutorialData>("assets/progress/TutorialData").TutorialFinished();
        var finger = new ScriptedInput();
        session.World.Input.Source = finger;
        if (!session.Start()) throw new InvalidOperationException(session.World.Scenes.LastError);
        const float dt = 1f / 60f;

        // Let the opening camera finish, walk the pilot onto the take-off pad and wait for the flight.
        for (var i = 0; i < 180; i++) session.Step(dt);
        var pad = session.World.FindObjectOfType<TakeOffArea>()!.Transform.Position;
        var center = new Vector2(540, 700);
        var held = false;
        for (var i = 0; i < 600; i++)
        {
            var pilot = GameManager.instance!.PlayerController!;
            if (!pilot.GameObject.ActiveInHierarchy) break;
            var d = new Vector2(pad.X - pilot.Transform.Position.X, pad.Z - pilot.Transform.Position.Z);
            if (d.Length() < 0.8f)
            {
                if (held) finger.Release();
                held = false;
            }
            else if (!held)
            {
                finger.Press(center);
                held = true;
            }
            else finger.Pointer = center + Vector2.Normalize(d) * 200f;
            session.Step(dt);
        }
        if (held) finger.Release();
        var flying = false;
        Action onFlight = () => flying = true;
        EventManager.OnAircraftTakeOff += onFlight;
        for (var i = 0; i < 600 && !flying; i++) session.Step(dt);
        EventManager.OnAircraftTakeOff -= onFlight;
        if (!flying) throw new InvalidOperationException("the aircraft never took off");

        // Circle: the finger sweeps round, so the airplane keeps turning inside the bounds.
        finger.Press(center);
        var angle = 0f;
        void Frame()
        {
            angle += 0.6f * dt;
            finger.Pointer = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 200f;
            session.Step(dt);
        }
        WarmUp.Run(300, _ => Frame());

        const int frames = 1200;
        var samples = new double[frames];
        var steady = new SteadyMark(session.World);
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Frame();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(samples);
        report("level.frame_flying", samples[frames / 2], "ms");
        report("level.frame_flying_p99", samples[frames * 99 / 100], "ms");
        report("level.frame_flying_allocated", steady.BytesPerFrame, "bytes");
        report("level.frame_flying_steady", steady.SteadyPercent(frames), "%");

        // The same flight with both boosts running (shield turning with the aircraft, double damage).
        session.World.FindObjectOfType<InGameBoostNAdUI>()!.DeveloperActivateAll();
        for (var i = 0; i < 10; i++) Frame();
        const int boosted = 600;
        steady = new SteadyMark(session.World);
        for (var i = 0; i < boosted; i++) Frame();
        report("level.frame_flying_boosted_allocated", steady.BytesPerFrame, "bytes");
        report("level.frame_flying_boosted_steady", steady.SteadyPercent(boosted), "%");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
