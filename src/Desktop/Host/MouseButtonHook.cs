using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Sees every button event of the window, so a tap shorter than a frame still reaches the game
/// (see <see cref="PointerLatch"/>). The window library's callback setter is found through
/// <see cref="RaylibInternals"/>; Raylib's own callback keeps running after ours. Where that is not
/// possible (another system, a stripped library) the host falls back to Raylib's per-frame state.
/// <see cref="Observer"/> hears every event (a recording) and <see cref="Inject"/> plays one as if the
/// window had sent it (a script).
/// </summary>
static unsafe class MouseButtonHook
{
    static PointerLatch? latch;
    static nint window;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    /// <summary>Hears each button event the window sends (not the injected ones).</summary>
    public static IInputEvents? Observer;

    /// <summary>Routes the window's primary-button events into <paramref name="target"/>; false (and nothing changed) when it cannot.</summary>
    public static bool Install(PointerLatch target)
    {
        var found = RaylibInternals.Find("glfwSetMouseButtonCallback");
        if (found == null) return false;
        window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        latch = target;
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found[0];
        previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        return true;
    }

    /// <summary>A button event through the same path the window's own take: the latch, then Raylib.</summary>
    public static void Inject(int button, bool down) => Deliver(window, button, down ? 1 : 0, 0);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (action is 0 or 1) Observer?.Button(button, action == 1);
        Deliver(window, button, action, mods);
    }

    static void Deliver(nint window, int button, int action, int mods)
    {
        // Left button; press 1, release 0.
        if (button == 0 && action is 0 or 1) latch?.Button(action == 1);
        if (previous != null) previous(window, button, action, mods);
    }
}
