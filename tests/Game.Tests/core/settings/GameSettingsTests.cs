/*
 * Tests GameSettings against a real JSON preference file kept by a StoreFixture, which also
 * collects the warnings raised while loading. A test usually changes settings through one
 * instance, or writes raw integers through Open, then calls Load again and compares what comes
 * back. Setters are expected to throw on values out of range, whereas loading replaces such values
 * by defaults and warns. The last tests cover the Changed event and the suggested render scale,
 * which gives way to a stored or chosen one.
 */
using System.Globalization;

namespace Game.Tests.core.settings;

/// <summary>The player's settings: the trip through the preference store, stored values out of range, and the change event.</summary>
public sealed class GameSettingsTests : IDisposable
{
    readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Builds a new store on the same file with each call, so what a test reads back has to have
    /// come through the file and not from an earlier store's memory.
    /// </summary>
    JsonPreferenceStore Open() => new(fx.File(JsonPreferenceStore.DefaultFileName));

    GameSettings Load() => GameSettings.Load(Open(), JsonPreferenceStore.DefaultFileName);

    [Fact]
    public void An_empty_store_gives_windowed_no_label_no_window_and_the_sound_defaults()
    {
        var s = Load();
        Assert.Equal((false, false, 100, (WindowPlacement?)null, AudioSettings.Default), (s.Fullscreen, s.ShowFrameTime, s.RenderScale, s.Window, s.Audio));
        Assert.Empty(fx.Warnings);
    }

    [Fact]
    public void Every_setting_survives_a_reopen_of_the_store()
    {
        // No save or close comes between the setters and the second Load, so a setter has to write
        // its value through by itself.
        var s = Load();
        var audio = new AudioSettings { Master = 0.3f, Effects = 0.55f, Music = 0f, Muted = true };
        s.SetAudio(audio);
        s.SetFullscreen(true);
        s.SetShowFrameTime(true);
        s.SetRenderScale(75);
        s.SetWindow(new WindowPlacement(-1500, 40, 600, 1040)); // a monitor left of the primary one

        var back = Load();
        Assert.Equal(audio, back.Audio);
        Assert.True(back.Fullscreen);
        Assert.True(back.ShowFrameTime);
        Assert.Equal(75, back.RenderScale);
        Assert.Equal(new WindowPlacement(-1500, 40, 600, 1040), back.Window);
        Assert.Empty(fx.Warnings);
    }

    [Theory]
    [InlineData(GameSettings.FullscreenKey, 2)]
    [InlineData(GameSettings.ShowFrameTimeKey, -1)]
    [InlineData(GameSettings.WindowWidthKey, 359)]
    [InlineData(GameSettings.WindowHeightKey, 639)]
    [InlineData(GameSettings.WindowHeightKey, 20000)]
    [InlineData(GameSettings.WindowXKey, int.MaxValue)]
    [InlineData(GameSettings.WindowYKey, -16384)]
    [InlineData(AudioSettings.MusicKey, 101)]
    [InlineData(GameSettings.RenderScaleKey, 49)]
    [InlineData(GameSettings.RenderScaleKey, 101)]
    public void A_stored_value_out_of_range_falls_back_to_its_default_with_a_warning_naming_file_and_key(string key, int stored)
    {
        // Gives the settings values that differ from their defaults, such as a scale of 50 against
        // 100. A setting that wrongly fell back can then be told from one that survived.
        var chosen = Load();
        chosen.SetFullscreen(true);
        chosen.SetShowFrameTime(true);
        chosen.SetRenderScale(50);
        chosen.SetWindow(new WindowPlacement(100, 50, 540, 960));
        chosen.SetAudio(AudioSettings.Default with { Music = 0.2f });
        // Goes straight to the store because the setters would refuse some of these values:
        // SetRenderScale throws on 49, and SetWindow on a width of 359.
        Open().SetInt(key, stored);

        var s = Load();
        var warning = Assert.Single(fx.Warnings);
        Assert.StartsWith(JsonPreferenceStore.DefaultFileName + ": field '" + key + "'", warning);
        Assert.Contains(stored.ToString(CultureInfo.InvariantCulture), warning);
        // Only the damaged setting goes back to its default; a damaged window field drops the whole placement.
        var windowKey = key.StartsWith("Window", StringComparison.Ordinal);
        // The damaged key picks the expected result. With RenderScaleKey at 49, fullscreen and
        // frame time stay true, the scale becomes MaxRenderScale, and the window and music keep
        // what was chosen.
        Assert.Equal(key != GameSettings.FullscreenKey, s.Fullscreen);
        Assert.Equal(key != GameSettings.ShowFrameTimeKey, s.ShowFrameTime);
        Assert.Equal(key == GameSettings.RenderScaleKey ? GameSettings.MaxRenderScale : 50, s.RenderScale);
        Assert.Equal(windowKey ? null : new WindowPlacement(100, 50, 540, 960), s.Window);
        Assert.Equal(key == AudioSettings.MusicKey ? AudioSettings.DefaultMusic : 0.2f, s.Audio.Music);
    }

    [Fact]
    public void A_window_stored_in_part_is_dropped_with_one_warning()
    {
        // Only the size is stored, so X and Y are both missing. One warning is still expected, and
        // it names X.
        var prefs = Open();
        prefs.SetInt(GameSettings.WindowWidthKey, 540);
        prefs.SetInt(GameSettings.WindowHeightKey, 960);
        Assert.Null(Load().Window);
        var warning = Assert.Single(fx.Warnings);
        Assert.Contains(JsonPreferenceStore.DefaultFileName, warning);
        Assert.Contains(GameSettings.WindowXKey, warning);
    }

    /// <summary>
    /// The first two cases sit one below the smallest accepted size, 360 by 640, with the other
    /// dimension valid, so width and height are checked independently.
    /// </summary>
    [Theory]
    [InlineData(359, 640)]
    [InlineData(360, 639)]
    [InlineData(16385, 900)]
    public void A_window_smaller_than_the_layout_or_past_any_screen_is_refused_where_it_is_set(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Load().SetWindow(new WindowPlacement(0, 0, width, height)));

    [Theory]
    [InlineData(49)]
    [InlineData(101)]
    public void A_render_scale_outside_half_to_full_is_refused_where_it_is_set(int percent) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Load().SetRenderScale(percent));

    [Fact]
    public void Changed_is_raised_once_per_real_change()
    {
        var s = Load();
        var raised = 0;
        s.Changed += _ => raised++;
        s.SetFullscreen(false);                 // already windowed
        s.SetAudio(AudioSettings.Default);      // already the default
        Assert.Equal(0, raised);
        // Four events are expected from here: fullscreen, mute, frame time and the first window
        // placement. The second, equal placement adds none, so placements have to be compared by
        // value.
        s.SetFullscreen(true);
        s.SetAudio(s.Audio with { Muted = true });
        s.SetShowFrameTime(true);
        s.SetWindow(new WindowPlacement(0, 32, 600, 1000));
        s.SetWindow(new WindowPlacement(0, 32, 600, 1000));
        Assert.Equal(4, raised);
    }

    [Theory]
    [InlineData(null, 75)] // nothing stored: the machine's default applies
    [InlineData(100, 100)] // the player chose full scale in an earlier session
    [InlineData(50, 50)]
    [InlineData(101, 75)] // a damaged value is no choice
    public void A_suggested_render_scale_yields_to_one_the_player_chose(int? stored, int expected)
    {
        // Written before Load, as the settings decide while loading whether the player has made a
        // choice. A stored 101 counts as none, so the hint of 75 applies, yet 101 itself stays in
        // the file.
        if (stored != null) Open().SetInt(GameSettings.RenderScaleKey, stored.Value);
        var s = Load();
        s.SuggestRenderScale(75);
        Assert.Equal(expected, s.RenderScale);
        // The hint is not written: the next start on another machine picks its own.
        Assert.Equal(stored, Open().HasKey(GameSettings.RenderScaleKey) ? Open().GetInt(GameSettings.RenderScaleKey) : null);
    }

    [Fact]
    public void A_scale_chosen_after_the_hint_is_kept_and_stored()
    {
        var s = Load();
        s.SuggestRenderScale(75);
        s.SetRenderScale(100);
        // A choice made in this session must block later hints just as a stored one does;
        // otherwise the scale would drop to 50.
        s.SuggestRenderScale(50);
        Assert.Equal(100, s.RenderScale);
        Assert.Equal(100, Load().RenderScale);
    }
}
