using System.Diagnostics;

/// <summary>
/// Warm-up by time as well as by count: hot methods are recompiled optimised on a background thread
/// after their first calls, so a figure taken after a fixed number of fast frames can still time
/// first-tier code. Runs <paramref name="frame"/> at least <paramref name="frames"/> times and until
/// <see cref="Seconds"/> have passed, pausing briefly now and then so the compiler thread gets its turn.
/// </summary>
static class WarmUp
{
    public const double Seconds = 0.5;

    public static int Run(int frames, Action<int> frame)
    {
        var clock = Stopwatch.StartNew();
        var i = 0;
        for (; i < frames || clock.Elapsed.TotalSeconds < Seconds; i++)
        {
            frame(i);
            if (i % 100 == 99) Thread.Sleep(1);
        }
        return i;
    }
}
