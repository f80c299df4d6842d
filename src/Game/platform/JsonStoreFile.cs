using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// One JSON document in the data folder, held in memory and rewritten whole and atomically
/// (staging file, flush to disk, rename) on every commit. A batch groups several changes into one
/// commit; a batch disposed without <see cref="StoreBatch.Commit"/> rolls its changes back.
/// A document that cannot be parsed is moved aside as "…corrupt" (numbered after the first, so no copy is
/// ever overwritten) and an empty one is used. Unknown members are kept as they are and written back, so nothing a newer build stored is lost.
/// </summary>
public sealed class JsonStoreFile
{
    public const int Version = 1;

    static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    // Store files are small; this only stops a stray huge file from being read into memory.
    const long MaxLength = 16L * 1024 * 1024;

    readonly IFileSystem fs;
    readonly List<JsonObject> snapshots = new();
    bool dirty;
    bool warnedWrite;

    public JsonStoreFile(string path, IFileSystem? fileSystem = null)
    {
        Path = path;
        fs = fileSystem ?? DiskFileSystem.Instance;
        Root = LoadRoot();
    }

    public string Path { get; }

    /// <summary>File name used in warnings.</summary>
    public string FileName => System.IO.Path.GetFileName(Path);

    public JsonObject Root { get; private set; }

    /// <summary>The members of <paramref name="section"/>, created when absent or not an object.</summary>
    public JsonObject Section(string section)
    {
        if (Root[section] is JsonObject obj) return obj;
        if (Root[section] != null)
            Log.Warning($"{FileName}: '{section}' is not a JSON object; it is replaced by an empty one.");
        obj = new JsonObject();
        Root[section] = obj;
        return obj;
    }

    /// <summary>True when a change has not reached the disk yet (the last write failed).</summary>
    public bool Dirty => dirty;

    public bool InBatch => snapshots.Count > 0;

    public StoreBatch BeginBatch()
    {
        snapshots.Add((JsonObject)Root.DeepClone());
        return new StoreBatch(this, snapshots.Count);
    }

    /// <summary>Marks a change; writes at once unless a batch is open.</summary>
    public void Changed()
    {
        dirty = true;
        if (!InBatch) Flush();
    }

    /// <summary>Writes the document if it has unsaved changes. False when the write failed (it is retried on the next change).</summary>
    public bool Flush()
    {
        if (!dirty) return true;
        var bytes = Encoding.UTF8.GetBytes(Root.ToJsonString(WriteOptions));
        try
        {
            AtomicFile.Write(fs, Path + ".tmp", Path, bytes);
            dirty = false;
            warnedWrite = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warnedWrite)
                Log.Warning($"{FileName}: could not be written; changes are kept in memory and written on the next change. Error: {e.Message}");
            warnedWrite = true;
            return false;
        }
    }

    internal void EndBatch(int depth, bool commit)
    {
        if (depth != snapshots.Count)
            throw new InvalidOperationException("Store batches must end in the reverse order they began.");
        var snapshot = snapshots[^1];
        snapshots.RemoveAt(snapshots.Count - 1);
        if (!commit)
        {
            Root = snapshot;
            return;
        }
        // An inner batch joins the outer one; only the outermost commit writes.
        if (!InBatch) Flush();
    }

    JsonObject LoadRoot()
    {
        byte[] bytes;
        try
        {
            if (!fs.Exists(Path)) return NewRoot();
            bytes = AtomicFile.ReadAll(fs, Path, MaxLength);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return NewRoot();
        }
        catch (InvalidDataException e)
        {
            return Quarantine(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged, only unreachable (or cannot tell whether it is there): refuse to start rather
            // than overwrite it with defaults.
            throw new IOException($"{Path} could not be read: {e.Message}", e);
        }

        JsonNode? node;
        try
        {
            node = JsonNode.Parse(bytes, documentOptions: ReadOptions);
        }
        catch (JsonException e)
        {
            return Quarantine($"not valid JSON ({e.Message})");
        }
        if (node is not JsonObject root) return Quarantine("the document is not a JSON object");
        if (root["version"] is JsonValue v && v.TryGetValue(out int version) && version > Version)
            Log.Warning($"{FileName}: written by a newer build (version {version}); known entries are read and the rest is kept.");
        return root;
    }

    // Far more copies than a player keeps; past it the store is refused rather than a copy overwritten.
    const int MaxQuarantined = 1000;

    /// <summary>Where the next damaged copy goes: "….corrupt", then "….corrupt.1", "….corrupt.2", …; every earlier copy is kept.</summary>
    string QuarantinePath()
    {
        string first = Path + ".corrupt";
        if (!fs.Exists(first)) return first;
        for (var n = 1; n <= MaxQuarantined; n++)
        {
            string numbered = first + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!fs.Exists(numbered)) return numbered;
        }
        throw new IOException($"{MaxQuarantined} damaged copies are kept already");
    }

    JsonObject Quarantine(string why)
    {
        try
        {
            string aside = QuarantinePath();
            fs.Replace(Path, aside);
            Log.Warning($"{FileName}: {why}; it was moved to {System.IO.Path.GetFileName(aside)} and defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{Path} is damaged ({why}) and could not be moved aside: {e.Message}", e);
        }
        return NewRoot();
    }

    static JsonObject NewRoot() => new() { ["version"] = Version };
}

/// <summary>A group of store changes written as one file, or rolled back when not committed.</summary>
public sealed class StoreBatch : IDisposable
{
    readonly JsonStoreFile file;
    readonly int depth;
    bool ended;

    internal event Action? RolledBack;

    internal StoreBatch(JsonStoreFile file, int depth)
    {
        this.file = file;
        this.depth = depth;
    }

    /// <summary>Keeps the changes; the outermost batch writes them in one atomic file write.</summary>
    public void Commit()
    {
        if (ended) throw new InvalidOperationException("This batch has already ended.");
        ended = true;
        file.EndBatch(depth, commit: true);
    }

    /// <summary>Rolls back every change made since the batch began, unless it was committed.</summary>
    public void Dispose()
    {
        if (ended) return;
        ended = true;
        file.EndBatch(depth, commit: false);
        RolledBack?.Invoke();
    }
}
