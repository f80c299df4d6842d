using _Scripts._Behavioral.Overworld;
using Engine.Content;
using Engine.Platform;

/// <summary>The data-folder lock, the save settings and opening the stores at start-up.</summary>
public sealed class DataFolderTests : IDisposable
{
    readonly StoreFixture fx = new();

    public DataFolderTests() => PersistentData.Override(fx.Folder);

    public void Dispose()
    {
        GameStorage.Close();
        Saveable.Password = null;
        Encryption.FcTag = Encryption.DefaultFcTag;
        PersistentData.Override(null);
        fx.Dispose();
    }

    static string ContentRoot => Path.Combine(SaveFixture.RepoRoot(), "content");

    [Fact]
    public void A_second_copy_cannot_take_the_data_folder_until_the_first_lets_go()
    {
        var first = DataFolderLock.Acquire(fx.Folder);
        var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(fx.Folder));
        Assert.Contains("Another copy of the game", e.Message);
        Assert.Contains(fx.Folder, e.Message);
        first.Dispose();
        DataFolderLock.Acquire(fx.Folder).Dispose();
    }

    [Fact]
    public void Opening_storage_holds_the_lock_and_applies_the_shipped_settings()
    {
        GameStorage.Open(ContentRoot);
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(fx.Folder));
        Assert.True(SaveSettings.IsValidPassword(Saveable.Password));
        Assert.Equal(44, Saveable.Password!.Length);

        var pm = new PreferenceManager();
        Assert.Equal(1, pm.CurrentLevel());
        pm.SetCurrentLevel(6);
        Assert.True(GameStorage.Close());

        GameStorage.Open(ContentRoot);
        Assert.Equal(6, new PreferenceManager().CurrentLevel());
    }

    [Fact]
    public void Progress_saved_in_one_run_loads_from_content_in_the_next()
    {
        GameStorage.Open(ContentRoot);
        var content = new ContentLibrary(ContentRoot);
        var level = content.GetAsset<LevelProgress>("assets/progress/LevelProgress");
        var tutorial = content.GetAsset<TutorialData>("assets/progress/TutorialData");
        var road = content.GetAsset<CurrentSplineLengthData>("assets/progress/CurrentSplineLengthData");
        Assert.Equal((1, true, 0.0), (level.CurrentLevel, tutorial.HasTutorial, road.CurrentClipRate));
        level.IncreaseLevel();
        tutorial.TutorialFinished();
        road.CurrentClipRate = 0.25;
        GameStorage.Close();
        Saveable.Password = null;

        GameStorage.Open(ContentRoot);
        var next = new ContentLibrary(ContentRoot);
        Assert.Equal((2, false, 0.25), (
            next.GetAsset<LevelProgress>("assets/progress/LevelProgress").CurrentLevel,
            next.GetAsset<TutorialData>("assets/progress/TutorialData").HasTutorial,
            next.GetAsset<CurrentSplineLengthData>("assets/progress/CurrentSplineLengthData").CurrentClipRate));
    }

    [Fact]
    public void An_install_override_replaces_the_keys_and_bad_fields_warn_without_their_value()
    {
        string shipped = Path.Combine(ContentRoot, GameStorage.SaveSettingsAsset);
        string overrideFile = fx.File(SaveSettings.OverrideFileName);
        File.WriteAllText(overrideFile, """{ "password": "An install's own passphrase", "fcTag": "0x10" }""");
        var settings = SaveSettings.Load(shipped, overrideFile);
        Assert.Equal(("An install's own passphrase", 0x10ul), (settings.password, settings.Tag));

        File.WriteAllText(overrideFile, """{ "password": "tab\tinside", "fcTag": "0xZZ" }""");
        var kept = SaveSettings.Load(shipped, overrideFile);
        Assert.Equal(SaveSettings.Load(shipped, null).password, kept.password);
        Assert.Equal(2, fx.Warnings.Count);
        Assert.All(fx.Warnings, w => Assert.DoesNotContain("inside", w));
        Assert.All(fx.Warnings, w => Assert.DoesNotContain(kept.password, w));
        Assert.Contains(fx.Warnings, w => w.Contains("'password'"));
        Assert.Contains(fx.Warnings, w => w.Contains("'fcTag'"));
    }

    [Fact]
    public void The_content_folder_is_found_from_below_it()
    {
        Assert.Equal(Path.GetFullPath(ContentRoot), GameStorage.FindContentRoot(Path.Combine(SaveFixture.RepoRoot(), "src", "Game")));
    }
}
