using System.Diagnostics;
using System.Numerics;
using Engine;

/// <summary>
/// The meta scene from content, headless: the map after its intro with a finger panning it, and the
/// first-run tutorial waiting on its first step (mask, hand and hole updated every frame). Reports the
/// frame time and the bytes allocated per steady frame of each.
/// </summary>
public static class MetaBench
{
    const int Warmup = 300;
    const int Frames = 2000;

    public static void Run(Action<string, double, string> report)
    {
        Measure(report, "map", new GameOptions { Headless = true, Scene = 2, Level = 3 }, pan: true);
        Measure(report, "tutorial", new GameOptions { Headless = true, Scene = 2, Level = 2, ShowMetaPanel = EMetaPanel.Tutorial }, pan: false);
    }

    static void Measure(Action<string, double, string> report, string name, GameOptions options, bool pan)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyforge-bench-meta-" + Guid.NewGuid().ToString("N"));
        options.DataDir = dir;
        try
        {
            using var session = GameSession.Create(options);
            var input = new ScriptedInput();
            session.World.Input.Source = input;
            if (!session.Start()) throw new InvalidOperationException(session.World.Scenes.LastError);
            var size = session.World.ScreenSize;
            var finger = new Vector2(size.X * 0.5f, size.Y * 0.6f);

            void Frame(int i)
            {
                if (pan)
                {
                    if (i % 120 == 0) input.Press(finger);
                    else if (i % 120 == 100) input.Release();
                    else input.Pointer = finger + new Vector2(MathF.Sin(i * 0.05f) * 200f, MathF.Cos(i * 0.05f) * 150f);
                }
                session.Step(1f / 60f);
            }

            WarmUp.Run(Warmup, Frame);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            for (var i = 0; i < Frames; i++) Frame(i);
            var ticks = Stopwatch.GetTimestamp() - t;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            report($"meta.{name}_frame", ticks * 1_000_000.0 / Stopwatch.Frequency / Frames, "us");
            report($"meta.{name}_frame_allocated", (double)allocated / Frames, "bytes");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
