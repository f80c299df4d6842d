using System.Diagnostics;
using Engine;

/// <summary>
/// The bot plays level 1 headless from its first frame to its end, in a session of its own: how many
/// game seconds a wall second steps (balance reports and soaks run this way), over the first wall
/// second (start-up: the JIT still compiling) and over the rest; and the frames of the level that
/// allocated once its first seconds are past.
/// </summary>
public static class HeadlessBench
{
    const float Dt = 1f / 60f;
    // Frames before the level counts as steady: scene start, first pool fills, first spawns.
    const int SettleFrames = 120;

    // Plays of the level: the first in a cold process, the last once the JIT has settled.
    const int Plays = 6;

    public static void Run(Action<string, double, string> report)
    {
        var first = Play(0, out _, out _, out _);
        report("headless.first_level_game_seconds_per_second", first.Rate, "x");
        report("headless.first_second_game_seconds", first.FirstSecond, "s");
        var last = first;
        int allocatingFrames = 0, steadyFrames = 0;
        long allocated = 0;
        for (var play = 1; play < Plays; play++) last = Play(play, out allocatingFrames, out allocated, out steadyFrames);
        report("headless.game_seconds_per_second", last.Rate, "x");
        report("headless.allocating_frames", allocatingFrames, "frames");
        report("headless.level_allocated", steadyFrames > 0 ? (double)allocated / steadyFrames : 0, "bytes");
    }

    static (double Rate, double FirstSecond) Play(int play, out int allocatingFrames, out long allocatedBytes, out int steadyFrames)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"skyforge-headless-bench-{Environment.ProcessId}-{play}");
        using var session = GameSession.Create(new GameOptions { Headless = true, Scene = 3, Seed = 1, Autoplay = true, DataDir = dataDir });
        var world = session.World;
        world.Input.Source = new AutoPilot(world);
        if (!session.Start()) throw new InvalidOperationException(world.Scenes.LastError);
        var clock = Stopwatch.StartNew();
        var firstSecondGame = -1.0;
        allocatingFrames = 0;
        allocatedBytes = 0;
        var frames = 0;
        while (GameManager.instance is not { IsGameOver: true })
        {
            if (frames > 60 * 60 * 10) throw new InvalidOperationException("the bot did not decide level 1 in ten minutes");
            var before = GC.GetAllocatedBytesForCurrentThread();
            session.Step(Dt);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frames >= SettleFrames && bytes > 0)
            {
                allocatingFrames++;
                allocatedBytes += bytes;
            }
            frames++;
            if (firstSecondGame < 0 && clock.Elapsed.TotalSeconds >= 1) firstSecondGame = world.Time.GameTime;
        }
        var wall = clock.Elapsed.TotalSeconds;
        var game = world.Time.GameTime;
        steadyFrames = Math.Max(0, frames - SettleFrames);
        return (game / wall, firstSecondGame < 0 ? game : firstSecondGame);
    }
}
