using System.Numerics;

namespace Engine;

public enum Key { Left, Right, Up, Down, W, A, S, D, Escape, Space, Enter, Tab, P, R, F1, F3, F4, F5, F6, Alpha1, Alpha2, Alpha3, Count }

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

    public void SetKey(Key key, bool held)
    {
        if (held) KeysHeld |= 1u << (int)key;
        else KeysHeld &= ~(1u << (int)key);
    }
}

/// <summary>Feeds input each frame: the desktop host reads mouse and keyboard, tests and bots script it.</summary>
public interface IInputSource
{
    InputSnapshot Read();
}

/// <summary>
/// The primary touch (from the mouse), keyboard keys and the keyboard stick for one frame. A press and
/// release within one frame still counts as a press: <see cref="PointerDown"/> and <see cref="PointerUp"/>
/// are then both true.
/// </summary>
public sealed class Input
{
    InputSnapshot current;
    uint previousKeys;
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
        previousPointer = current.PointerPosition;
        if (Source != null) current = Source.Read();
        else
        {
            current.PointerPressed = false;
            current.PointerReleased = false;
            current.KeysPressed = 0;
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

    public InputSnapshot Read()
    {
        var snapshot = next;
        next.PointerPressed = false;
        next.PointerReleased = false;
        next.KeysPressed = 0;
        return snapshot;
    }
}
