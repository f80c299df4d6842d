/*
 * Drives AudioSettings through JsonPreferenceStore objects opened on one file in the test's own
 * StoreFixture. Open makes a new store on each call, so a Load that follows a Save reads values
 * that have passed from one store object to another through the shared file name. Tests look at
 * two results together: the settings that came back and the warnings gathered in fx.Warnings.
 */
namespace Game.Tests.audio;

/// <summary>The sound settings: defaults, range checks, the trip through the preference store, and stored values out of range.</summary>
public sealed class AudioSettingsTests : IDisposable
{
    readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    JsonPreferenceStore Open() => new(fx.File(JsonPreferenceStore.DefaultFileName));

    [Fact]
    public void An_empty_store_gives_the_defaults_without_a_warning()
    {
        var s = AudioSettings.Load(Open(), JsonPreferenceStore.DefaultFileName);
        Assert.Equal(AudioSettings.Default, s);
        Assert.Equal((0.8f, 1f, 0.6f, false), (s.Master, s.Effects, s.Music, s.Muted));
        Assert.Empty(fx.Warnings);
    }

    [Fact]
    public void Settings_survive_a_save_and_a_reopen()
    {
        var chosen = new AudioSettings { Master = 0.35f, Effects = 0f, Music = 1f, Muted = true };
        chosen.Save(Open());
        var back = AudioSettings.Load(Open(), JsonPreferenceStore.DefaultFileName);
        Assert.Equal(chosen, back);
        // Effects is 0 already, so its gain proves little. Music is 1 and Master 0.35, so a
        // MusicGain of 0 shows that Muted silences a channel whose own volume is up.
        Assert.Equal(0f, back.EffectsGain);
        Assert.Equal(0f, back.MusicGain);
        Assert.Empty(fx.Warnings);
    }

    [Theory]
    [InlineData(AudioSettings.MasterKey, 101)]
    [InlineData(AudioSettings.EffectsKey, -1)]
    [InlineData(AudioSettings.MusicKey, 250)]
    [InlineData(AudioSettings.MutedKey, 2)]
    public void A_stored_value_out_of_range_falls_back_to_its_default_with_a_warning(string key, int stored)
    {
        var prefs = Open();
        // 0.5 differs from the defaults 0.8, 1 and 0.6, so a volume that fell back can be told
        // from one that was kept.
        new AudioSettings { Master = 0.5f, Effects = 0.5f, Music = 0.5f }.Save(prefs);
        prefs.SetInt(key, stored);
        var s = AudioSettings.Load(Open(), JsonPreferenceStore.DefaultFileName);

        var warning = Assert.Single(fx.Warnings);
        Assert.Contains(JsonPreferenceStore.DefaultFileName, warning);
        Assert.Contains(key, warning);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning);
        // The last arm serves MutedKey: a bad mute flag leaves the three volumes at 0.5 and reads
        // as not muted.
        var expected = key switch
        {
            AudioSettings.MasterKey => (AudioSettings.DefaultMaster, 0.5f, 0.5f, false),
            AudioSettings.EffectsKey => (0.5f, AudioSettings.DefaultEffects, 0.5f, false),
            AudioSettings.MusicKey => (0.5f, 0.5f, AudioSettings.DefaultMusic, false),
            _ => (0.5f, 0.5f, 0.5f, false),
        };
        Assert.Equal(expected, (s.Master, s.Effects, s.Music, s.Muted));
    }

    [Theory]
    [InlineData(-0.01f)]
    [InlineData(1.01f)]
    [InlineData(float.NaN)]
    public void A_volume_out_of_range_is_refused_where_it_is_set(float volume)
    {
        // NaN needs its own case because it compares false with both bounds. The second assertion
        // covers copies, since a with expression runs the same init accessor.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioSettings { Master = volume });
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSettings.Default with { Music = volume });
    }
}
