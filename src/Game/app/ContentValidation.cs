using Engine;
using Engine.Content;

/// <summary>
/// Builds everything a content folder holds, the way a run would meet it: the build list and project
/// settings, every scene (loaded in a session of its own data folder), every prefab and every asset,
/// and lists every error: each bad field and each bad top-level object of a scene, in every file. For designers and CI
/// (<c>--check-content</c>). Warnings the files raise are listed apart; they do not fail the check.
/// </summary>
public static class ContentValidation
{
    public sealed record Report(IReadOnlyList<string> Errors, IReadOnlyList<string> Warnings, int Files);

    public static Report Run(string contentRoot)
    {
        var errors = new List<string>();
        var warnings = new List<string>();
        var files = 0;
        var previous = Log.Sink;
        Log.Sink = (level, message) =>
        {
            // A scene that fails names the file at fault; the same fault reached from other scenes is one error.
            const string notStarted = " was not started: ";
            var cut = message.StartsWith("Scene ", StringComparison.Ordinal) ? message.IndexOf(notStarted, StringComparison.Ordinal) : -1;
            if (cut > 0) message = message[(cut + notStarted.Length)..];
            var list = level == LogLevel.Error ? errors : level == LogLevel.Warning ? warnings : null;
            if (list != null && !list.Contains(message)) list.Add(message);
        };
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-check-" + Guid.NewGuid().ToString("N"));
        GameSession? session = null;
        World? bare = null;
        GameStorage? storage = null;
        try
        {
            ContentTypes.Register(typeof(GameSession).Assembly);
            var library = new ContentLibrary(contentRoot);
            var root = library.Root;
            IReadOnlyList<SceneEntry> build = Array.Empty<SceneEntry>();
            Try(() => build = library.ReadBuildList());
            Try(() => _ = library.Project);
            Try(() => session = GameSession.Create(new GameOptions { Headless = true, DataDir = dataDir }, root));
            // Without a session (its own settings assets are bad) the scenes still build, in a bare world.
            var content = session?.Content ?? library;
            var world = session?.World ?? (bare = new World(1) { Content = library });
            if (session == null)
            {
                Try(() => storage = GameStorage.Open(dataDir, root));
                library.Services = storage;
                world.Scenes.Loader = new ContentSceneLoader(library);
            }
            world.Scenes.WaitForBackgroundLoads = true;
            // Every bad field and every bad top-level object of a scene, not only a file's first.
            var collected = new List<ContentError>();
            content.CollectedErrors = collected;

            foreach (var key in Files(root, "scenes"))
            {
                files++;
                var entry = build.FirstOrDefault(e => e.Path == key) ?? new SceneEntry(-1, key[(key.LastIndexOf('/') + 1)..], "Sandbox", key);
                world.Scenes.LoadNow(entry); // a failure is logged with the file, path and field
            }
            foreach (var key in Files(root, "prefabs"))
            {
                files++;
                Try(() => content.GetPrefab(key).BuildInert(world, null, world.Scenes.ActiveScene));
            }
            foreach (var key in Files(root, "assets"))
            {
                files++;
                // An asset without a type is a plain list read by its own code (the sound files); it must still parse.
                Try(() =>
                {
                    if (content.Read(key).TryGetProperty("type", out _)) content.GetAsset(key, typeof(DataAsset));
                });
            }
            SoundFiles.Load(root);
            files += 2; // build.json and project.json
            content.CollectedErrors = null;
            foreach (var e in collected)
                if (!errors.Contains(e.Message)) errors.Add(e.Message);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or UnauthorizedAccessException)
        {
            errors.Add(e.Message);
        }
        finally
        {
            try
            {
                session?.Dispose();
                bare?.Shutdown();
                storage?.Close();
            }
            finally
            {
                Log.Sink = previous;
                try { Directory.Delete(dataDir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        return new Report(errors, warnings, files);
    }

    /// <summary>Content keys ("scenes/level_01") of the JSON files under one folder, in a stable order.</summary>
    static IEnumerable<string> Files(string root, string folder)
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories)
            .Select(f => ContentLibrary.Normalize(Path.GetRelativePath(root, f)))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    static void Try(Action action)
    {
        try { action(); }
        catch (ContentError e) { Log.Error(e.Message); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error(e.Message);
        }
    }
}
