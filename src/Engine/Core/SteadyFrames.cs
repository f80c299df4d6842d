namespace Engine;

/// <summary>
/// What the world's frames allocate, counted over steady frames only: frames in which nothing began or
/// ended (<see cref="World.LifecycleEvents"/> unchanged: no object made, enabled, disabled or destroyed,
/// no routine or tween started; a scene switch makes and retires objects). Those frames must allocate nothing; a frame that spawns, wakes or retires something may. Measured on
/// the thread that runs the frame, from the start of <see cref="World.RunFrame"/> to the end of
/// <see cref="World.FinishFrame"/> (a window's drawing included).
/// </summary>
public sealed class SteadyFrames
{
    long startBytes, startEvents;
    bool open;

    /// <summary>Steady frames so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Steady frames that allocated.</summary>
    public long AllocatingFrames { get; private set; }

    /// <summary>Bytes the steady frames allocated.</summary>
    public long Bytes { get; private set; }

    /// <summary>The last frame's bytes, and whether it was steady.</summary>
    public (long Bytes, bool Steady) Last { get; private set; }

    /// <summary>Number of the first steady frame that allocated (the world's frame count), or -1.</summary>
    public long FirstAllocatingFrame { get; private set; } = -1;

    internal void Begin(long events)
    {
        startEvents = events;
        open = true;
        startBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void End(long events, long frame)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (!open) return;
        open = false;
        var steady = events == startEvents;
        Last = (bytes, steady);
        if (!steady) return;
        Frames++;
        if (bytes <= 0) return;
        AllocatingFrames++;
        Bytes += bytes;
        if (FirstAllocatingFrame < 0) FirstAllocatingFrame = frame;
    }

    /// <summary>Bytes per steady frame since a earlier reading of <see cref="Bytes"/> and <see cref="Frames"/>.</summary>
    public double BytesPerFrameSince(long bytes, long frames) => Frames > frames ? (double)(Bytes - bytes) / (Frames - frames) : 0;
}
