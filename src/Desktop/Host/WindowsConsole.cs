using System.Runtime.InteropServices;

namespace Desktop.Host;

/// <summary>
/// The Windows build is a GUI program, so a window opens without a console behind it. Started from a
/// terminal, it borrows that terminal's console, so --help, --version and the run's lines still show.
/// </summary>
static partial class WindowsConsole
{
    const int AttachParentProcess = -1;
    const int StandardOutput = -11;

    /// <summary>Call before anything touches <see cref="Console"/>, which keeps the handles it first finds.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // A GUI program has no output handle unless its output goes to a file or pipe; those need no console.
        if (GetStdHandle(StandardOutput) != 0) return;
        AttachConsole(AttachParentProcess); // fails harmlessly when started from the desktop
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
