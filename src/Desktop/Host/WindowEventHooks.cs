using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// The window's key, character and pointer-motion events, hooked in front of Raylib's own handlers
/// (found as <see cref="MouseButtonHook"/> finds the button one): <see cref="Observer"/> hears the
/// real ones (a recording), and a script's events are handed to Raylib's handlers as the window would
/// hand them, so key state, the key queue, the typed characters and the pointer position all come
/// from the one path the game reads. Linux only, like the button hook.
/// </summary>
static unsafe class WindowEventHooks
{
    static nint window;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previousKey;
    static delegate* unmanaged[Cdecl]<nint, uint, void> previousChar;
    static delegate* unmanaged[Cdecl]<nint, double, double, void> previousCursor;

    /// <summary>Hears each event the window sends (not the injected ones).</summary>
    public static IInputEvents? Observer;

    /// <summary>Puts the hooks in; false (and nothing changed) when the window library's setters cannot be found.</summary>
    public static bool Install()
    {
        var found = RaylibInternals.Find("glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetCursorPosCallback");
        if (found == null) return false;
        window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found[0];
        var setChar = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found[1];
        var setCursor = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found[2];
        previousKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        previousChar = (delegate* unmanaged[Cdecl]<nint, uint, void>)setChar(window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
        previousCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)setCursor(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        return true;
    }

    // Press 1, release 0 (a held key's repeats, 2, are no new press).
    public static void InjectKey(int key, bool down)
    {
        if (previousKey != null) previousKey(window, key, 0, down ? 1 : 0, 0);
    }

    public static void InjectChar(int codepoint)
    {
        if (previousChar != null) previousChar(window, (uint)codepoint);
    }

    public static void InjectCursor(float x, float y)
    {
        if (previousCursor != null) previousCursor(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is 0 or 1 && key > 0) Observer?.Key(key, action == 1);
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnChar(nint window, uint codepoint)
    {
        Observer?.Text((int)codepoint);
        if (previousChar != null) previousChar(window, codepoint);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnCursor(nint window, double x, double y)
    {
        Observer?.Move((float)x, (float)y);
        if (previousCursor != null) previousCursor(window, x, y);
    }
}

/// <summary>
/// Where a script's events go in the window: keys, characters and the pointer into Raylib's own handlers,
/// buttons through <see cref="MouseButtonHook"/>, and the gamepad (whose state Raylib polls from the
/// device, with no event to hand in) into <see cref="RaylibInput"/>'s pad, which it reads beside the real one.
/// </summary>
sealed class WindowInjector(ScriptedPad pad) : IInputEvents
{
    public void Key(int key, bool down) => WindowEventHooks.InjectKey(key, down);
    public void Text(int codepoint) => WindowEventHooks.InjectChar(codepoint);
    public void Move(float x, float y) => WindowEventHooks.InjectCursor(x, y);
    public void Button(int button, bool down) => MouseButtonHook.Inject(button, down);
    public void Pad(Engine.GamepadButton button, bool down) => pad.Set(button, down);
    public void Stick(float x, float y) => pad.Stick = new System.Numerics.Vector2(x, y);
}

/// <summary>A script's gamepad: held buttons, presses since the last read, and the left stick as the device reports it.</summary>
sealed class ScriptedPad
{
    public uint Held;
    public uint Pressed;
    public System.Numerics.Vector2 Stick;

    public void Set(Engine.GamepadButton button, bool down)
    {
        var bit = 1u << (int)button;
        if (down)
        {
            Held |= bit;
            Pressed |= bit;
        }
        else Held &= ~bit;
    }
}
