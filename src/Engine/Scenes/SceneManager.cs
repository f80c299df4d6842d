namespace Engine;

/// <summary>One entry of the build list: index, name, kind and the content file it is built from.</summary>
public sealed record SceneEntry(int Index, string Name, string Kind, string Path);

/// <summary>Builds scenes: a background part (reading and parsing files) and a main-thread part (objects).</summary>
public interface ISceneLoader
{
    /// <summary>Reads what the scene needs. Runs on a worker thread for background loads; throws on bad content.</summary>
    object Prepare(SceneEntry entry);

    /// <summary>
    /// Creates the scene's objects on the main thread with <see cref="World.NewInertObject"/> (no callbacks
    /// yet); throws on bad content, in which case the old scene keeps running.
    /// </summary>
    void Build(SceneEntry entry, object prepared, World world, Scene scene);
}

/// <summary>A background scene load; poll <see cref="Progress"/> once per frame.</summary>
public sealed class SceneLoadOperation
{
    internal Task<object>? Preparing;
    internal SceneLoadOperation(SceneEntry entry) => Entry = entry;

    public SceneEntry Entry { get; }

    /// <summary>0.9 once the files are read, 1 when the new scene is running.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Set when the scene could not be loaded, or a later request replaced this one; the old scene keeps running.</summary>
    public string? Error { get; internal set; }
}

/// <summary>
/// The build list and scene switching. A load requested during a frame takes effect at the end of that
/// frame: the old scene's objects get OnDisable and OnDestroy, run-wide objects survive, the pause
/// stack is cleared, then the new scene is built and woken.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly List<SceneEntry> entries = new();
    SceneEntry? pendingEntry;
    object? pendingPrepared;
    SceneLoadOperation? background;

    internal SceneManager(World world) => this.world = world;

    public ISceneLoader? Loader { get; set; }

    /// <summary>
    /// Finish background reads at the end of the frame that started them. Headless runs, tests and bots
    /// set it so a run depends on its frame count, not on how fast a worker thread happened to be.
    /// </summary>
    public bool WaitForBackgroundLoads { get; set; }

    public IReadOnlyList<SceneEntry> Entries => entries;

    public int SceneCount => entries.Count;

    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene was built and woken (engine services hook in here).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a load failed; the message names the file and field.</summary>
    public event Action<SceneEntry, string>? LoadFailed;

    public string? LastError { get; private set; }

    public void SetBuildList(IEnumerable<SceneEntry> list)
    {
        entries.Clear();
        entries.AddRange(list);
    }

    public SceneEntry GetEntry(int index)
    {
        if (index < 0 || index >= entries.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The build list has {entries.Count} scenes.");
        return entries[index];
    }

    /// <summary>Requests a load that takes effect at the end of this frame; a later request replaces it.</summary>
    public void LoadScene(int index) => Request(GetEntry(index));

    // The latest request wins: it replaces an earlier one of the same frame and any background read.
    void Request(SceneEntry entry)
    {
        pendingEntry = entry;
        pendingPrepared = null;
        Supersede(entry);
    }

    void Supersede(SceneEntry by)
    {
        if (background == null) return;
        var op = background;
        background = null;
        // Its worker may still be reading; the result is dropped when it arrives.
        op.Error = $"Replaced by a later load of scene {by.Index} '{by.Name}'.";
        op.IsDone = true;
    }

    /// <summary>
    /// Starts reading a scene in the background; it replaces the current one at the end of the frame it
    /// is ready. Any later request (at once or in the background) replaces this one, which then reports
    /// itself done with an <see cref="SceneLoadOperation.Error"/> saying so; an earlier request of the
    /// same frame is dropped.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        var entry = GetEntry(index);
        var op = new SceneLoadOperation(entry);
        var loader = Loader ?? throw new InvalidOperationException("No scene loader set.");
        pendingEntry = null;
        pendingPrepared = null;
        Supersede(entry);
        var owner = world;
        op.Preparing = Task.Run(() =>
        {
            // The worker reads for this world (its log, its assets), whatever else its thread runs.
            using var _ = owner.Enter();
            return loader.Prepare(entry);
        });
        background = op;
        return op;
    }

    /// <summary>Loads a scene at once, outside the frame loop (start-up and tests). False on bad content.</summary>
    public bool LoadNow(int index) => LoadNow(GetEntry(index));

    /// <summary>Loads a scene that need not be in the build list (the engine sandbox). False on bad content.</summary>
    public bool LoadNow(SceneEntry entry)
    {
        using var _ = world.Enter();
        Request(entry);
        ApplyPendingLoad();
        return LastError == null;
    }

    internal void ApplyPendingLoad()
    {
        if (background != null && pendingEntry == null)
        {
            var op = background;
            if (WaitForBackgroundLoads) ((IAsyncResult)op.Preparing!).AsyncWaitHandle.WaitOne();
            if (op.Preparing!.IsCompleted)
            {
                background = null;
                if (op.Preparing.IsFaulted)
                {
                    Fail(op.Entry, Unwrap(op.Preparing.Exception!));
                    op.Error = LastError;
                    op.IsDone = true;
                    return;
                }
                op.Progress = 0.9f;
                pendingEntry = op.Entry;
                pendingPrepared = op.Preparing.Result;
                Switch();
                op.Error = LastError;
                op.Progress = op.Error == null ? 1f : op.Progress;
                op.IsDone = true;
                return;
            }
            op.Progress = 0.45f;
        }
        if (pendingEntry != null) Switch();
    }

    void Switch()
    {
        var entry = pendingEntry!;
        var prepared = pendingPrepared;
        pendingEntry = null;
        pendingPrepared = null;
        var loader = Loader ?? throw new InvalidOperationException("No scene loader set.");
        try
        {
            prepared ??= loader.Prepare(entry);
        }
        catch (Exception e)
        {
            Fail(entry, Unwrap(e));
            return;
        }

        var scene = new Scene(entry.Index, entry.Name, entry.Kind);
        try
        {
            loader.Build(entry, prepared, world, scene);
        }
        catch (Exception e)
        {
            // Bad content: the half-built scene never ran a callback; drop it and keep the old one.
            scene.RootList.Clear();
            Fail(entry, Unwrap(e));
            return;
        }

        Unload();
        LastError = null;
        ActiveScene = scene;
        foreach (var root in scene.RootList.ToArray()) world.Activate(root);
        scene.IsLoaded = true;
        world.ForEachSystem(s => s.SceneLoaded(scene));
        SceneLoaded?.Invoke(scene);
    }

    void Unload()
    {
        var old = ActiveScene;
        world.Pause.Clear();
        if (old == null) return;
        world.ForEachSystem(s => s.SceneUnloading(old));
        world.DestroyAllRoots(old.RootList);
        old.IsLoaded = false;
        ActiveScene = null;
    }

    void Fail(SceneEntry entry, Exception e)
    {
        LastError = e is ContentError ? e.Message : $"{entry.Path}: {e.Message}";
        Log.Error($"Scene {entry.Index} '{entry.Name}' was not started: {LastError}");
        LoadFailed?.Invoke(entry, LastError);
    }

    static Exception Unwrap(Exception e) => e is AggregateException { InnerExceptions.Count: 1 } a ? Unwrap(a.InnerExceptions[0]) : e;
}
