using System.Runtime.InteropServices;

namespace Desktop.Host;

/// <summary>
/// The Windows build is a GUI program, so a window opens without a console behind it. Started from a
/// terminal, it borrows that terminal's console, so --help, --version and the run's lines still show.
/// </summary>
static partial class WindowsConsole
{
    const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        // Output already going to a file or pipe needs no console.
        if (OperatingSystem.IsWindows() && !Console.IsOutputRedirected) AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
