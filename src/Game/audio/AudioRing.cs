/// <summary>
/// Mixed 16-bit stereo frames between the game thread, which mixes them, and the sound device's thread,
/// which plays them. The game tops the ring up to <see cref="LeadFrames"/> once a frame, so the device
/// keeps playing through a frame that long (a slow frame, a load) while the mixer stays on the game
/// thread. One writer and one reader: each side moves only its own count, published with a volatile
/// write after the samples it covers. A read that finds too little plays silence and counts a gap.
/// </summary>
public sealed class AudioRing
{
    /// <summary>The default lead: a 60 ms frame plus the device's own period still finds sound waiting.</summary>
    public const float DefaultLeadSeconds = 0.09f;

    readonly short[] samples;
    readonly int mask;
    long written, read;
    long starvedFrames, gaps, longestGap, currentGap;

    public AudioRing(int leadFrames = (int)(DefaultLeadSeconds * Synth.SampleRate))
    {
        if (leadFrames < 1) throw new ArgumentOutOfRangeException(nameof(leadFrames), "The lead must be at least one frame.");
        LeadFrames = leadFrames;
        Capacity = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)leadFrames);
        samples = new short[Capacity * 2];
        mask = Capacity - 1;
    }

    /// <summary>How many frames ahead of the device the game keeps.</summary>
    public int LeadFrames { get; }

    /// <summary>Frames the ring holds at most (a power of two, at least the lead).</summary>
    public int Capacity { get; }

    /// <summary>Frames mixed and not yet played.</summary>
    public int Buffered => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Frames of silence the device played because the ring ran dry (after the first fill).</summary>
    public long StarvedFrames => Volatile.Read(ref starvedFrames);

    /// <summary>Times the ring ran dry: a run of starved reads counts once.</summary>
    public long Gaps => Volatile.Read(ref gaps);

    /// <summary>The longest run of silence, in frames.</summary>
    public long LongestGapFrames => Volatile.Read(ref longestGap);

    /// <summary>Game thread: mixes enough frames to bring the ring back to its lead; returns how many.</summary>
    public int Fill(AudioMixer mixer)
    {
        var w = written;
        var wanted = LeadFrames - (int)(w - Volatile.Read(ref read));
        if (wanted <= 0) return 0;
        // The free space may wrap past the array's end: mix the two pieces in turn.
        var left = wanted;
        while (left > 0)
        {
            var at = (int)(w & mask);
            var n = Math.Min(left, Capacity - at);
            mixer.Mix(samples.AsSpan(at * 2, n * 2));
            w += n;
            left -= n;
        }
        Volatile.Write(ref written, w);
        return wanted;
    }

    /// <summary>Device thread: copies the next frames into <paramref name="output"/> (interleaved), silence where the ring is dry.</summary>
    public void Read(Span<short> output)
    {
        var frames = output.Length / 2;
        var r = read;
        var w = Volatile.Read(ref written);
        var n = (int)Math.Min(frames, w - r);
        var copied = 0;
        while (copied < n)
        {
            var at = (int)(r & mask);
            var piece = Math.Min(n - copied, Capacity - at);
            samples.AsSpan(at * 2, piece * 2).CopyTo(output.Slice(copied * 2, piece * 2));
            r += piece;
            copied += piece;
        }
        output[(n * 2)..].Clear();
        Volatile.Write(ref read, r);
        Count(frames - n, started: w > 0);
    }

    void Count(int missing, bool started)
    {
        // Silence before the game's first fill is the start, not a gap.
        if (missing == 0 || !started)
        {
            currentGap = 0;
            return;
        }
        if (currentGap == 0) Volatile.Write(ref gaps, gaps + 1);
        currentGap += missing;
        Volatile.Write(ref starvedFrames, starvedFrames + missing);
        if (currentGap > longestGap) Volatile.Write(ref longestGap, currentGap);
    }
}
