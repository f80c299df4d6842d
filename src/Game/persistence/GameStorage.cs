/// <summary>
/// One session's stores in one data folder, opened at start-up before any saved asset loads: the
/// data-folder lock, the encrypted save files under the save settings, the key-value object store and
/// the preference store. Nothing here is process-wide: two sessions on two folders never meet.
/// <see cref="Close"/> at quit retries failed writes and releases the lock. As a service provider it
/// hands <see cref="SaveFolder"/>, <see cref="IObjectStore"/> and <see cref="IPreferenceStore"/> to the
/// assets and components of its session's content.
/// </summary>
public sealed class GameStorage : IServiceProvider, IDisposable
{
    public const string SaveSettingsAsset = "assets/settings/SaveSettings.json";

    readonly DataFolderLock folderLock;
    readonly JsonObjectStore objects;
    readonly JsonPreferenceStore preferences;

    GameStorage(DataFolderLock folderLock, SaveFolder saves, JsonObjectStore objects, JsonPreferenceStore preferences)
    {
        this.folderLock = folderLock;
        Saves = saves;
        this.objects = objects;
        this.preferences = preferences;
    }

    /// <summary>The data folder, as a full path.</summary>
    public string Folder => Saves.Path;

    public bool IsOpen { get; private set; } = true;

    public SaveFolder Saves { get; }

    public IObjectStore Objects => IsOpen ? objects : throw Closed();

    public IPreferenceStore Preferences => IsOpen ? preferences : throw Closed();

    /// <summary>
    /// Opens storage in <paramref name="folder"/> (created if missing) with the save settings from
    /// <paramref name="contentRoot"/> and the folder's optional override. Throws
    /// <see cref="DataFolderInUseException"/> when another copy holds the folder, and
    /// <see cref="IOException"/> or <see cref="InvalidDataException"/> when the stores cannot be used.
    /// </summary>
    public static GameStorage Open(string folder, string contentRoot, IFileSystem? fileSystem = null, IRandomBytes? random = null)
    {
        folder = Path.GetFullPath(folder);
        var held = DataFolderLock.Acquire(folder);
        try
        {
            var fs = fileSystem ?? DiskFileSystem.Instance;
            var settings = SaveSettings.Load(Path.Combine(contentRoot, SaveSettingsAsset),
                Path.Combine(folder, SaveSettings.OverrideFileName), fs);
            return new GameStorage(held, settings.OpenFolder(folder, fs, random),
                new JsonObjectStore(Path.Combine(folder, JsonObjectStore.DefaultFileName), fs),
                new JsonPreferenceStore(Path.Combine(folder, JsonPreferenceStore.DefaultFileName), fs));
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    /// <summary>
    /// What could not be saved when the session closed (one line for the player), or null when everything
    /// reached the disk. Set by <see cref="Close"/>, which also logs it once.
    /// </summary>
    public string? UnsavedAtQuit { get; private set; }

    /// <summary>Writes whatever failed to reach the disk earlier and releases the folder. True when nothing was left unsaved.</summary>
    public bool Close()
    {
        if (!IsOpen) return UnsavedAtQuit == null;
        Saves.RetryPendingSaves();
        var lost = new List<string>(Saves.PendingNames());
        if (!objects.Flush()) lost.Add($"{JsonObjectStore.DefaultFileName} (wallet, cards, daily quests, ad counts)");
        if (!preferences.Flush()) lost.Add($"{JsonPreferenceStore.DefaultFileName} (settings)");
        Saves.Close();
        IsOpen = false;
        folderLock.Dispose();
        if (lost.Count == 0) return true;
        UnsavedAtQuit = $"Some progress could not be saved in '{Folder}' and is lost: {string.Join(", ", lost)}.";
        Engine.Log.Warning(UnsavedAtQuit);
        return false;
    }

    public void Dispose() => Close();

    public object? GetService(Type serviceType)
    {
        if (serviceType == typeof(GameStorage)) return this;
        if (!IsOpen) return null;
        if (serviceType == typeof(SaveFolder)) return Saves;
        if (serviceType == typeof(IObjectStore)) return objects;
        if (serviceType == typeof(IPreferenceStore)) return preferences;
        return null;
    }

    /// <summary>The content folder: the first "content" folder with assets found from the program's folder upwards.</summary>
    public static string? FindContentRoot(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            foreach (var candidate in Engine.Content.ContentLibrary.Candidates(dir.FullName))
                if (File.Exists(Path.Combine(candidate, SaveSettingsAsset))) return candidate;
        }
        return null;
    }

    static InvalidOperationException Closed() => new("This session's storage is closed.");
}
