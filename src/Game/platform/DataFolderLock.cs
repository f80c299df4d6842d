/// <summary>
/// Keeps a second running copy of the game from writing the same data folder: the lock file is held
/// open without sharing for as long as the game runs, and the operating system releases it when the
/// process ends, even after a crash.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    readonly FileStream stream;

    DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>Takes the lock or throws <see cref="DataFolderInUseException"/>.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            // A pipe in the lock's place would block the open until something reads it.
            if (DiskFileSystem.Kind(path) == DiskFileSystem.EntryKind.Other)
                throw new IOException($"'{path}' is not a regular file (a folder, a pipe or a device).");
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stream.Write(pid);
            stream.Flush();
            return new DataFolderLock(folder, stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only disk or a lock path that is not a file is not another copy of the game.
            throw new IOException($"The data folder '{folder}' cannot be used: {FileName} could not be written ({e.Message}).", e);
        }
    }

    // A lock held by another process: EWOULDBLOCK from the advisory lock on Linux, a sharing or lock
    // violation on Windows.
    static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose() => stream.Dispose();
}

public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception inner)
        : base($"Another copy of the game is already using the data folder '{folder}'. " +
               "Close it first, or start this copy with --data-dir pointing at another folder.", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
