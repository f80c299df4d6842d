/*
 * Checks that one storage at a time owns a data folder, that the save keys come from the shipped
 * settings or an install's override, and that progress either reaches the next run or is named as
 * unsaved at quit. The tests read the repository's real content and play a restart by closing one
 * GameStorage and opening another on the same folder. Close has to come first, because an open
 * storage holds the folder's lock. Storages and worlds go into lists as they are made, so Dispose
 * can end them even when an assertion fails midway.
 */
using _Scripts._Behavioral.Overworld;
using Engine;
using Engine.Content;

/// <summary>The data-folder lock, the save settings and opening the stores at start-up.</summary>
public sealed class DataFolderTests : IDisposable
{
    readonly StoreFixture fx = new();
    readonly List<GameStorage> opened = new();
    readonly List<World> worlds = new();

    /// <summary>
    /// Worlds end before the storages their components use, and the fixture goes last. Tests that
    /// already closed a storage or shut down a world get a second call here, so both calls must
    /// stay repeatable.
    /// </summary>
    public void Dispose()
    {
        // The manager is a scene singleton: its world must end with the test.
        foreach (var world in worlds) world.Shutdown();
        foreach (var storage in opened) storage.Close();
        fx.Dispose();
    }

    /// <summary>
    /// If opening throws, nothing is added to the list, so Dispose sees only storages that really
    /// opened.
    /// </summary>
    GameStorage Open()
    {
        var storage = GameStorage.Open(fx.Folder, ContentRoot);
        opened.Add(storage);
        return storage;
    }

    /// <summary>Content of the shipped folder whose assets and components reach <paramref name="storage"/>.</summary>
    // The game's asset types are registered by the first session; this test may run before any.
    static ContentLibrary Content(GameStorage storage)
    {
        ContentTypes.Register(typeof(GameSession).Assembly);
        return new(ContentRoot) { Services = storage };
    }

    PreferenceManager Manager(GameStorage storage)
    {
        var world = new World { Content = Content(storage), ThrowOnCallbackException = true };
        worlds.Add(world);
        return world.CreateObject("prefs").AddComponent<PreferenceManager>();
    }

    /// <summary>
    /// This is the real content, so expected defaults such as level 1 change with the assets.
    /// </summary>
    static string ContentRoot => Path.Combine(SaveFixture.RepoRoot(), "content");

    [Fact]
    public void A_second_copy_cannot_take_the_data_folder_until_the_first_lets_go()
    {
        var first = DataFolderLock.Acquire(fx.Folder);
        var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(fx.Folder));
        Assert.Contains("Another copy of the game", e.Message);
        Assert.Contains(fx.Folder, e.Message);
        // The second Acquire succeeds only if Dispose released the lock, and it lets go at once so
        // the folder ends up free.
        first.Dispose();
        DataFolderLock.Acquire(fx.Folder).Dispose();
    }

    [Fact]
    public void A_lock_path_that_is_not_a_file_is_a_folder_problem_not_another_copy()
    {
        // A directory in the lock file's place makes the lock fail although nobody holds it.
        Directory.CreateDirectory(Path.Combine(fx.Folder, DataFolderLock.FileName));
        var e = Assert.ThrowsAny<IOException>(() => DataFolderLock.Acquire(fx.Folder));
        Assert.IsNotType<DataFolderInUseException>(e);
        Assert.Contains(fx.Folder, e.Message);
        Assert.Contains("cannot be used", e.Message);
    }

    [Fact]
    public void Shipped_save_settings_that_are_not_json_are_a_named_error_without_the_text()
    {
        var file = Path.Combine(fx.Folder, "SaveSettings.json");
        // The JSON breaks off after the password, so the parser has already passed the secret when
        // it fails.
        File.WriteAllText(file, "{ \"password\": \"secret-key-text\", ");
        var e = Assert.Throws<InvalidDataException>(() => SaveSettings.Load(file, null));
        Assert.Contains(file, e.Message);
        Assert.DoesNotContain("secret-key-text", e.Message);
    }

    [Fact]
    public void Opening_storage_holds_the_lock_and_applies_the_shipped_settings()
    {
        var storage = Open();
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(fx.Folder));
        Assert.True(SaveSettings.IsValidPassword(storage.Saves.Password));
        // Pins the length of the shipped password; shipping one of another length means changing
        // this number too.
        Assert.Equal(44, storage.Saves.Password.Length);

        var pm = Manager(storage);
        Assert.Equal(1, pm.CurrentLevel());
        pm.SetCurrentLevel(6);
        // Closing frees the lock for the second Open, and the first world ends before another
        // manager is made. Level 6 differs from the default 1, so reading it back proves it came
        // from disk.
        Assert.True(storage.Close());
        worlds[0].Shutdown();

        Assert.Equal(6, Manager(Open()).CurrentLevel());
    }

    [Fact]
    public void Progress_saved_in_one_run_loads_from_content_in_the_next()
    {
        var storage = Open();
        var content = Content(storage);
        var level = content.GetAsset<LevelProgress>("assets/progress/LevelProgress");
        var tutorial = content.GetAsset<TutorialData>("assets/progress/TutorialData");
        var road = content.GetAsset<CurrentSplineLengthData>("assets/progress/CurrentSplineLengthData");
        // Each value changed below moves away from its default (1 to 2, true to false, 0.0 to
        // 0.25), so a load that silently kept the defaults would fail.
        Assert.Equal((1, true, 0.0), (level.CurrentLevel, tutorial.HasTutorial, road.CurrentClipRate));
        level.IncreaseLevel();
        tutorial.TutorialFinished();
        road.CurrentClipRate = 0.25;
        storage.Close();

        // A new library over a new storage loads the assets afresh instead of returning the
        // changed instances.
        var next = Content(Open());
        Assert.Equal((2, false, 0.25), (
            next.GetAsset<LevelProgress>("assets/progress/LevelProgress").CurrentLevel,
            next.GetAsset<TutorialData>("assets/progress/TutorialData").HasTutorial,
            next.GetAsset<CurrentSplineLengthData>("assets/progress/CurrentSplineLengthData").CurrentClipRate));
    }

    [Fact]
    public void Progress_the_disk_refused_until_quit_is_named_once_at_quit()
    {
        var fs = new FaultyFileSystem();
        var storage = GameStorage.Open(fx.Folder, ContentRoot, fs);
        opened.Add(storage);
        var level = Content(storage).GetAsset<LevelProgress>("assets/progress/LevelProgress");
        // Step counts up before it compares: after 12 steps the limit is 13, and the very next
        // step crashes. Set it only after the asset has loaded, since reads fail too once the
        // crash has happened.
        fs.CrashAtStep = fs.Steps + 1; // the disk refuses every write from here on
        level.CurrentLevel = 5;
        storage.Objects.Save("PlayerMetaData", new Sample());
        // Counted after the refused saves, so warnings they raised themselves are left out and
        // only those from Close are checked.
        var before = fx.Warnings.Count;

        Assert.False(storage.Close());
        Assert.False(storage.Close()); // said once
        var said = Assert.Single(fx.Warnings.Skip(before));
        Assert.Equal(storage.UnsavedAtQuit, said);
        Assert.Contains("LevelProgress", said);
        Assert.Contains(JsonObjectStore.DefaultFileName, said);
        // No preference was changed here, so that store has nothing unsaved to name.
        Assert.DoesNotContain(JsonPreferenceStore.DefaultFileName, said);
    }

    [Fact]
    public void Everything_saved_leaves_nothing_to_say_at_quit()
    {
        var storage = Open();
        Content(storage).GetAsset<LevelProgress>("assets/progress/LevelProgress").CurrentLevel = 3;
        Assert.True(storage.Close());
        Assert.Null(storage.UnsavedAtQuit);
    }

    [Fact]
    public void An_install_override_replaces_the_keys_and_bad_fields_warn_without_their_value()
    {
        string shipped = Path.Combine(ContentRoot, GameStorage.SaveSettingsAsset);
        string overrideFile = fx.File(SaveSettings.OverrideFileName);
        File.WriteAllText(overrideFile, """{ "password": "An install's own passphrase", "fcTag": "0x10" }""");
        var settings = SaveSettings.Load(shipped, overrideFile);
        Assert.Equal(("An install's own passphrase", 0x10ul), (settings.password, settings.Tag));

        // Still valid JSON, so each field is judged by itself: the password decodes to text with a
        // tab in it, and ZZ is not hexadecimal.
        File.WriteAllText(overrideFile, """{ "password": "tab\tinside", "fcTag": "0xZZ" }""");
        var kept = SaveSettings.Load(shipped, overrideFile);
        Assert.Equal(SaveSettings.Load(shipped, null).password, kept.password);
        // Counts warnings from the whole test, so the valid override above must have raised none.
        Assert.Equal(2, fx.Warnings.Count);
        Assert.All(fx.Warnings, w => Assert.DoesNotContain("inside", w));
        Assert.All(fx.Warnings, w => Assert.DoesNotContain(kept.password, w));
        Assert.Contains(fx.Warnings, w => w.Contains("'password'"));
        Assert.Contains(fx.Warnings, w => w.Contains("'fcTag'"));
    }

    [Theory]
    [InlineData(SpecialFiles.Fifo)]
    [InlineData(SpecialFiles.Folder)]
    public void An_install_override_that_is_not_a_regular_file_stops_the_start_naming_it(string kind)
    {
        string overrideFile = fx.File(SaveSettings.OverrideFileName);
        // Where the special file cannot be made, the case ends here and counts as passed.
        if (!SpecialFiles.Make(kind, overrideFile)) return;
        Exception? error = null;
        // Opening a FIFO for reading normally blocks until someone opens it for writing, so a
        // plain call to Open could hang the test run.
        Assert.True(SpecialFiles.RunsWithoutAWriter(overrideFile, () => error = Record.Exception(Open)), "the start waited for a writer");
        var io = Assert.IsAssignableFrom<IOException>(error);
        Assert.Contains(SaveSettings.OverrideFileName, io.Message);
        // The folder is free again for the next try.
        DataFolderLock.Acquire(fx.Folder).Dispose();
    }

    [Fact]
    public void A_data_folder_that_cannot_be_searched_does_not_start_on_the_shipped_keys()
    {
        // Were the install's override taken for absent, every save would load and write under other keys.
        var fs = new FaultyFileSystem();
        // The fake disk compares a path's parent with this exact string, so lookups of files
        // directly in the folder throw instead of answering "absent".
        fs.Unsearchable.Add(fx.Folder);
        // Should the open wrongly succeed, the storage still lands in the list and gets closed.
        var e = Record.Exception(() => opened.Add(GameStorage.Open(fx.Folder, ContentRoot, fs)));
        // UnauthorizedAccessException does not derive from IOException, so both are named.
        Assert.True(e is IOException or UnauthorizedAccessException, $"{e?.GetType().Name ?? "opened"}");
        Assert.Contains(SaveSettings.OverrideFileName, e!.Message);
    }

    [Fact]
    public void The_content_folder_is_found_from_below_it()
    {
        // The content folder lies beside src, not above the starting folder, so the search has to
        // look inside the parents it climbs through.
        Assert.Equal(Path.GetFullPath(ContentRoot), GameStorage.FindContentRoot(Path.Combine(SaveFixture.RepoRoot(), "src", "Game")));
    }
}
