/*
 * Drives the settings panel through taps, drags and key presses, and checks both what it shows and
 * what it stores. Sessions made by the same run share their stored settings, so a test can write
 * through one session and read through another. Tests open the panel from scene 2, the overworld,
 * or from scene 3, where the pause menu leads to it. Input goes through the small helpers, which
 * refresh the layout before aiming and step frames after each change of the pointer or key.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.hud;

/// <summary>The settings panel played from content: reached from the overworld and the pause menu, its controls stored for the next start.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    readonly GameRun run = new();
    readonly ScriptedInput input = new();

    public void Dispose() => run.Dispose();

    World World => run.World;

    void Step() => run.Session.Step(GameRun.Frame);

    /// <summary>Fresh rectangles: a panel opened by the last frame is laid out at the start of the next.</summary>
    ScreenRect Where(UiElement element)
    {
        World.GetSystem<UiSystem>().Refresh();
        return element.Rect.ScreenRect;
    }

    void Tap(UiElement element)
    {
        input.Tap(Where(element).Center);
        Step();
    }

    /// <summary>
    /// Holds the key for one frame and lets go for another, so that a second press of the same key
    /// counts as new. The Esc test relies on this, pressing the key three times.
    /// </summary>
    void Press(Key key)
    {
        input.Hold(key);
        Step();
        input.Hold(key, false);
        Step();
    }

    /// <summary>Presses the slider's middle, drags to a share of its length (past the ends too) and lets go.</summary>
    void Slide(UiSlider slider, float share)
    {
        // The track is measured once, before the press, so the drag's target doesn't depend on
        // anything the drag itself changes.
        var track = Where(slider);
        input.Press(track.Center);
        Step();
        // A share outside 0 to 1 puts the pointer beyond the track: with X 100 and width 200, -0.5
        // gives 0 and 1.5 gives 400. The slider has to clamp these to its ends.
        input.Pointer = new Vector2(track.X + track.Width * share, track.Center.Y);
        Step();
        input.Release();
        Step();
    }

    /// <summary>
    /// Finds active buttons only, and Single throws when the name matches none or more than one, so
    /// a tap can't land on the wrong control unnoticed.
    /// </summary>
    static UiButton Button(World world, string name) =>
        world.FindObjectsOfType<UiButton>().Single(b => b.GameObject.Name == name);

    static UiSlider Slider(World world, string name) =>
        world.FindObjectsOfType<UiSlider>(includeInactive: true).Single(s => s.GameObject.Name == name);

    [Fact]
    public void Settings_changed_on_the_overworld_are_kept_for_the_next_start()
    {
        run.Start(new GameOptions { Headless = true, Scene = 2 }, input);
        run.Run(0.2f);
        var panel = World.FindObjectOfType<SettingsPanelUI>()!;
        Tap(Button(World, "SettingsButton"));
        Assert.True(panel.IsOpen);

        // Dragged past the left end for 0 and, on the next line, past the right end for full
        // volume. The effects slider is left alone so that its default can be checked as well.
        Slide(Slider(World, "MasterSlider"), -0.5f);
        Slide(Slider(World, "MusicSlider"), 1.5f);
        Tap(Button(World, "MuteButton"));
        Tap(Button(World, "FrameTimeButton"));
        Tap(Button(World, "RenderScaleButton"));
        Assert.Equal("75%", Button(World, "RenderScaleButton").GameObject.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal(SettingsPanelUI.OnText, Button(World, "MuteButton").GameObject.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal("0%", World.FindObjectsOfType<UiText>().Single(t => t.GameObject.Name == "MasterValue").Text);
        Tap(Button(World, "DoneButton"));
        Assert.False(panel.IsOpen);

        // A second session from the same run reads the settings back from storage, so values held
        // only in the first session's memory would fail here.
        var s = run.Create(new GameOptions { Headless = true }).Settings;
        Assert.Equal((0f, AudioSettings.DefaultEffects, 1f, true), (s.Audio.Master, s.Audio.Effects, s.Audio.Music, s.Audio.Muted));
        Assert.True(s.ShowFrameTime);
        Assert.Equal(75, s.RenderScale);
        Assert.False(s.Fullscreen);
    }

    [Fact]
    public void The_panel_shows_the_stored_values_when_it_opens()
    {
        // This session only writes the stored values; the one started below is the one whose panel
        // is checked.
        var first = run.Create(new GameOptions { Headless = true });
        first.Settings.SetAudio(new AudioSettings { Master = 0.25f, Effects = 0.5f, Music = 0.75f });
        first.Settings.SetFullscreen(true);
        run.Start(new GameOptions { Headless = true, Scene = 2 }, input);
        run.Run(0.2f);
        Tap(Button(World, "SettingsButton"));

        // Sliders count from 0 to 100 while the stored volumes run from 0 to 1, so 0.25 shows as
        // 25.
        Assert.Equal((25f, 50f, 75f), (Slider(World, "MasterSlider").Value, Slider(World, "EffectsSlider").Value, Slider(World, "MusicSlider").Value));
        Assert.Equal(SettingsPanelUI.OnText, Button(World, "FullscreenButton").GameObject.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal(SettingsPanelUI.OffText, Button(World, "MuteButton").GameObject.GetComponentInChildren<UiText>()!.Text);
        // Opening changes nothing.
        Assert.Equal(0.25f, run.Session.Settings.Audio.Master);
    }

    [Theory]
    [InlineData(100, 75)]
    [InlineData(75, 50)]
    [InlineData(60, 50)]  // between the steps: the next one below
    [InlineData(50, 100)] // the smallest wraps to full size
    public void The_render_scale_button_steps_down_and_wraps(int stored, int next)
    {
        run.Create(new GameOptions { Headless = true }).Settings.SetRenderScale(stored);
        run.Start(new GameOptions { Headless = true, Scene = 2 }, input);
        // Called directly without opening the panel, so no layout or frame is involved, only the
        // choice of the next step.
        World.FindObjectOfType<SettingsPanelUI>()!.NextRenderScale();
        Assert.Equal(next, run.Session.Settings.RenderScale);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Quit_is_offered_on_the_overworld_only_and_asks_the_session_to_end(int scene, bool offered)
    {
        run.Start(new GameOptions { Headless = true, Scene = scene }, input);
        run.Run(0.5f);
        var panel = World.FindObjectOfType<SettingsPanelUI>()!;
        // In a level the settings are reached from the pause menu, so it is opened first. Scene 2
        // goes straight to the panel.
        if (scene > 2) World.FindObjectOfType<PauseMenuUI>()!.Show();
        panel.Open();
        Step();
        // Inactive buttons are included because in a level the quit button exists but is hidden;
        // without them Single would throw before the assertion.
        var quit = World.FindObjectsOfType<UiButton>(includeInactive: true).Single(b => b.GameObject.Name == "QuitButton");
        Assert.Equal(offered, quit.IsActiveAndEnabled);
        // The level case ends here, since the rest measures and taps a button that has to be
        // visible.
        if (!offered) return;
        var done = Where(Button(World, "DoneButton"));
        var q = Where(quit);
        Assert.True(done.X + done.Width <= q.X, "the done and quit buttons overlap");
        Assert.False(run.Session.QuitRequested);
        Tap(quit);
        Assert.True(run.Session.QuitRequested);
    }

    [Fact]
    public void In_a_level_Esc_closes_the_settings_first_and_then_the_pause_menu()
    {
        run.Start(new GameOptions { Headless = true, Scene = 3 }, input);
        run.Run(0.5f);
        var pause = World.FindObjectOfType<PauseMenuUI>()!;
        var panel = World.FindObjectOfType<SettingsPanelUI>()!;
        Press(Key.Escape);
        Assert.True(pause.IsOpen);
        Tap(Button(World, "SettingsButton"));
        Assert.True(panel.IsOpen);

        Press(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(pause.IsOpen);
        // Closing the settings must not release the pause menu's own hold, or the level would run
        // on behind the open menu.
        Assert.True(World.Pause.IsHeldBy(PauseReasons.PauseMenu));
        Press(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.False(World.Pause.IsPaused);
    }
}
