/// <summary>
/// The encrypted save files of one data folder for one run: where they live, their keys, the file
/// system and random source they go through, and the saves still waiting to reach the disk. Each
/// session owns one, so two sessions in one process (or two tests) never share anything.
/// Loads may run on a background loading thread, so the bookkeeping here is locked.
/// </summary>
public sealed class SaveFolder
{
    readonly object gate = new();
    readonly HashSet<Saveable> pending = new(ReferenceEqualityComparer.Instance);

    // Stored file → the asset that uses it, to catch two assets sharing one file: the same name in two
    // content folders, or names whose ciphers differ only by the dropped '+', '/', '=' or by case.
    readonly Dictionary<string, (string Name, string AssetPath, Type Type)> claimedNames = new(StringComparer.OrdinalIgnoreCase);

    public SaveFolder(string folder, string password, ulong fcTag, IFileSystem? fileSystem = null, IRandomBytes? random = null)
    {
        if (!SaveSettings.IsValidPassword(password))
            throw new ArgumentException("The save passphrase must be 1 to 256 printable ASCII characters.", nameof(password));
        Path = System.IO.Path.GetFullPath(folder);
        Password = password;
        FcTag = fcTag;
        FileSystem = fileSystem ?? DiskFileSystem.Instance;
        Random = random ?? Encryption.Rand;
    }

    /// <summary>The data folder, as a full path.</summary>
    public string Path { get; }

    /// <summary>The passphrase of the file names and the encryption (configuration); never logged.</summary>
    public string Password { get; }

    /// <summary>The check marker written into every file and required on reading.</summary>
    public ulong FcTag { get; }

    public IFileSystem FileSystem { get; }

    /// <summary>Source of every IV and salt written into this folder.</summary>
    public IRandomBytes Random { get; }

    /// <summary>False once the session let the folder go: another copy of the game may own it now.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Stops every later save into this folder (its session has released the folder lock).</summary>
    public void Close() => IsOpen = false;

    /// <summary>Saved assets whose last change has not reached the disk.</summary>
    public int PendingCount
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Retries every save that has not reached the disk yet (call at quit). True when none is left.</summary>
    public bool RetryPendingSaves()
    {
        Saveable[] waiting;
        lock (gate) waiting = [.. pending];
        foreach (var asset in waiting) asset.RetrySave();
        return PendingCount == 0;
    }

    /// <summary>The names of the saved assets whose last change has not reached the disk, in name order.</summary>
    public IReadOnlyList<string> PendingNames()
    {
        lock (gate) return pending.Select(a => a.Name).Order(StringComparer.Ordinal).ToList();
    }

    internal void SetPending(Saveable asset, bool waiting)
    {
        lock (gate)
        {
            if (waiting) pending.Add(asset);
            else pending.Remove(asset);
        }
    }

    /// <summary>
    /// Records that <paramref name="filePath"/> belongs to the asset; false (with the other asset's
    /// path or name) when a different asset holds it. A fresh object of the same asset may bind again.
    /// </summary>
    internal bool TryClaim(string filePath, string name, string assetPath, Type type, out string other)
    {
        lock (gate)
        {
            if (claimedNames.TryGetValue(filePath, out var held) &&
                (held.Name != name || held.Type != type ||
                 (held.AssetPath.Length > 0 && assetPath.Length > 0 && held.AssetPath != assetPath)))
            {
                other = held.AssetPath.Length > 0 ? held.AssetPath : held.Name;
                return false;
            }
            claimedNames[filePath] = (name, assetPath, type);
            other = "";
            return true;
        }
    }
}
