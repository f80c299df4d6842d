/*
 * Checks the synthesised sounds themselves, without a mixer: their lengths and peaks, repeatable
 * builds, seamless loops, music free of short cycles, and the balance between music and effects.
 * Most tests read one bank shared by the class, while those about building make their own. The
 * sample arrays are examined directly, so a failure points to a recipe or to the sound table
 * rather than to playback.
 */
namespace Game.Tests.audio;

/// <summary>The sounds built at start-up: one of each, the lengths and levels the table promises, repeatable, loops without a seam.</summary>
public sealed class SoundBankTests
{
    static readonly SoundBank bank = SoundBank.Build();

    public static TheoryData<SoundId, float, float> Lengths => new()
    {
        // id, shortest and longest acceptable length in seconds
        { SoundId.GunShot, 0.05f, 0.15f },
        { SoundId.ButtonClick, 0.02f, 0.08f },
        { SoundId.Hit, 0.05f, 0.2f },
        { SoundId.PickupFly, 0.08f, 0.3f },
        { SoundId.HammerPaid, 0.08f, 0.3f },
        { SoundId.MissileLaunch, 0.3f, 1f },
        { SoundId.Explosion, 0.6f, 2f },
        { SoundId.LevelUp, 0.5f, 1.5f },
        { SoundId.TakeOff, 1f, 2.5f },
        { SoundId.Landing, 0.6f, 2f },
        { SoundId.Win, 1f, 3f },
        { SoundId.Lose, 1f, 3f },
        { SoundId.EngineLoop, 0.2f, 1f },
        { SoundId.RotorLoop, 0.2f, 1f },
        { SoundId.MusicMeta, 60f, 90f },
        { SoundId.MusicLevel, 60f, 90f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_sound_has_its_length_and_a_level_just_under_full_scale(SoundId id, float shortest, float longest)
    {
        var clip = bank[id];
        Assert.Equal(id, clip.Definition.Id);
        Assert.Equal("synth", clip.Source);
        Assert.InRange(clip.Seconds, shortest, longest);
        var peak = Synth.PeakOf(clip.Samples);
        // The small allowance above the peak leaves room for float rounding when a clip is scaled
        // to it.
        Assert.InRange(peak, 0.75f, SoundRecipes.Peak + 1e-4f);
        Assert.DoesNotContain(clip.Samples, s => float.IsNaN(s));
    }

    [Fact]
    public void The_table_names_every_sound_once_and_builds_are_repeatable()
    {
        Assert.Equal(Enum.GetValues<SoundId>().Length, bank.Count);
        Assert.True(bank.IsComplete);
        // A second build from nothing must match sample for sample, so any noise in a recipe has
        // to start from the same state each time.
        var again = SoundBank.Build();
        foreach (var id in Enum.GetValues<SoundId>())
            Assert.Equal(bank[id].Samples, again[id].Samples);
    }

    [Theory]
    [InlineData(SoundId.EngineLoop)]
    [InlineData(SoundId.RotorLoop)]
    [InlineData(SoundId.MusicMeta)]
    [InlineData(SoundId.MusicLevel)]
    public void A_loop_joins_its_end_to_its_start_without_a_jump(SoundId id)
    {
        var s = bank[id].Samples;
        // The step across the seam is no bigger than the steps inside the sound.
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // When the loop wraps, the last sample is followed by the first, so this is the step a
        // listener would hear as a click if it stood out.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam step {MathF.Abs(s[0] - s[^1])}, largest inner step {largestStep}");
    }

    public static TheoryData<SoundId, float> Tracks => new()
    {
        { SoundId.MusicMeta, MusicRecipes.MetaBarSeconds },
        { SoundId.MusicLevel, MusicRecipes.LevelBarSeconds },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_music_loop_is_whole_bars_and_no_shift_by_bars_repeats_it_within_a_minute(SoundId id, float barSeconds)
    {
        var s = bank[id].Samples;
        // The bar count is rounded from the length, then the length is worked out again from it
        // and must match exactly. With bars of 2 s, a track of 64.1 s rounds to 32 bars and fails
        // against 64 s.
        var bars = (int)MathF.Round(s.Length / (barSeconds * Synth.SampleRate));
        Assert.Equal(Synth.Samples(barSeconds * bars), s.Length);

        // Shifted by any whole number of bars, the loop sounds unlike itself: there is no shorter cycle
        // inside it (eight bars played round and round). Every 7th sample keeps the test quick.
        var rms = SoundLevels.Rms(s);
        var least = double.MaxValue;
        // Shifts of 0 and of the full bar count are left out, since both lay the loop exactly over
        // itself.
        for (var shift = 1; shift < bars; shift++)
        {
            var offset = Synth.Samples(barSeconds * shift);
            var sum = 0.0;
            var n = 0;
            for (var i = 0; i < s.Length; i += 7, n++)
            {
                // The index wraps, so the end of the loop is compared with its beginning, as it
                // would be heard when repeating.
                var d = s[i] - s[(i + offset) % s.Length];
                sum += d * d;
            }
            // The most similar shift decides: one near-repeat is enough to fail the track.
            least = Math.Min(least, Math.Sqrt(sum / n) / rms);
        }
        Assert.True(least > 0.5, $"{id}: a shift by bars differs by only {least:0.00} of its level");
    }

    [Theory]
    [InlineData(SoundId.MusicMeta)]
    [InlineData(SoundId.MusicLevel)]
    public void The_music_sits_a_few_dB_under_the_effects_at_the_default_settings(SoundId id)
    {
        var effects = SoundLevels.EffectsDb(bank, AudioSettings.Default);
        var music = SoundLevels.LevelDb(bank[id], AudioSettings.Default);
        // A positive difference means the effects are louder. In amplitude, 1.5 dB is about 1.2
        // times and 5 dB about 1.8 times.
        Assert.InRange(effects - music, 1.5, 5.0);
    }

    [Fact]
    public void Effects_come_first_and_the_music_joins_later()
    {
        var early = SoundBank.BuildEffects();
        Assert.NotNull(early.TryGet(SoundId.GunShot));
        // A sound not built yet is null from TryGet but an exception from the indexer, so callers
        // that can wait must use TryGet.
        Assert.Null(early.TryGet(SoundId.MusicMeta));
        Assert.Throws<InvalidOperationException>(() => early[SoundId.MusicLevel]);
        early.BuildMusic();
        Assert.True(early.IsComplete);
    }

    [Fact]
    public void A_table_must_name_every_sound_exactly_once()
    {
        var missing = SoundTable.All[1..];
        // Replacing Hit with a second GunShot keeps the number of rows right, so a check of the
        // count alone would let this table through. The message must name the doubled sound.
        var twice = SoundTable.All.Select(d => d.Id == SoundId.Hit ? SoundTable.Get(SoundId.GunShot) : d).ToArray();
        Assert.Throws<ArgumentException>(() => SoundBank.Build(table: missing));
        Assert.Contains("GunShot", Assert.Throws<ArgumentException>(() => SoundBank.Build(table: twice)).Message);
    }
}
