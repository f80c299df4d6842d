/// <summary>
/// Mixed 16-bit stereo frames between the game thread, which mixes them, and the sound device's thread,
/// which plays them. Once a frame the game tops the ring up to <see cref="LeadFrames"/> plus the most the
/// device has taken in one burst (devices pull a period at a time, some of 75 ms, often in several reads
/// back to back), so the device plays on through
/// a game frame as long as the lead while the mixer stays on the game thread. One writer and one reader:
/// each side moves only its own counts, published with a volatile write after the samples they cover. A
/// read that finds too little plays silence and, once sound has been heard, counts a gap.
/// </summary>
public sealed class AudioRing
{
    /// <summary>The default lead: a 60 ms frame, and some to spare, still finds sound waiting.</summary>
    public const float DefaultLeadSeconds = 0.08f;

    /// <summary>The largest burst the ring makes room for; a larger one is served in part each time.</summary>
    public const int MaxRequestFrames = 8192;

    /// <summary>Until the device's first burst shows its period, fills assume one this long (the excess plays out in a moment).</summary>
    public const int AssumedRequestFrames = 4096;

    /// <summary>Reads this close after the one before belong to the same burst.</summary>
    public const double BurstSeconds = 0.003;

    readonly short[] samples;
    readonly int mask;
    long written, read;
    int largestRequest, burst;
    double lastReadAt = double.NegativeInfinity;
    bool heard;
    long starvedFrames, gaps, longestGap, currentGap;

    public AudioRing(int leadFrames = (int)(DefaultLeadSeconds * Synth.SampleRate))
    {
        if (leadFrames < 1) throw new ArgumentOutOfRangeException(nameof(leadFrames), "The lead must be at least one frame.");
        LeadFrames = leadFrames;
        Capacity = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(leadFrames + MaxRequestFrames));
        samples = new short[Capacity * 2];
        mask = Capacity - 1;
    }

    /// <summary>How many frames ahead of the device the game keeps.</summary>
    public int LeadFrames { get; }

    /// <summary>Frames the ring holds at most (a power of two, room for the lead and the largest request).</summary>
    public int Capacity { get; }

    /// <summary>The most frames the device has taken in one burst of reads.</summary>
    public int LargestRequestFrames => Volatile.Read(ref largestRequest);

    /// <summary>What a fill brings the ring up to: the lead and one more of the device's largest requests.</summary>
    public int TargetFrames
    {
        get
        {
            var request = LargestRequestFrames;
            return Math.Min(Capacity, LeadFrames + (request > 0 ? request : AssumedRequestFrames));
        }
    }

    /// <summary>Frames mixed and not yet played.</summary>
    public int Buffered => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Frames of silence the device played because the ring ran dry, once it had played sound.</summary>
    public long StarvedFrames => Volatile.Read(ref starvedFrames);

    /// <summary>Times the ring ran dry: a run of starved reads counts once.</summary>
    public long Gaps => Volatile.Read(ref gaps);

    /// <summary>The longest run of silence, in frames.</summary>
    public long LongestGapFrames => Volatile.Read(ref longestGap);

    /// <summary>Game thread: mixes enough frames to bring the ring back to <see cref="TargetFrames"/>; returns how many.</summary>
    public int Fill(AudioMixer mixer)
    {
        var w = written;
        var wanted = TargetFrames - (int)(w - Volatile.Read(ref read));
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

    /// <summary>
    /// Device thread: copies the next frames into <paramref name="output"/> (interleaved), silence where the
    /// ring is dry. <paramref name="seconds"/> is when, on any steady clock: it groups reads into bursts.
    /// </summary>
    public void Read(Span<short> output, double seconds)
    {
        var frames = output.Length / 2;
        burst = seconds - lastReadAt <= BurstSeconds ? burst + frames : frames;
        lastReadAt = seconds;
        if (burst > largestRequest) Volatile.Write(ref largestRequest, Math.Min(burst, MaxRequestFrames));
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
        // Until the first sound (the music may still be building, the first scene loading) a dry ring is not heard.
        if (!heard) heard = output[..(n * 2)].IndexOfAnyExcept((short)0) >= 0;
        Count(frames - n);
    }

    void Count(int missing)
    {
        if (missing == 0 || !heard)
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
