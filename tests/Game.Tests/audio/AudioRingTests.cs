namespace Game.Tests.audio;

/// <summary>
/// The ring between the game thread and the device: game frames of given lengths against a device that pulls
/// one period at a time, what reaches the device, and the gaps counted when a frame outlasts the lead.
/// </summary>
public sealed class AudioRingTests
{
    static readonly SoundBank bank = SoundBank.Build();
    const int Period = 441; // a device asking for 10 ms at a time
    const int LongPeriod = 3304; // one asking for 75 ms at a time
    const int Piece = 512; // a period is read in pieces this long, back to back
    static readonly int lead = (int)(AudioRing.DefaultLeadSeconds * Synth.SampleRate);

    static AudioMixer Playing()
    {
        var mixer = new AudioMixer(bank, new AudioSettings { Master = 1f, Effects = 1f, Music = 1f });
        mixer.SetLoop(SoundId.EngineLoop, 1f, 1.2f);
        mixer.SetMusic(SoundId.MusicLevel);
        return mixer;
    }

    /// <summary>
    /// Runs game frames of the given lengths (ms): the device reads each period when it is due, in pieces
    /// (before the game's fill at the same moment, the worse order); the game fills once at the end of every frame.
    /// </summary>
    static AudioRing Simulate(int leadFrames, IEnumerable<double> frameMs, int period = Period, List<short>? heard = null, AudioMixer? mixer = null)
    {
        var ring = new AudioRing(leadFrames);
        mixer ??= Playing();
        ring.Fill(mixer);
        var output = new short[Piece * 2];
        long device = 0;
        var now = 0.0;
        foreach (var ms in frameMs)
        {
            now += ms * Synth.SampleRate / 1000.0;
            for (; device <= now; device += period)
            {
                for (var done = 0; done < period; done += Piece)
                {
                    var piece = output.AsSpan(0, Math.Min(Piece, period - done) * 2);
                    ring.Read(piece, (double)device / Synth.SampleRate);
                    foreach (var x in piece) heard?.Add(x);
                }
            }
            ring.Fill(mixer);
        }
        return ring;
    }

    static IEnumerable<double> Frames(double steadyMs, int count, double slowMs = 0, int slowEvery = 0)
    {
        for (var i = 1; i <= count; i++) yield return slowEvery > 0 && i % slowEvery == 0 ? slowMs : steadyMs;
    }

    public static TheoryData<string, int, int, double, double, int> SlowFrames => new()
    {
        // case, lead (frames), device period (frames), steady frame (ms), a slow frame every 30th (ms), gaps expected
        { "steady 60 fps", lead, Period, 16.7, 16.7, 0 },
        { "60 ms frames", lead, Period, 16.7, 60, 0 },
        { "every frame 60 ms", lead, Period, 60, 60, 0 },
        { "60 ms frames, 75 ms periods", lead, LongPeriod, 16.7, 60, 0 },
        { "every frame 60 ms, 75 ms periods", lead, LongPeriod, 60, 60, 0 },
        { "a 100 ms hitch outlasts the lead", lead, Period, 16.7, 100, 10 },
        // About what two 1024-frame buffers held at best: 60 ms frames run it dry.
        { "30 ms of lead, 60 ms frames", 1323, Period, 16.7, 60, 10 },
    };

    [Theory]
    [MemberData(nameof(SlowFrames))]
    public void A_frame_within_the_lead_plays_on_and_a_longer_one_is_a_counted_gap(string name, int leadFrames, int period, double steadyMs, double slowMs, int gaps)
    {
        var ring = Simulate(leadFrames, Frames(steadyMs, 300, slowMs, slowEvery: 30), period);
        Assert.True(gaps == ring.Gaps, $"{name}: {ring.Gaps} gaps, {ring.StarvedFrames * 1000.0 / Synth.SampleRate:0} ms silent");
        if (gaps == 0)
        {
            Assert.Equal(0, ring.StarvedFrames);
            return;
        }
        // Silence lasts about as long as the frame overran the lead, at most a period more.
        var over = slowMs * Synth.SampleRate / 1000.0 - leadFrames;
        Assert.InRange(ring.LongestGapFrames, over - period, over + period);
    }

    [Fact]
    public void Reads_back_to_back_are_one_burst_and_the_fill_makes_room_for_the_largest()
    {
        var ring = new AudioRing(1000);
        var piece = new short[Period * 2];
        ring.Read(piece, 1.0);
        ring.Read(piece, 1.0 + AudioRing.BurstSeconds / 2);
        ring.Read(piece, 1.001 + AudioRing.BurstSeconds);
        ring.Read(piece, 1.5);
        Assert.Equal(3 * Period, ring.LargestRequestFrames);
        Assert.Equal(1000 + 3 * Period, ring.TargetFrames);
    }

    [Fact]
    public void The_device_hears_the_mixer_in_order_across_the_rings_wrap()
    {
        // Uneven frames wrap the ring at every offset; nothing may be lost, repeated or reordered.
        // Past the fades (which glide per mixed block), any block size gives the same samples.
        static AudioMixer Settled()
        {
            var m = Playing();
            m.Mix(new short[2 * Synth.SampleRate * 2]);
            return m;
        }
        var heard = new List<short>();
        var frames = Enumerable.Range(0, 400).Select(i => 5.0 + i * 37 % 29);
        var ring = Simulate(lead, frames, Period, heard, Settled());
        Assert.Equal(0, ring.Gaps);

        var direct = new short[heard.Count];
        Settled().Mix(direct);
        Assert.Equal(direct, heard);
        Assert.Contains(heard, s => s != 0);
    }

    [Fact]
    public void Silence_before_the_first_sound_is_not_a_gap_and_a_fill_keeps_the_lead_and_one_request()
    {
        // Before the device's first read its period is unknown: the first fill assumes a long one.
        Assert.Equal(1000 + AudioRing.AssumedRequestFrames, new AudioRing(1000).Fill(Playing()));

        var ring = new AudioRing(1000);
        var output = new short[Period * 2];
        var clock = 0.0;
        void Read() => ring.Read(output, clock += 0.01);
        Read();
        Assert.Equal((0L, 0L), (ring.Gaps, ring.StarvedFrames));
        Assert.Equal(Period, ring.LargestRequestFrames);

        // Nothing but silence mixed: a dry ring still goes unheard.
        var quiet = new AudioMixer(bank);
        ring.Fill(quiet);
        for (var i = 0; i < 5; i++) Read();
        Assert.Equal(0L, ring.Gaps);

        var mixer = Playing();
        Assert.Equal(1000 + Period, ring.Fill(mixer));
        Assert.Equal(0, ring.Fill(mixer));
        Read();
        Assert.Equal(Period, ring.Fill(mixer));
        Assert.Equal(1000 + Period, ring.Buffered);

        // The fourth read runs dry and the fifth finds nothing: one gap, counted once.
        for (var i = 0; i < 5; i++) Read();
        Assert.Equal((1L, 5L * Period - 1000 - Period), (ring.Gaps, ring.StarvedFrames));
        Assert.Equal(5L * Period - 1000 - Period, ring.LongestGapFrames);
        Assert.All(output, s => Assert.Equal(0, s));

        // Sound again ends the gap; the next one counts anew.
        ring.Fill(mixer);
        Read();
        ring.Fill(mixer);
        for (var i = 0; i < 5; i++) Read();
        Assert.Equal(2L, ring.Gaps);
    }
}
