/// <summary>
/// The file operations the save code needs, behind one seam so tests can inject faults
/// (a failing write after k bytes, a failing flush or rename, short reads, locked files, folders that
/// cannot be searched).
/// Paths are full paths; every call runs on the main thread.
/// </summary>
public interface IFileSystem
{
    /// <summary>
    /// True when something is at <paramref name="path"/>; false only when nothing is. When the system
    /// cannot tell (a folder on the way cannot be searched), this throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>: "cannot tell" never counts as "absent".
    /// </summary>
    bool Exists(string path);

    /// <summary>
    /// Opens an existing regular file for reading; anything else (a folder, a pipe, a device) throws
    /// <see cref="IOException"/> at once, without waiting. Reads may return fewer bytes than asked.
    /// </summary>
    Stream OpenRead(string path);

    /// <summary>Creates the file or truncates an existing one, opened for writing.</summary>
    Stream Create(string path);

    /// <summary>Pushes a stream from <see cref="Create"/> through every cache onto the disk.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/>, replacing it in one step.</summary>
    void Replace(string from, string to);

    void Delete(string path);
}
