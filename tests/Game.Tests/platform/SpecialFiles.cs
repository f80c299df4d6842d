using System.Diagnostics;

/// <summary>Entries that are not regular files, made for real where the system allows it.</summary>
public static class SpecialFiles
{
    public const string Fifo = "fifo";
    public const string DeviceLink = "link to /dev/zero";
    public const string Folder = "folder";

    /// <summary>Puts an entry of <paramref name="kind"/> at <paramref name="path"/>; false where this system cannot make it.</summary>
    public static bool Make(string kind, string path)
    {
        switch (kind)
        {
            case Fifo:
                if (!OperatingSystem.IsLinux()) return false;
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                    return p.ExitCode == 0;
                }
            case DeviceLink:
                if (!OperatingSystem.IsLinux()) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case Folder:
                Directory.CreateDirectory(path);
                return true;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>True while the entry at <paramref name="path"/> is still the one <see cref="Make"/> put there.</summary>
    public static bool Unchanged(string kind, string path) => kind switch
    {
        Fifo => File.Exists(path) && new FileInfo(path).Length == 0 && new FileInfo(path).LinkTarget == null,
        DeviceLink => new FileInfo(path).LinkTarget == "/dev/zero",
        Folder => Directory.Exists(path),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Runs <paramref name="action"/>; if it is still blocked on opening the pipe at <paramref name="fifo"/>
    /// after a generous while, opens the pipe's writing end so the test ends (and fails) instead of hanging.
    /// True when the action never needed that help.
    /// </summary>
    public static bool RunsWithoutAWriter(string fifo, Action action)
    {
        var work = Task.Run(action);
        if (work.Wait(TimeSpan.FromSeconds(30)))
            return true;
        // Both ends at once: this never blocks, and frees a reader or a writer that waits for the other end.
        using (new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite)) { }
        work.Wait();
        return false;
    }
}
