using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.hud;

/// <summary>The first level played with a gamepad through a scripted source: the stick steers, Start pauses, A presses the menu's buttons.</summary>
public sealed class GamepadPlayTests : IDisposable
{
    readonly GameRun run = new();
    readonly ScriptedInput input = new();

    public void Dispose() => run.Dispose();

    World World => run.World;

    void Pad(GamepadButton button)
    {
        input.TapButton(button);
        run.Session.Step(GameRun.Frame);
        run.Session.Step(GameRun.Frame);
    }

    void StartLevel()
    {
        run.Start(new GameOptions { Headless = true, Scene = 3 }, input);
        run.Run(0.5f);
    }

    public enum Steer { Keys, Stick }

    [Theory]
    [InlineData(Steer.Keys)]
    [InlineData(Steer.Stick)]
    public void The_stick_and_the_keys_give_the_same_joystick(Steer steer)
    {
        StartLevel();
        var joystick = InputManager.Instance!;
        Assert.True(run.RunUntil(() => joystick.CheckInput, 15f)); // after the opening camera
        if (steer == Steer.Keys) input.Hold(Key.Right);
        else input.GamepadStick = new Vector2(0.9f, 0.05f); // a thumb is never quite level
        run.Session.Step(GameRun.Frame);
        var direction = joystick.GetScreenJoystick();
        Assert.Equal(1f, direction.X, 1);
        Assert.True(joystick.IsTouchContinues());
    }

    [Fact]
    public void Start_pauses_A_resumes_and_in_flight_A_presses_nothing()
    {
        StartLevel();
        var pause = World.FindObjectOfType<PauseMenuUI>()!;
        Pad(GamepadButton.A);                  // the stick steers: the HUD's pause button is not the pad's
        Assert.False(pause.IsOpen);

        Pad(GamepadButton.Start);
        Assert.True(pause.IsOpen);
        Assert.True(World.Pause.IsHeldBy(PauseReasons.PauseMenu));
        Pad(GamepadButton.A);                  // the menu's first button: resume
        Assert.False(pause.IsOpen);
        Assert.False(World.Pause.IsPaused);

        Pad(GamepadButton.Start);
        Pad(GamepadButton.B);
        Assert.False(pause.IsOpen);
    }

    [Fact]
    public void The_pad_reaches_the_settings_through_the_pause_menu_and_B_backs_out_one_layer_at_a_time()
    {
        StartLevel();
        var pause = World.FindObjectOfType<PauseMenuUI>()!;
        var settings = World.FindObjectOfType<SettingsPanelUI>()!;
        Pad(GamepadButton.Start);
        // Resume, restart, settings: the third control down.
        for (var i = 0; i < 3; i++) Pad(GamepadButton.Down);
        Assert.Equal("SettingsButton", World.GetSystem<UiSystem>().Focused?.GameObject.Name);
        Pad(GamepadButton.A);
        Assert.True(settings.IsOpen);

        Pad(GamepadButton.Down);               // the master volume, the panel's top control
        Pad(GamepadButton.Left);
        Assert.Equal(AudioSettings.DefaultMaster - 0.05f, run.Session.Settings.Audio.Master, 3);

        Pad(GamepadButton.B);
        Assert.False(settings.IsOpen);
        Assert.True(pause.IsOpen);
        Pad(GamepadButton.B);
        Assert.False(pause.IsOpen);
    }
}
