using System.Numerics;

namespace Engine;

public enum Key { Left, Right, Up, Down, W, A, S, D, Escape, Space, Enter, Tab, P, R, F1, F3, F4, F5, F6, Alpha1, Alpha2, Alpha3, Count }

/// <summary>The gamepad buttons the game uses, named by their place on a common pad (A is the bottom face button).</summary>
public enum GamepadButton { A, B, Start, Up, Down, Left, Right, Count }

/// <summary>What the host (or a script) saw since the last frame.</summary>
public struct InputSnapshot
{
    /// <summary>Pointer position in logic screen coordinates (bottom-left origin, y up).</summary>
    public Vector2 PointerPosition;
    public bool PointerHeld;
    /// <summary>The primary button went down this frame (may also have gone up again).</summary>
    public bool PointerPressed;
    public bool PointerReleased;
    /// <summary>Held keys as bits of <see cref="Key"/>.</summary>
    public uint KeysHeld;
    public uint KeysPressed;
    /// <summary>The first gamepad's left stick, each axis in [-1, 1], y up = forward; zero without a pad.</summary>
    public Vector2 GamepadStick;
    /// <summary>Held gamepad buttons as bits of <see cref="GamepadButton"/>.</summary>
    public uint ButtonsHeld;
    /// <summary>Buttons that went down since the last frame (may be up again).</summary>
    public uint ButtonsPressed;

    public void SetKey(Key key, bool held)
    {
        if (held) KeysHeld |= 1u << (int)key;
        else KeysHeld &= ~(1u << (int)key);
    }

    public void SetButton(GamepadButton button, bool held)
    {
        if (held) ButtonsHeld |= 1u << (int)button;
        else ButtonsHeld &= ~(1u << (int)button);
    }
}

/// <summary>Feeds input each frame: the desktop host reads mouse and keyboard, tests and bots script it.</summary>
public interface IInputSource
{
    InputSnapshot Read();
}

/// <summary>
/// The primary touch (from the mouse), keyboard keys, the keyboard stick and the first gamepad for one
/// frame. A press and release within one frame still counts as a press: <see cref="PointerDown"/> and
/// <see cref="PointerUp"/> are then both true, and so it is for keys and gamepad buttons.
/// </summary>
public sealed class Input
{
    /// <summary>Stick deflection below this share reads as zero (a resting stick rarely sits at the centre).</summary>
    public const float StickDeadZone = 0.25f;

    InputSnapshot current;
    uint previousKeys;
    uint previousButtons;
    Vector2 previousPointer;

    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition => current.PointerPosition;

    public Vector2 PointerDelta { get; private set; }

    public bool PointerDown => current.PointerPressed;

    public bool PointerHeld => current.PointerHeld || current.PointerPressed && !current.PointerReleased;

    public bool PointerUp => current.PointerReleased;

    /// <summary>Set by the UI while a press that began on an interactive element is held (and on the frame it ends); such a press is no joystick touch.</summary>
    public bool PointerOverUi { get; set; }

    public bool GetKey(Key key) => (current.KeysHeld & (1u << (int)key)) != 0;

    public bool GetKeyDown(Key key) => (current.KeysPressed & (1u << (int)key)) != 0
        || (current.KeysHeld & (1u << (int)key)) != 0 && (previousKeys & (1u << (int)key)) == 0;

    public bool GetButton(GamepadButton button) => (current.ButtonsHeld & (1u << (int)button)) != 0;

    public bool GetButtonDown(GamepadButton button) => (current.ButtonsPressed & (1u << (int)button)) != 0
        || (current.ButtonsHeld & (1u << (int)button)) != 0 && (previousButtons & (1u << (int)button)) == 0;

    /// <summary>The gamepad's left stick with the dead zone taken out: zero inside it, then growing to length 1 at full tilt.</summary>
    public Vector2 GamepadStick
    {
        get
        {
            var v = current.GamepadStick;
            var length = v.Length();
            if (!(length > StickDeadZone)) return Vector2.Zero;
            var scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
            return v * (scaled / length);
        }
    }

    /// <summary>The joystick the player steers with when not touching: the keys while any steering key is held, else the gamepad's stick.</summary>
    public Vector2 Stick
    {
        get
        {
            var keys = KeyboardStick;
            return keys != Vector2.Zero ? keys : GamepadStick;
        }
    }

    /// <summary>Arrows or WASD as a stick in [-1, 1]², y up = forward.</summary>
    public Vector2 KeyboardStick
    {
        get
        {
            var x = (GetKey(Key.Right) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.Left) || GetKey(Key.A) ? 1f : 0f);
            var y = (GetKey(Key.Up) || GetKey(Key.W) ? 1f : 0f) - (GetKey(Key.Down) || GetKey(Key.S) ? 1f : 0f);
            var v = new Vector2(x, y);
            return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }
    }

    internal void BeginFrame()
    {
        previousKeys = current.KeysHeld;
        previousButtons = current.ButtonsHeld;
        previousPointer = current.PointerPosition;
        if (Source != null) current = Source.Read();
        else
        {
            current.PointerPressed = false;
            current.PointerReleased = false;
            current.KeysPressed = 0;
            current.ButtonsPressed = 0;
        }
        PointerDelta = current.PointerPosition - previousPointer;
        PointerOverUi = false;
    }
}

/// <summary>
/// Scripted input for tests and bots: set the pointer and keys, and the next frame reads them.
/// Press and Release are one-frame events.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    InputSnapshot next;

    public Vector2 Pointer
    {
        get => next.PointerPosition;
        set => next.PointerPosition = value;
    }

    public void Press(Vector2 at)
    {
        next.PointerPosition = at;
        next.PointerPressed = true;
        next.PointerHeld = true;
    }

    public void Release()
    {
        next.PointerReleased = true;
        next.PointerHeld = false;
    }

    /// <summary>Down and up within one frame.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Hold(Key key, bool held = true) => next.SetKey(key, held);

    /// <summary>A key down and up again before the next frame.</summary>
    public void TapKey(Key key) => next.KeysPressed |= 1u << (int)key;

    /// <summary>The gamepad's left stick as the pad reports it (before the dead zone); stays until set again.</summary>
    public Vector2 GamepadStick
    {
        get => next.GamepadStick;
        set => next.GamepadStick = value;
    }

    public void HoldButton(GamepadButton button, bool held = true) => next.SetButton(button, held);

    /// <summary>A gamepad button down and up again before the next frame.</summary>
    public void TapButton(GamepadButton button) => next.ButtonsPressed |= 1u << (int)button;

    public InputSnapshot Read()
    {
        var snapshot = next;
        next.PointerPressed = false;
        next.PointerReleased = false;
        next.KeysPressed = 0;
        next.ButtonsPressed = 0;
        return snapshot;
    }
}
