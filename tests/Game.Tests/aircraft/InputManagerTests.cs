/*
 * Drives an InputManager with a scripted finger and held keys, and checks the direction it
 * reports, its touch state and the joystick drawn by the view. The constructor adds the view and
 * the input and steps the world once, so both have started before the first press. A change to the
 * finger or keys is only seen by the next world step, which is why a Frame() stands between an
 * action and its assertion. Drag wraps that pattern for a press followed by moves.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.aircraft;

public class InputManagerTests : LevelWorld
{
    readonly InputManager input;
    readonly JoystickView view;

    public InputManagerTests()
    {
        view = Add<JoystickView>("joystick");
        input = AddInput();
        world.Step(Dt);
    }

    void Frame() => world.Step(Dt);

    /// <summary>
    /// The press gets a frame of its own, so the first point becomes the stick's base before the
    /// path leads away from it. The finger is still down on return.
    /// </summary>
    Vector2 Drag(Vector2 from, params Vector2[] path)
    {
        finger.Press(from);
        Frame();
        foreach (var p in path)
        {
            finger.Pointer = p;
            Frame();
        }
        return input.GetScreenJoystick();
    }

    [Theory]
    [InlineData(0.5f, 0f, 0f, 0f)]    // inside the dead zone
    [InlineData(1f, 0f, 0f, 0f)]      // exactly the dead zone
    [InlineData(5f, 0f, 1f, 0f)]      // direction only, never partial
    [InlineData(200f, 0f, 1f, 0f)]
    [InlineData(0f, 30f, 0f, 1f)]     // up on screen is up: the flight code maps it to world +z
    public void The_stick_gives_a_unit_direction_or_zero(float dx, float dy, float ex, float ey)
    {
        var j = Drag(new Vector2(500, 500), new Vector2(500 + dx, 500 + dy));
        Assert.Equal(new Vector2(ex, ey), j);
    }

    [Fact]
    public void A_far_finger_drags_the_base_and_turning_back_reverses_at_the_dragged_base()
    {
        Drag(new Vector2(500, 500), new Vector2(700, 500));
        // The base trails the finger by 10: 700 - 10 = 690. So 695 still points right and 680
        // points left, though 680 lies 180 to the right of the first touch.
        Assert.Equal(new Vector3(690, 500, 0), input.lastInitialMousePos);
        finger.Pointer = new Vector2(695, 500);
        Frame();
        Assert.Equal(new Vector2(1, 0), input.GetScreenJoystick()); // still right of the dragged base
        finger.Pointer = new Vector2(680, 500);
        Frame();
        Assert.Equal(new Vector2(-1, 0), input.GetScreenJoystick()); // crossed it, far right of the first touch
    }

    [Fact]
    public void A_press_and_release_in_one_frame_leaves_the_joystick_idle_and_hidden()
    {
        finger.Tap(new Vector2(300, 300));
        Frame();
        Assert.False(input.HasTouch);
        Assert.False(view.Visible);
        Assert.Equal(Vector2.Zero, input.GetScreenJoystick());
    }

    [Fact]
    public void In_menu_mode_nothing_is_read_not_even_a_release()
    {
        Drag(new Vector2(500, 500), new Vector2(600, 500));
        input.inputMode = EInputMode.EIM_UI;
        finger.Release();
        Frame();
        // The release fell in a frame that menu mode ignored, so the touch is still recorded.
        Assert.True(input.HasTouch);
        input.inputMode = EInputMode.EIM_Game;
        input.ResetMouseInputs();
        Assert.False(view.Visible);
    }

    [Fact]
    public void A_touch_at_the_screen_origin_is_still_a_touch_and_release_hides_the_drawing()
    {
        Drag(Vector2.Zero, new Vector2(40, 0));
        Assert.True(view.Visible);
        Assert.Equal(new Vector2(1, 0), input.GetScreenJoystick());
        finger.Release();
        // The drawing glides away by smoothing, so a single frame after the release would not be
        // enough.
        for (var i = 0; i < 60; i++) Frame();
        Assert.False(view.Visible);
        Assert.True(view.drawnPosition.X < 0f); // smoothed off screen
    }

    [Fact]
    public void Keys_steer_when_no_touch_is_held()
    {
        finger.Hold(Key.W);
        finger.Hold(Key.D);
        Frame();
        var j = input.GetScreenJoystick();
        // Two keys at right angles would add up to a length of 1.41; a length of 1 shows the
        // diagonal is normalised.
        Assert.Equal(1f, j.Length(), 4);
        Assert.True(j.X > 0 && j.Y > 0);
        Assert.True(input.IsTouchContinues());
    }
}
