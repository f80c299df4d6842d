/// <summary>
/// Appends whole lines to a log file. Only a regular file (or none yet) is opened: a pipe would block the
/// open until something reads it. A line that cannot be written whole (a full disk) is cut off again, and a
/// line left unfinished by a crash is ended before the next one, so records are never torn or glued.
/// </summary>
public static class LineFile
{
    /// <summary>
    /// Appends <paramref name="line"/> (ending in a line break) to <paramref name="path"/>. Throws
    /// <see cref="IOException"/> when it is not a regular file or the line could not be written; the file
    /// then holds what it held before. <paramref name="open"/> is a seam for tests (a disk that fills).
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> line, Func<string, Stream>? open = null)
    {
        if (DiskFileSystem.Kind(path) == DiskFileSystem.EntryKind.Other)
            throw new IOException($"'{path}' is not a regular file (a folder, a pipe or a device), so nothing is written to it.");
        using var stream = open?.Invoke(path) ?? new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 1);
        AppendTo(stream, line);
    }

    /// <summary>Appends to a readable, seekable stream the way <see cref="Append"/> does.</summary>
    public static void AppendTo(Stream stream, ReadOnlySpan<byte> line)
    {
        long end = stream.Seek(0, SeekOrigin.End);
        bool unfinished = false;
        if (end > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            unfinished = stream.ReadByte() != '\n';
        }
        try
        {
            if (unfinished) stream.WriteByte((byte)'\n');
            stream.Write(line);
            stream.Flush();
        }
        catch (IOException)
        {
            try
            {
                stream.SetLength(end);
                stream.Flush();
            }
            catch (IOException)
            {
                // Nothing more to do; the next append ends the broken line first.
            }
            throw;
        }
    }
}
