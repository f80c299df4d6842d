using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Finds functions of the window library that Raylib keeps inside its own binary without exporting
/// them: their addresses come from the library's symbol table, checked against two exported functions
/// so the table surely describes the binary that is loaded. Linux only; null anywhere it cannot be sure.
/// </summary>
static class RaylibInternals
{
    static readonly string[] checks = { "InitWindow", "EndDrawing" };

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

    /// <summary>The loaded address of each of <paramref name="names"/>, or null when any one cannot be found safely.</summary>
    public static nint[]? Find(params string[] names)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var exported = new nint[checks.Length];
            for (var i = 0; i < checks.Length; i++) exported[i] = NativeLibrary.GetExport(library, checks[i]);
            if (DlAddr(exported[0], out var info) == 0 || info.FileName == 0) return null;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path == null || !File.Exists(path)) return null;

            var symbols = ElfSymbols.Find(File.ReadAllBytes(path), [.. names, .. checks]);
            if (symbols == null) return null;
            for (var i = 0; i < checks.Length; i++)
                if (!symbols.TryGetValue(checks[i], out var value) || info.FileBase + (nint)value != exported[i]) return null;
            var found = new nint[names.Length];
            for (var i = 0; i < names.Length; i++)
            {
                if (!symbols.TryGetValue(names[i], out var value)) return null;
                found[i] = info.FileBase + (nint)value;
            }
            return found;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
