/*
 * Drives the mixer without a device or a game world: a test asks for effects, loops or music,
 * pulls blocks of samples and checks either the mixer's counters or the samples themselves. Time
 * passes for a mixer as samples are mixed, so the seconds given to Run are seconds of sound and
 * not of waiting. Mixers are made afresh in each test, while one full sound bank is shared. Where
 * two outputs are compared, two mixers are used, because mixing moves a mixer on.
 */
using System.Numerics;

namespace Game.Tests.audio;

/// <summary>The mixer: voice limits under floods of requests, the limiter, distance and pan, volumes, loops and music.</summary>
public sealed class AudioMixerTests
{
    /// <summary>
    /// Building the music takes work, so the full bank is made once and then only read. The test
    /// that adds music later builds a bank of its own.
    /// </summary>
    static readonly SoundBank bank = SoundBank.Build();
    /// <summary>
    /// One sixtieth of a second of interleaved stereo. Dividing before doubling keeps the count
    /// even: at 44,100 Hz it is 735 pairs, or 1470 samples.
    /// </summary>
    const int FrameSamples = Synth.SampleRate / 60 * 2;

    /// <summary>
    /// Overwritten by every mixed block, which is why Run keeps the peak as it goes.
    /// </summary>
    readonly float[] frame = new float[FrameSamples];

    /// <summary>
    /// All volumes are at full, so the levels asserted don't depend on the default settings.
    /// </summary>
    static AudioMixer Loud() => new(bank, new AudioSettings { Master = 1f, Effects = 1f, Music = 1f });

    /// <summary>Mixes <paramref name="seconds"/> in game frames and returns the loudest sample.</summary>
    float Run(AudioMixer mixer, float seconds, Action? eachFrame = null)
    {
        var peak = 0f;
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            // Requests come before the mix, so they are already heard in this frame's block.
            eachFrame?.Invoke();
            mixer.Mix(frame);
            peak = MathF.Max(peak, Synth.PeakOf(frame));
        }
        return peak;
    }

    [Theory]
    [InlineData(SoundId.GunShot)]
    [InlineData(SoundId.Explosion)]
    [InlineData(SoundId.PickupFly)]
    [InlineData(SoundId.LevelUp)]
    public void A_thousand_requests_in_one_frame_keep_to_the_effects_voice_limit(SoundId id)
    {
        var mixer = Loud();
        var limit = SoundTable.Get(id).MaxVoices;
        for (var frameNo = 0; frameNo < 30; frameNo++)
        {
            // The x positions run from -10 to 9, close to the listener, so the voice limit is what
            // holds the count down and not the distance.
            for (var i = 0; i < 1000; i++) mixer.Play(id, new Vector3(i % 20 - 10, 0f, 0f));
            // Read before the mix: a voice counts as playing as soon as Play accepts it, and the
            // limit must hold even then.
            Assert.InRange(mixer.Playing(id), 1, limit);
            mixer.Mix(frame);
        }
        Assert.InRange(mixer.PeakVoices, 1, limit);
    }

    [Fact]
    public void A_flood_of_every_effect_never_exceeds_the_voice_pool_or_full_scale()
    {
        var mixer = Loud();
        mixer.SetMusic(SoundId.MusicLevel);
        mixer.SetLoop(SoundId.EngineLoop, 1f, 1.3f);
        var effects = SoundTable.All.Where(d => !d.Loop).Select(d => d.Id).ToArray();
        var peak = Run(mixer, 2f, () =>
        {
            for (var i = 0; i < 1000; i++) mixer.Play(effects[i % effects.Length]);
            Assert.InRange(mixer.VoicesPlaying, 1, AudioMixer.MaxVoices);
        });
        // The lower bound shows that the flood was really heard; a silent mix would pass a check
        // of the ceiling alone.
        Assert.InRange(peak, 0.5f, AudioMixer.Ceiling);
        Assert.InRange(mixer.OutputPeak, 0.5f, AudioMixer.Ceiling);
        Assert.True(mixer.EffectsSkipped > 0, "the retrigger gap refused nothing");
    }

    [Fact]
    public void The_gap_lets_one_gun_shot_through_per_frame_and_the_copies_differ_in_pitch()
    {
        var mixer = Loud();
        // Nothing is mixed between the requests, so no time passes: the first starts and the other
        // 999 fall into its gap.
        for (var i = 0; i < 1000; i++) mixer.Play(SoundId.GunShot);
        Assert.Equal(1, mixer.EffectsStarted);
        Assert.Equal(999, mixer.EffectsSkipped);

        // Two shots alone, each in its own mixer: the pitch spread makes their output differ.
        var a = new AudioMixer(bank);
        var b = new AudioMixer(bank);
        b.Play(SoundId.GunShot); // moves b's spread on by one draw
        // A gun shot lasts 0.15 s at most at its own pitch, so after 0.2 s b is quiet and its next
        // shot is compared alone.
        Run(b, 0.2f);
        a.Play(SoundId.GunShot);
        b.Play(SoundId.GunShot);
        var left = new float[FrameSamples];
        var right = new float[FrameSamples];
        a.Mix(left);
        b.Mix(right);
        Assert.NotEqual(left, right);
    }

    [Fact]
    public void The_limiter_holds_a_pile_of_explosions_under_the_ceiling_and_lets_go_after()
    {
        var mixer = Loud();
        var lowest = 1f;
        var peak = Run(mixer, 1f, () =>
        {
            for (var i = 0; i < 8; i++) mixer.Play(SoundId.Explosion);
            // The gain is read before this frame's mix, so it shows what the frames before it did.
            lowest = MathF.Min(lowest, mixer.LimiterGain);
        });
        Assert.InRange(peak, 0.8f, AudioMixer.Ceiling);
        Assert.True(lowest < 0.8f, $"the limiter never pulled down (lowest gain {lowest})");
        // No new explosions are asked for here, so the tails die away and the gain climbs back to
        // 1.
        Run(mixer, 3f);
        Assert.Equal(1f, mixer.LimiterGain, 0.01f);
    }

    public static TheoryData<float, float, bool, bool> Places => new()
    {
        // x, z of the sound around a listener at the origin; heard at all; louder on the right
        { 0f, 5f, true, false },
        { 30f, 0f, true, true },
        { -30f, 0f, true, false },
        { 0f, AudioMixer.FarDistance + 1f, false, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Effects_pan_towards_their_side_and_fall_silent_far_away(float x, float z, bool heard, bool rightLouder)
    {
        var mixer = Loud();
        mixer.SetListener(Vector3.Zero);
        mixer.Play(SoundId.Explosion, new Vector3(x, 20f, z));
        // A sound beyond the far distance takes no voice at all, rather than playing at volume
        // zero.
        Assert.Equal(heard ? 1 : 0, mixer.Playing(SoundId.Explosion));
        var out1 = new float[Synth.SampleRate / 5 * 2];
        mixer.Mix(out1);
        float left = 0f, right = 0f;
        // Left samples sit at even indices, right ones at odd.
        for (var i = 0; i < out1.Length; i += 2)
        {
            left += MathF.Abs(out1[i]);
            right += MathF.Abs(out1[i + 1]);
        }
        // A false rightLouder covers both the left and the centre, so the sign of x decides
        // between them. A side must be more than twice as loud as the other, while the centre
        // allows a difference of one percent.
        if (!heard) Assert.Equal(0f, left + right);
        else if (rightLouder) Assert.True(right > 2f * left, $"left {left}, right {right}");
        else if (x < 0f) Assert.True(left > 2f * right, $"left {left}, right {right}");
        else Assert.Equal(left, right, 0.01f * left);
    }

    [Fact]
    public void Mute_silences_everything_after_one_block_and_unmute_brings_it_back()
    {
        var mixer = Loud();
        mixer.SetMusic(SoundId.MusicMeta);
        Run(mixer, 2f);
        // Copying the settings changes the mute flag alone, so the volumes are still there when it
        // is lifted.
        mixer.Apply(mixer.Settings with { Muted = true });
        mixer.Mix(frame); // the fade to silence
        Assert.Equal(0f, Run(mixer, 0.5f, () => mixer.Play(SoundId.ButtonClick)));
        mixer.Apply(mixer.Settings with { Muted = false });
        // The music isn't asked for again, so it must have outlived the mute.
        Assert.True(Run(mixer, 0.5f) > 0.1f);
    }

    [Fact]
    public void Ducked_music_plays_about_12_dB_under_and_comes_back_whole()
    {
        // Both mixers play the same track for the same total time, so each pair of peaks comes
        // from the same stretch of music and their ratio shows the ducking alone. That is why
        // every run of one is matched by an equal run of the other.
        var plain = Loud();
        var ducked = Loud();
        plain.SetMusic(SoundId.MusicMeta);
        ducked.SetMusic(SoundId.MusicMeta);
        Run(plain, 2f);
        Run(ducked, 2f);
        ducked.MusicDucked = true;
        Run(ducked, 0.1f); // the ease down
        Run(plain, 0.1f);
        var share = Run(ducked, 1f) / Run(plain, 1f);
        Assert.InRange(share, AudioMixer.DuckedMusic * 0.8f, AudioMixer.DuckedMusic * 1.2f);
        ducked.MusicDucked = false;
        Run(ducked, 0.1f);
        Run(plain, 0.1f);
        Assert.Equal(1f, Run(ducked, 1f) / Run(plain, 1f), 0.05f);
    }

    [Fact]
    public void Music_fades_in_fades_out_and_crossfades_between_tracks()
    {
        var mixer = Loud();
        mixer.SetMusic(SoundId.MusicMeta);
        Run(mixer, 2f);
        Assert.True(mixer.IsChannelPlaying(SoundId.MusicMeta));
        mixer.SetMusic(SoundId.MusicMeta); // the same track again keeps playing
        mixer.SetMusic(SoundId.MusicLevel);
        // Half a second falls inside the crossfade, where both tracks must still have a channel;
        // two seconds more outlast it.
        Run(mixer, 0.5f);
        Assert.True(mixer.IsChannelPlaying(SoundId.MusicMeta), "the old track fades, it does not cut");
        Assert.True(mixer.IsChannelPlaying(SoundId.MusicLevel));
        Run(mixer, 2f);
        Assert.False(mixer.IsChannelPlaying(SoundId.MusicMeta));
        mixer.SetMusic(null);
        Run(mixer, 2f);
        Assert.False(mixer.IsChannelPlaying(SoundId.MusicLevel));
        Assert.Equal(0f, Run(mixer, 0.2f));
    }

    [Fact]
    public void Music_not_built_yet_starts_once_it_is_there()
    {
        var early = SoundBank.BuildEffects();
        var mixer = new AudioMixer(early);
        mixer.SetMusic(SoundId.MusicMeta);
        Assert.Equal(0f, Run(mixer, 0.2f));
        // Adds the music to the bank the mixer already holds. SetMusic isn't called again, so the
        // mixer must have kept the request and found the track later.
        early.BuildMusic();
        Assert.True(Run(mixer, 1f) > 0.05f);
    }

    [Fact]
    public void Loops_and_effects_are_asked_for_by_their_own_calls()
    {
        var mixer = Loud();
        Assert.Throws<ArgumentException>(() => mixer.Play(SoundId.EngineLoop));
        Assert.Throws<ArgumentException>(() => mixer.SetLoop(SoundId.GunShot, 1f, 1f));
        mixer.SetLoop(SoundId.RotorLoop, 1f, 1f);
        Assert.True(Run(mixer, 0.3f) > 0.1f);
        // Volume 0 is how a loop is stopped: it fades and then gives up its channel.
        mixer.SetLoop(SoundId.RotorLoop, 0f, 1f);
        Run(mixer, 0.3f);
        Assert.False(mixer.IsChannelPlaying(SoundId.RotorLoop));
    }

    [Fact]
    public void Sixteen_bit_output_matches_the_float_mix()
    {
        var a = Loud();
        var b = Loud();
        a.Play(SoundId.Explosion);
        b.Play(SoundId.Explosion);
        var floats = new float[4096];
        var shorts = new short[4096];
        a.Mix(floats);
        b.Mix(shorts);
        // The cast cuts towards zero, so 0.5 becomes 16383 and not 16384; a mixer that rounded
        // would differ by one here.
        for (var i = 0; i < floats.Length; i++) Assert.Equal((short)(floats[i] * 32767f), shorts[i]);
    }
}
