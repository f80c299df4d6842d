using System.Numerics;

namespace Engine.Tests.Input;

/// <summary>The gamepad through the engine's input: the stick's dead zone, which stick steers, and button edges.</summary>
public class GamepadInputTests
{
    readonly World world = new();
    readonly ScriptedInput input = new();

    public GamepadInputTests() => world.Input.Source = input;

    void Step() => world.Step(1f / 60f);

    [Theory]
    [InlineData(0.2f, 0f, 0f, 0f)]        // inside the dead zone: a resting stick is still
    [InlineData(0.625f, 0f, 0.5f, 0f)]    // half-way between the dead zone and full tilt
    [InlineData(0f, -1f, 0f, -1f)]        // full back
    [InlineData(1f, 1f, 0.7071f, 0.7071f)] // a pad's square corner reads as full tilt, no faster
    public void The_stick_loses_its_dead_zone_and_never_passes_full_tilt(float x, float y, float ex, float ey)
    {
        input.GamepadStick = new Vector2(x, y);
        Step();
        var s = world.Input.GamepadStick;
        Assert.Equal(ex, s.X, 3);
        Assert.Equal(ey, s.Y, 3);
    }

    [Fact]
    public void Held_steering_keys_win_over_the_stick_and_the_stick_steers_without_them()
    {
        input.GamepadStick = new Vector2(0f, 1f);
        input.Hold(Key.Left);
        Step();
        Assert.Equal(new Vector2(-1f, 0f), world.Input.Stick);
        input.Hold(Key.Left, false);
        Step();
        Assert.Equal(new Vector2(0f, 1f), world.Input.Stick);
        Assert.Equal(Vector2.Zero, world.Input.KeyboardStick);
    }

    [Fact]
    public void A_button_held_over_frames_goes_down_once_and_a_tap_within_a_frame_still_counts()
    {
        input.HoldButton(GamepadButton.A);
        Step();
        Assert.True(world.Input.GetButtonDown(GamepadButton.A));
        Step();
        Assert.True(world.Input.GetButton(GamepadButton.A));
        Assert.False(world.Input.GetButtonDown(GamepadButton.A));
        input.HoldButton(GamepadButton.A, false);
        input.TapButton(GamepadButton.Start);
        Step();
        Assert.False(world.Input.GetButton(GamepadButton.A));
        Assert.True(world.Input.GetButtonDown(GamepadButton.Start));
        Assert.False(world.Input.GetButton(GamepadButton.Start));
        Step();
        Assert.False(world.Input.GetButtonDown(GamepadButton.Start));
    }
}
