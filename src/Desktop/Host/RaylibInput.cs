using Engine;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Mouse, keyboard and the first gamepad (when one is connected) as the game's input snapshot; the window
/// host refreshes the mapping each frame. The pad's face buttons are read by place: A is the bottom one.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    internal static readonly (KeyboardKey Raylib, Key Game)[] keys =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.P, Key.P), (KeyboardKey.R, Key.R),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4), (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6),
        (KeyboardKey.One, Key.Alpha1), (KeyboardKey.Two, Key.Alpha2), (KeyboardKey.Three, Key.Alpha3),
        (KeyboardKey.Kp1, Key.Alpha1), (KeyboardKey.Kp2, Key.Alpha2), (KeyboardKey.Kp3, Key.Alpha3),
    };

    internal static readonly (Raylib_cs.GamepadButton Raylib, Engine.GamepadButton Game)[] buttons =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, Engine.GamepadButton.A), (Raylib_cs.GamepadButton.RightFaceRight, Engine.GamepadButton.B),
        (Raylib_cs.GamepadButton.MiddleRight, Engine.GamepadButton.Start),
        (Raylib_cs.GamepadButton.LeftFaceUp, Engine.GamepadButton.Up), (Raylib_cs.GamepadButton.LeftFaceDown, Engine.GamepadButton.Down),
        (Raylib_cs.GamepadButton.LeftFaceLeft, Engine.GamepadButton.Left), (Raylib_cs.GamepadButton.LeftFaceRight, Engine.GamepadButton.Right),
    };

    public ScreenMapping Mapping;

    /// <summary>The window's own button events when <see cref="MouseButtonHook"/> runs; otherwise Raylib's per-frame state, which misses taps shorter than a frame.</summary>
    internal PointerLatch? Latch;

    /// <summary>The frame's queued presses, which the window host takes before the game's frame.</summary>
    internal HostKeys? Keys;

    /// <summary>A script's gamepad (<c>--input</c>), read beside the real one.</summary>
    internal ScriptedPad? Scripted;

    uint watchedButtons;
    System.Numerics.Vector2 watchedStick;

    public InputSnapshot Read()
    {
        var s = new InputSnapshot { PointerPosition = Mapping.ToLogic(Raylib.GetMousePosition()) };
        if (Latch != null) (s.PointerPressed, s.PointerReleased, s.PointerHeld) = Latch.TakeFrame();
        else
        {
            s.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            s.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            s.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        }
        foreach (var (rl, game) in keys)
        {
            if (Raylib.IsKeyDown(rl)) s.KeysHeld |= 1u << (int)game;
            if (Raylib.IsKeyPressed(rl)) s.KeysPressed |= 1u << (int)game;
        }
        // The key queue keeps presses that were released again before this frame looked.
        if (Keys != null)
            foreach (var k in Keys.Queued)
                foreach (var (rl, game) in keys)
                    if ((int)rl == k) s.KeysPressed |= 1u << (int)game;
        if (Scripted is { } pad)
        {
            s.ButtonsHeld |= pad.Held;
            s.ButtonsPressed |= pad.Pressed;
            pad.Pressed = 0;
            s.GamepadStick = new System.Numerics.Vector2(pad.Stick.X, -pad.Stick.Y);
        }
        if (Raylib.IsGamepadAvailable(0))
        {
            // The pad's y axis points down; the game's stick points up for forward.
            var stick = new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.LengthSquared() > s.GamepadStick.LengthSquared()) s.GamepadStick = stick;
            foreach (var (rl, game) in buttons)
            {
                if (Raylib.IsGamepadButtonDown(0, rl)) s.ButtonsHeld |= 1u << (int)game;
                if (Raylib.IsGamepadButtonPressed(0, rl)) s.ButtonsPressed |= 1u << (int)game;
            }
        }
        return s;
    }

    /// <summary>Tells <paramref name="sink"/> what the first gamepad changed since the last look (a recording; Raylib polls the pad, so there are no events to hear).</summary>
    internal void WatchPad(IInputEvents sink)
    {
        var available = Raylib.IsGamepadAvailable(0);
        foreach (var (rl, game) in buttons)
        {
            var bit = 1u << (int)game;
            var down = available && Raylib.IsGamepadButtonDown(0, rl);
            if (down == ((watchedButtons & bit) != 0)) continue;
            watchedButtons ^= bit;
            sink.Pad(game, down);
        }
        var stick = available ? new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) : default;
        if (MathF.Abs(stick.X - watchedStick.X) < 0.02f && MathF.Abs(stick.Y - watchedStick.Y) < 0.02f) return;
        watchedStick = stick;
        sink.Stick(stick.X, stick.Y);
    }
}
