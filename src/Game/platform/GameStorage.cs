using Engine.Platform;

/// <summary>
/// Opens the game's stores at start-up, before any saved asset loads: takes the data-folder lock,
/// applies the save settings, and opens the key-value object store and the preference store.
/// <see cref="Close"/> at quit retries failed writes and releases the lock.
/// </summary>
public static class GameStorage
{
    public const string SaveSettingsAsset = "assets/settings/SaveSettings.json";

    static DataFolderLock? folderLock;
    static JsonObjectStore? objects;
    static JsonPreferenceStore? preferences;

    public static bool IsOpen => folderLock != null;

    public static IObjectStore Objects => objects ?? throw NotOpen();

    public static IPreferenceStore Preferences => preferences ?? throw NotOpen();

    /// <summary>
    /// Opens storage in <see cref="PersistentData.Path"/> with settings from <paramref name="contentRoot"/>.
    /// Throws <see cref="DataFolderInUseException"/> when another copy holds the folder, and
    /// <see cref="IOException"/> or <see cref="InvalidDataException"/> when the stores cannot be used.
    /// </summary>
    public static void Open(string contentRoot, IFileSystem? fileSystem = null)
    {
        if (IsOpen) throw new InvalidOperationException("Game storage is already open.");
        string folder = PersistentData.Path;
        var held = DataFolderLock.Acquire(folder);
        try
        {
            SaveSettings.Load(Path.Combine(contentRoot, SaveSettingsAsset),
                Path.Combine(folder, SaveSettings.OverrideFileName)).Apply();
            var fs = fileSystem ?? DiskFileSystem.Instance;
            Saveable.FileSystem = fs;
            objects = new JsonObjectStore(Path.Combine(folder, JsonObjectStore.DefaultFileName), fs);
            preferences = new JsonPreferenceStore(Path.Combine(folder, JsonPreferenceStore.DefaultFileName), fs);
            folderLock = held;
        }
        catch
        {
            objects = null;
            preferences = null;
            held.Dispose();
            throw;
        }
    }

    /// <summary>Writes whatever failed to reach the disk earlier and releases the folder. True when nothing was left unsaved.</summary>
    public static bool Close()
    {
        if (!IsOpen) return true;
        bool saved = Saveable.RetryPendingSaves();
        saved &= objects!.Flush();
        saved &= preferences!.Flush();
        objects = null;
        preferences = null;
        folderLock!.Dispose();
        folderLock = null;
        return saved;
    }

    /// <summary>The content folder: the first "content" folder with assets found from the program's folder upwards.</summary>
    public static string? FindContentRoot(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, SaveSettingsAsset))) return candidate;
        }
        return null;
    }

    static InvalidOperationException NotOpen() =>
        new("Game storage is not open; GameStorage.Open runs at start-up before any store is used.");
}
