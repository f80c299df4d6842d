using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Sees every button event of the window, so a tap shorter than a frame still reaches the game
/// (see <see cref="PointerLatch"/>). The window library's callback setter is found through
/// <see cref="RaylibInternals"/>; Raylib's own callback keeps running after ours. Where that is not
/// possible (another system, a stripped library) the host falls back to Raylib's per-frame state.
/// </summary>
static unsafe class MouseButtonHook
{
    static PointerLatch? latch;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    /// <summary>Routes the window's primary-button events into <paramref name="target"/>; false (and nothing changed) when it cannot.</summary>
    public static bool Install(PointerLatch target)
    {
        var found = RaylibInternals.Find("glfwSetMouseButtonCallback");
        if (found == null) return false;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        latch = target;
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found[0];
        previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // Left button; press 1, release 0.
        if (button == 0 && action is 0 or 1) latch?.Button(action == 1);
        if (previous != null) previous(window, button, action, mods);
    }
}
