/// <summary>
/// Warm-up by time as well as by count: hot methods are recompiled optimised on a background thread
/// once their first calls are counted, so a figure taken straight after a fixed number of fast frames
/// can still time first-tier code. Runs <paramref name="frame"/> <paramref name="frames"/> times, then
/// gives the compiler <see cref="Seconds"/>, one frame every 50 ms, so the game moves on only a few
/// frames (a level's state stays what the figure means).
/// </summary>
static class WarmUp
{
    public const double Seconds = 0.5;
    const int SliceMs = 50;

    public static int Run(int frames, Action<int> frame)
    {
        var i = 0;
        for (; i < frames; i++) frame(i);
        for (var waited = 0; waited < Seconds * 1000; waited += SliceMs)
        {
            Thread.Sleep(SliceMs);
            frame(i++);
        }
        return i;
    }
}
