using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Sees every button event of the window, so a tap shorter than a frame still reaches the game
/// (see <see cref="PointerLatch"/>). Raylib keeps its window library inside its own binary and does not
/// export it, so the callback setter is found in the library's symbol table and checked against two
/// exported functions before it is called; Raylib's own callback keeps running after ours. Where that
/// is not possible (another system, a stripped library) the host falls back to Raylib's per-frame state.
/// </summary>
static unsafe class MouseButtonHook
{
    const string Setter = "glfwSetMouseButtonCallback";
    static readonly string[] checks = { "InitWindow", "EndDrawing" };

    static PointerLatch? latch;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int DlAddr(nint address, out DlInfo info);

    /// <summary>Routes the window's primary-button events into <paramref name="target"/>; false (and nothing changed) when it cannot.</summary>
    public static bool Install(PointerLatch target)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var exported = new nint[checks.Length];
            for (var i = 0; i < checks.Length; i++) exported[i] = NativeLibrary.GetExport(library, checks[i]);
            if (DlAddr(exported[0], out var info) == 0 || info.FileName == 0) return false;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path == null || !File.Exists(path)) return false;

            var symbols = ElfSymbols.Find(File.ReadAllBytes(path), [Setter, .. checks]);
            if (symbols == null || !symbols.TryGetValue(Setter, out var setter)) return false;
            // The symbol table must describe the very binary that is loaded.
            for (var i = 0; i < checks.Length; i++)
                if (!symbols.TryGetValue(checks[i], out var value) || info.FileBase + (nint)value != exported[i]) return false;

            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            latch = target;
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(info.FileBase + (nint)setter);
            previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // Left button; press 1, release 0.
        if (button == 0 && action is 0 or 1) latch?.Button(action == 1);
        if (previous != null) previous(window, button, action, mods);
    }
}
