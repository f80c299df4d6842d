/// <summary>
/// The disk, with faults on demand. Every create, written byte, flush, rename and delete is one step;
/// at step <see cref="CrashAtStep"/> the "process dies": that call throws and so does every later call,
/// so no clean-up code can tidy up, just as after a real crash. Bytes written before the crash stay on disk.
/// </summary>
public sealed class FaultyFileSystem : IFileSystem
{
    readonly IFileSystem disk = DiskFileSystem.Instance;

    public int Steps { get; private set; }

    public int CrashAtStep { get; set; } = int.MaxValue;

    public bool Crashed { get; private set; }

    /// <summary>Reads return at most this many bytes, like a decrypting or network stream.</summary>
    public int MaxReadChunk { get; set; } = int.MaxValue;

    /// <summary>Paths whose opening fails with a sharing violation, as when another program holds them.</summary>
    public HashSet<string> Locked { get; } = new();

    /// <summary>
    /// Folders whose entries cannot be looked up, as without search permission or on a drive that stops
    /// answering: every call on a path inside throws, so nothing can say whether a file is there.
    /// </summary>
    public HashSet<string> Unsearchable { get; } = new();

    /// <summary>Paths that can be neither deleted nor replaced, as a file another program holds open on Windows.</summary>
    public HashSet<string> Stuck { get; } = new();

    public int Replaces { get; private set; }

    public bool Exists(string path)
    {
        ThrowIfCrashed();
        ThrowIfUnsearchable(path);
        return disk.Exists(path);
    }

    public Stream OpenRead(string path)
    {
        ThrowIfCrashed();
        ThrowIfUnsearchable(path);
        if (Locked.Contains(path)) throw new IOException($"The process cannot access the file '{path}' because it is being used by another process.");
        return new ChunkedStream(disk.OpenRead(path), MaxReadChunk);
    }

    public Stream Create(string path)
    {
        ThrowIfUnsearchable(path);
        Step();
        return new FaultyStream(this, disk.Create(path));
    }

    public void FlushToDisk(Stream stream)
    {
        Step();
        disk.FlushToDisk(((FaultyStream)stream).Inner);
    }

    public void Replace(string from, string to)
    {
        ThrowIfUnsearchable(from);
        ThrowIfUnsearchable(to);
        Step();
        if (Stuck.Contains(to)) throw new IOException($"The process cannot access the file '{to}' because it is being used by another process.");
        Replaces++;
        disk.Replace(from, to);
    }

    public void Delete(string path)
    {
        ThrowIfUnsearchable(path);
        Step();
        if (Stuck.Contains(path)) throw new IOException($"The process cannot access the file '{path}' because it is being used by another process.");
        disk.Delete(path);
    }

    void Step()
    {
        ThrowIfCrashed();
        if (++Steps >= CrashAtStep)
        {
            Crashed = true;
            throw new IOException($"Injected crash at step {Steps}");
        }
    }

    void ThrowIfUnsearchable(string path)
    {
        if (Unsearchable.Contains(Path.GetDirectoryName(path) ?? ""))
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
    }

    void ThrowIfCrashed()
    {
        if (Crashed) throw new IOException("The process has crashed");
    }

    sealed class FaultyStream(FaultyFileSystem owner, Stream inner) : Stream
    {
        public Stream Inner => inner;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            for (int i = 0; i < buffer.Length; i++)
            {
                try
                {
                    owner.Step();
                }
                catch
                {
                    // What reached the file before the crash stays there.
                    inner.Write(buffer[..i]);
                    inner.Flush();
                    throw;
                }
            }
            inner.Write(buffer);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    sealed class ChunkedStream(Stream inner, int chunk) : Stream
    {
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, Math.Min(count, chunk));

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => true;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
