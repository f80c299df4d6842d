/// <summary>
/// Crash-safe whole-file writes and complete reads over an <see cref="IFileSystem"/>.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="stagingPath"/>, flushes it to the disk and
    /// renames it over <paramref name="path"/>. A crash at any step leaves the old file or the new one.
    /// On failure the staging file is removed when possible and the error goes to the caller.
    /// </summary>
    public static void Write(IFileSystem fs, string stagingPath, string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            using (var stream = fs.Create(stagingPath))
            {
                stream.Write(bytes);
                fs.FlushToDisk(stream);
            }
            fs.Replace(stagingPath, path);
        }
        catch
        {
            TryDelete(fs, stagingPath);
            throw;
        }
    }

    /// <summary>
    /// Reads a whole file, looping over short reads, and refuses one longer than
    /// <paramref name="maxLength"/> before allocating for it.
    /// </summary>
    public static byte[] ReadAll(IFileSystem fs, string path, long maxLength)
    {
        using var stream = fs.OpenRead(path);
        // A stream without a length is no regular file; asking it for one would throw NotSupportedException.
        if (!stream.CanSeek) throw new IOException($"'{path}' is not a regular file, so it is not read.");
        long length = stream.Length;
        if (length > maxLength)
            throw new InvalidDataException($"File is {length} bytes, more than the {maxLength} allowed");
        var bytes = new byte[length];
        int total = 0;
        while (total < bytes.Length)
        {
            int read = stream.Read(bytes, total, bytes.Length - total);
            if (read == 0) throw new EndOfStreamException("File ended before its stated length");
            total += read;
        }
        return bytes;
    }

    public static void TryDelete(IFileSystem fs, string path)
    {
        try
        {
            if (fs.Exists(path)) fs.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: a leftover staging file is replaced by the next write.
        }
    }
}
