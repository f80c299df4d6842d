using System.Diagnostics;
using Engine;

/// <summary>
/// The bot plays level 1 headless from its first frame to its end, <see cref="Plays"/> times, each in a
/// session of its own: how many game seconds a wall second steps (balance reports and soaks run this
/// way), in a cold process (the first play, with the JIT still compiling) and once settled (the last);
/// and the steady frames of each play that allocated (none should: see <see cref="SteadyFrames"/>).
/// </summary>
public static class HeadlessBench
{
    const float Dt = 1f / 60f;
    const int Plays = 6;

    public static void Run(Action<string, double, string> report)
    {
        var first = Play(0);
        report("headless.first_level_game_seconds_per_second", first.Rate, "x");
        report("headless.first_level_allocating_frames", first.AllocatingFrames, "frames");
        var last = first;
        for (var play = 1; play < Plays; play++) last = Play(play);
        report("headless.game_seconds_per_second", last.Rate, "x");
        report("headless.level_allocating_frames", last.AllocatingFrames, "frames");
        report("headless.level_allocated", last.BytesPerFrame, "bytes");
    }

    static (double Rate, long AllocatingFrames, double BytesPerFrame) Play(int play)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"skyforge-headless-bench-{Environment.ProcessId}-{play}");
        try
        {
            using var session = GameSession.Create(new GameOptions { Headless = true, Scene = 3, Seed = 1, Autoplay = true, DataDir = dataDir });
            var world = session.World;
            world.Input.Source = new AutoPilot(world);
            if (!session.Start()) throw new InvalidOperationException(world.Scenes.LastError);
            var steady = world.Steady;
            var (bytes, frames, allocating) = (steady.Bytes, steady.Frames, steady.AllocatingFrames);
            var clock = Stopwatch.StartNew();
            for (var frame = 0; GameManager.instance is not { IsGameOver: true }; frame++)
            {
                if (frame > 60 * 60 * 10) throw new InvalidOperationException("the bot did not decide level 1 in ten minutes");
                session.Step(Dt);
            }
            var wall = clock.Elapsed.TotalSeconds;
            return (world.Time.GameTime / wall, steady.AllocatingFrames - allocating, steady.BytesPerFrameSince(bytes, frames));
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
