using System.Numerics;

/// <summary>
/// Mixes the sounds into interleaved stereo at <see cref="Synth.SampleRate"/>: up to <see cref="MaxVoices"/>
/// effect voices, one channel per loop and music track, the effects and music volumes, the master volume
/// and a peak limiter that keeps every output sample within ±<see cref="Ceiling"/>.
/// Effects obey their definition: at most <see cref="SoundDefinition.MaxVoices"/> copies (a new start
/// takes over the oldest copy), no second start within <see cref="SoundDefinition.MinIntervalSeconds"/>
/// of mixer time, and a random pitch spread. Requests and mixing run on one thread (the game's); nothing
/// here allocates after construction.
/// </summary>
public sealed class AudioMixer : IGameAudio
{
    public const int MaxVoices = 32;
    public const float Ceiling = 0.98f;
    /// <summary>Full level within this distance of the listener, silent beyond <see cref="FarDistance"/>.</summary>
    public const float NearDistance = 15f;
    public const float FarDistance = 90f;
    /// <summary>Sideways distance at which a sound is fully to one side.</summary>
    public const float PanDistance = 40f;

    const int BlockFrames = 1024;
    const float LoopFadeSeconds = 0.15f;
    const float MusicFadeSeconds = 1.5f;
    const float ReleaseSeconds = 0.25f;

    struct Voice
    {
        public SoundClip? Clip;
        public double Position;
        public float Step;
        public float Left, Right;
        public long StartedAt;
    }

    struct Channel
    {
        public bool Playing;
        public double Position;
        public float Volume, TargetVolume;
        public float Pitch, TargetPitch;
    }

    readonly SoundBank bank;
    readonly Voice[] voices = new Voice[MaxVoices];
    readonly Channel[] channels;
    readonly int[] playingById;
    readonly long[] lastStart;
    readonly float[] effectsBus = new float[BlockFrames * 2];
    readonly float[] musicBus = new float[BlockFrames * 2];
    readonly float[] pcmScratch = new float[BlockFrames * 2];
    readonly float releasePerFrame = 1f - MathF.Exp(-1f / (ReleaseSeconds * Synth.SampleRate));

    Vector3 listener;
    long clock;
    uint random = 0x2545F491u;
    float limiterGain = 1f;
    float effectsGain, musicGain;
    float targetEffectsGain, targetMusicGain;

    public AudioMixer(SoundBank bank, AudioSettings? settings = null)
    {
        this.bank = bank;
        var count = Enum.GetValues<SoundId>().Length;
        channels = new Channel[count];
        playingById = new int[count];
        lastStart = new long[count];
        Array.Fill(lastStart, long.MinValue / 2);
        for (var i = 0; i < count; i++) channels[i].Pitch = channels[i].TargetPitch = 1f;
        Apply(settings ?? AudioSettings.Default);
        effectsGain = targetEffectsGain;
        musicGain = targetMusicGain;
    }

    public AudioSettings Settings { get; private set; } = AudioSettings.Default;

    /// <summary>Effect voices sounding now.</summary>
    public int VoicesPlaying { get; private set; }

    /// <summary>The most effect voices that sounded at once.</summary>
    public int PeakVoices { get; private set; }

    /// <summary>Effect starts accepted (including those that took over an older copy).</summary>
    public long EffectsStarted { get; private set; }

    /// <summary>Effect requests refused: the same effect started too recently, the place is out of earshot, or the sound is not built yet.</summary>
    public long EffectsSkipped { get; private set; }

    /// <summary>Starts that cut an older voice short (its effect's limit, or all voices busy).</summary>
    public long VoicesStolen { get; private set; }

    /// <summary>Stereo frames mixed so far (the mixer's clock).</summary>
    public long FramesMixed => clock;

    /// <summary>The limiter's gain now: 1 when the mix fits under the ceiling, lower while it holds a peak down.</summary>
    public float LimiterGain => limiterGain;

    /// <summary>The loudest output sample so far.</summary>
    public float OutputPeak { get; private set; }

    public int Playing(SoundId id) => playingById[(int)id];

    public bool IsChannelPlaying(SoundId id) => channels[(int)id].Playing;

    /// <summary>The music's share while ducked (about 12 dB under).</summary>
    public const float DuckedMusic = 0.25f;

    bool musicDucked;

    /// <summary>Plays the music at <see cref="DuckedMusic"/> of its level (the window lost the focus); eased like a volume change.</summary>
    public bool MusicDucked
    {
        get => musicDucked;
        set
        {
            if (value == musicDucked) return;
            musicDucked = value;
            Apply(Settings);
        }
    }

    /// <summary>New volumes take effect over the next block, without a click.</summary>
    public void Apply(AudioSettings settings)
    {
        Settings = settings;
        targetEffectsGain = settings.EffectsGain;
        targetMusicGain = settings.MusicGain * (musicDucked ? DuckedMusic : 1f);
    }

    public void SetListener(Vector3 position) => listener = position;

    public void Play(SoundId id) => Start(id, 1f, 1f);

    public void Play(SoundId id, Vector3 position)
    {
        var d = position - listener;
        var distance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        var level = 1f - Math.Clamp((distance - NearDistance) / (FarDistance - NearDistance), 0f, 1f);
        if (level <= 0f)
        {
            EffectsSkipped++;
            return;
        }
        var pan = Math.Clamp(d.X / PanDistance, -1f, 1f) * 0.8f;
        // Equal-power pan: a sound in the middle is as loud as one at the side.
        var angle = (pan + 1f) * MathF.PI / 4f;
        Start(id, level * MathF.Cos(angle) * MathF.Sqrt(2f), level * MathF.Sin(angle) * MathF.Sqrt(2f));
    }

    public void SetLoop(SoundId loop, float volume, float pitch)
    {
        ref var c = ref channels[(int)loop];
        if (!bank.Definition(loop).Loop) throw new ArgumentException($"{loop} is not a loop sound.", nameof(loop));
        c.TargetVolume = Math.Clamp(volume, 0f, 1f);
        c.TargetPitch = Math.Clamp(pitch, 0.25f, 4f);
        if (!c.Playing) c.Pitch = c.TargetPitch;
    }

    public void SetMusic(SoundId? track)
    {
        foreach (var d in bank.Definitions)
        {
            if (d.Bus != SoundBus.Music) continue;
            ref var c = ref channels[(int)d.Id];
            c.TargetVolume = d.Id == track ? 1f : 0f;
        }
    }

    void Start(SoundId id, float left, float right)
    {
        var def = bank.Definition(id);
        if (def.Loop) throw new ArgumentException($"{id} is a loop sound; use SetLoop or SetMusic.", nameof(id));
        var clip = bank.TryGet(id);
        if (clip == null)
        {
            EffectsSkipped++;
            return;
        }
        var gap = (long)(def.MinIntervalSeconds * Synth.SampleRate);
        if (gap > 0 && clock - lastStart[(int)id] < gap)
        {
            EffectsSkipped++;
            return;
        }

        var slot = -1;
        if (playingById[(int)id] >= def.MaxVoices) slot = Oldest(id);
        else
        {
            for (var i = 0; i < voices.Length && slot < 0; i++)
                if (voices[i].Clip == null) slot = i;
            if (slot < 0) slot = Oldest(null);
        }
        ref var v = ref voices[slot];
        if (v.Clip != null)
        {
            VoicesStolen++;
            End(ref v);
        }
        var spread = def.PitchVariation > 0f ? 1f + def.PitchVariation * (2f * NextRandom() - 1f) : 1f;
        v.Clip = clip;
        v.Position = 0;
        v.Step = spread;
        v.Left = left * def.Volume;
        v.Right = right * def.Volume;
        v.StartedAt = clock;
        playingById[(int)id]++;
        VoicesPlaying++;
        PeakVoices = Math.Max(PeakVoices, VoicesPlaying);
        lastStart[(int)id] = clock;
        EffectsStarted++;
    }

    int Oldest(SoundId? id)
    {
        var best = -1;
        for (var i = 0; i < voices.Length; i++)
        {
            var c = voices[i].Clip;
            if (c == null || id != null && c.Definition.Id != id) continue;
            if (best < 0 || voices[i].StartedAt < voices[best].StartedAt) best = i;
        }
        return best;
    }

    void End(ref Voice v)
    {
        playingById[(int)v.Clip!.Definition.Id]--;
        VoicesPlaying--;
        v.Clip = null;
    }

    /// <summary>Fills <paramref name="output"/> (interleaved left, right) with the next frames and advances the clock.</summary>
    public void Mix(Span<float> output)
    {
        if ((output.Length & 1) != 0) throw new ArgumentException("Stereo output needs an even number of samples.", nameof(output));
        while (output.Length > 0)
        {
            var frames = Math.Min(output.Length / 2, BlockFrames);
            MixBlock(output[..(frames * 2)], frames);
            output = output[(frames * 2)..];
        }
    }

    /// <summary>As <see cref="Mix(Span{float})"/>, as 16-bit samples for the sound device.</summary>
    public void Mix(Span<short> output)
    {
        while (output.Length > 0)
        {
            var n = Math.Min(output.Length, pcmScratch.Length);
            var block = pcmScratch.AsSpan(0, n);
            Mix(block);
            for (var i = 0; i < n; i++) output[i] = (short)(block[i] * 32767f);
            output = output[n..];
        }
    }

    void MixBlock(Span<float> output, int frames)
    {
        var fx = effectsBus.AsSpan(0, frames * 2);
        var music = musicBus.AsSpan(0, frames * 2);
        fx.Clear();
        music.Clear();

        for (var i = 0; i < voices.Length; i++)
            if (voices[i].Clip != null) MixVoice(ref voices[i], fx, frames);
        var seconds = (float)frames / Synth.SampleRate;
        foreach (var d in bank.Definitions)
            if (d.Loop) MixChannel(d, ref channels[(int)d.Id], d.Bus == SoundBus.Music ? music : fx, frames, seconds);

        // Bus volumes glide across the block; the limiter then holds the sum under the ceiling.
        var fx0 = effectsGain;
        var music0 = musicGain;
        effectsGain = targetEffectsGain;
        musicGain = targetMusicGain;
        var g = limiterGain;
        var peak = OutputPeak;
        for (var f = 0; f < frames; f++)
        {
            var t = (f + 1f) / frames;
            var ge = fx0 + (effectsGain - fx0) * t;
            var gm = music0 + (musicGain - music0) * t;
            var l = fx[2 * f] * ge + music[2 * f] * gm;
            var r = fx[2 * f + 1] * ge + music[2 * f + 1] * gm;
            var loud = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            var wanted = loud > Ceiling ? Ceiling / loud : 1f;
            // Instant attack, smooth release, never above what this frame allows.
            g = wanted < g ? wanted : MathF.Min(wanted, g + (wanted - g) * releasePerFrame);
            // The clamp only catches the last bit of rounding in ceiling / loud * loud.
            l = Math.Clamp(l * g, -Ceiling, Ceiling);
            r = Math.Clamp(r * g, -Ceiling, Ceiling);
            output[2 * f] = l;
            output[2 * f + 1] = r;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }
        limiterGain = g;
        OutputPeak = peak;
        clock += frames;
    }

    void MixVoice(ref Voice v, Span<float> bus, int frames)
    {
        var s = v.Clip!.Samples;
        var last = s.Length - 1;
        var pos = v.Position;
        var step = v.Step;
        float left = v.Left, right = v.Right;
        for (var f = 0; f < frames; f++)
        {
            var i = (int)pos;
            if (i >= last)
            {
                End(ref v);
                return;
            }
            var frac = (float)(pos - i);
            var x = s[i] + (s[i + 1] - s[i]) * frac;
            bus[2 * f] += x * left;
            bus[2 * f + 1] += x * right;
            pos += step;
        }
        v.Position = pos;
    }

    void MixChannel(SoundDefinition d, ref Channel c, Span<float> bus, int frames, float seconds)
    {
        // A track still being built joins once it is there.
        var clip = bank.TryGet(d.Id);
        if (clip == null) return;
        if (!c.Playing)
        {
            if (c.TargetVolume <= 0f) return;
            c.Playing = true;
            c.Position = 0;
            c.Volume = 0f;
        }
        var fade = d.Bus == SoundBus.Music ? MusicFadeSeconds : LoopFadeSeconds;
        var v0 = c.Volume;
        var v1 = MoveTowards(v0, c.TargetVolume, seconds / fade);
        var p0 = c.Pitch;
        var p1 = MoveTowards(p0, c.TargetPitch, seconds * 4f);
        var s = clip.Samples;
        var length = s.Length;
        var pos = c.Position;
        for (var f = 0; f < frames; f++)
        {
            var t = (f + 1f) / frames;
            var i = (int)pos;
            var j = i + 1 == length ? 0 : i + 1;
            var x = s[i] + (s[j] - s[i]) * (float)(pos - i);
            x *= (v0 + (v1 - v0) * t) * d.Volume;
            bus[2 * f] += x;
            bus[2 * f + 1] += x;
            pos += p0 + (p1 - p0) * t;
            if (pos >= length) pos -= length;
        }
        c.Position = pos;
        c.Volume = v1;
        c.Pitch = p1;
        if (v1 <= 0f && c.TargetVolume <= 0f) c.Playing = false;
    }

    static float MoveTowards(float from, float to, float by) =>
        MathF.Abs(to - from) <= by ? to : from + MathF.Sign(to - from) * by;

    float NextRandom()
    {
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) / (float)(1 << 24);
    }
}
