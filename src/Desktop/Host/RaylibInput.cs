using Engine;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Mouse, keyboard and the first gamepad (when one is connected) as the game's input snapshot; the window
/// host refreshes the mapping each frame. The pad's face buttons are read by place: A is the bottom one.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (KeyboardKey Raylib, Key Game)[] keys =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.P, Key.P), (KeyboardKey.R, Key.R),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4), (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6),
        (KeyboardKey.One, Key.Alpha1), (KeyboardKey.Two, Key.Alpha2), (KeyboardKey.Three, Key.Alpha3),
        (KeyboardKey.Kp1, Key.Alpha1), (KeyboardKey.Kp2, Key.Alpha2), (KeyboardKey.Kp3, Key.Alpha3),
    };

    static readonly (Raylib_cs.GamepadButton Raylib, Engine.GamepadButton Game)[] buttons =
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
        if (Raylib.IsGamepadAvailable(0))
        {
            // The pad's y axis points down; the game's stick points up for forward.
            s.GamepadStick = new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            foreach (var (rl, game) in buttons)
            {
                if (Raylib.IsGamepadButtonDown(0, rl)) s.ButtonsHeld |= 1u << (int)game;
                if (Raylib.IsGamepadButtonPressed(0, rl)) s.ButtonsPressed |= 1u << (int)game;
            }
        }
        return s;
    }
}
