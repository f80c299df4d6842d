using System.Runtime.InteropServices;

namespace Desktop.Audio;

/// <summary>
/// Silences the process's standard error while a native library probes for sound devices: the Linux
/// sound libraries print a dozen lines of their own for every missing card, outside any callback.
/// Only on Linux; elsewhere it does nothing.
/// </summary>
static partial class QuietStderr
{
    // The versioned name: plain "libc.so" is a linker script where the C headers are installed.
    const string Libc = "libc.so.6";
    const int StandardError = 2;
    const int WriteOnly = 1;

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        Console.Error.Flush();
        int saved, sink;
        try
        {
            saved = dup(StandardError);
            sink = open("/dev/null", WriteOnly);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the chatter stays, the sound still starts.
            action();
            return;
        }
        if (saved < 0 || sink < 0)
        {
            if (saved >= 0) close(saved);
            if (sink >= 0) close(sink);
            action();
            return;
        }
        dup2(sink, StandardError);
        try
        {
            action();
        }
        finally
        {
            dup2(saved, StandardError);
            close(saved);
            close(sink);
        }
    }

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport(Libc, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int close(int fd);
}
