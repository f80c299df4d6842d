using System.Runtime.InteropServices;

/// <summary>
/// The real file system. Only regular files (links followed) count as saves: a pipe would block the
/// open until something writes to it, and a device reads as endless or empty data.
/// </summary>
public sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public bool Exists(string path) => Kind(path) != EntryKind.None;

    public Stream OpenRead(string path)
    {
        if (Kind(path) == EntryKind.Other)
            throw new IOException($"'{path}' is not a regular file (a folder, a pipe or a device), so it is not read.");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    public Stream Create(string path)
    {
        // Opening a pipe for writing blocks until something reads it.
        if (Kind(path) == EntryKind.Other)
            throw new IOException($"'{path}' is not a regular file (a folder, a pipe or a device), so it is not written.");
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    public void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    // A rename within one folder is atomic: readers see the old file or the new one, never a mix.
    public void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public void Delete(string path) => File.Delete(path);

    public enum EntryKind { None, RegularFile, Other }

    /// <summary>
    /// What is at <paramref name="path"/>, links followed. <see cref="EntryKind.None"/> only when the
    /// system says nothing is there; when it cannot tell (a folder on the way that cannot be searched,
    /// a name it cannot look up) this throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static EntryKind Kind(string path)
    {
        if (!OperatingSystem.IsWindows() && UnixStat.TryGetKind(path, out var kind)) return kind;
        FileAttributes attributes;
        try
        {
            attributes = File.GetAttributes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return EntryKind.None;
        }
        return (attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0 ? EntryKind.Other : EntryKind.RegularFile;
    }

    /// <summary>
    /// stat(2) through the runtime's own native helper, whose status record is the same on every Unix
    /// (the file mode is its second 32-bit field, with the portable S_IF* type bits).
    /// </summary>
    static class UnixStat
    {
        const int TypeMask = 0xF000, RegularType = 0x8000;
        const int NoSuchEntry = 2, NotADirectory = 20, AccessDenied = 13;
        static bool unavailable;

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

        public static bool TryGetKind(string path, out EntryKind kind)
        {
            kind = EntryKind.None;
            if (unavailable) return false;
            var status = new byte[256];
            int result;
            try
            {
                result = Stat(path, status);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Another runtime: fall back to what the managed calls can tell.
                unavailable = true;
                return false;
            }
            if (result == 0)
            {
                int mode = BitConverter.ToInt32(status, 4);
                kind = (mode & TypeMask) == RegularType ? EntryKind.RegularFile : EntryKind.Other;
                return true;
            }
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchEntry or NotADirectory) return true;
            string reason = Marshal.GetPInvokeErrorMessage(error);
            if (error == AccessDenied) throw new UnauthorizedAccessException($"Cannot tell whether '{path}' exists: {reason}.");
            throw new IOException($"Cannot tell whether '{path}' exists: {reason}.");
        }
    }
}
