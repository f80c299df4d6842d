/// <summary>Each session owns its stores: two sessions in one process, on two data folders, never meet.</summary>
public sealed class SessionStorageTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances apart, so no two tests compete for the lock on a data
    /// folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "session-storage-" + Guid.NewGuid().ToString("N"));

    string Dir(string name) => Path.Combine(root, name);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Fetches the asset through the given session's own content, so the same call on two sessions
    /// can give different levels.
    /// </summary>
    static LevelProgress Level(GameSession s) => s.Content.GetAsset<LevelProgress>(GameSession.LevelProgressAsset);

    [Fact]
    public void Two_sessions_on_two_folders_keep_their_own_saves()
    {
        using (var a = GameSession.Create(new GameOptions { DataDir = Dir("a") }))
        using (var b = GameSession.Create(new GameOptions { DataDir = Dir("b") }))
        {
            // The first session's saves load only after the second has opened its folder.
            Level(a).CurrentLevel = 5;
            Level(b).CurrentLevel = 2;
            Assert.Equal(5, Level(a).CurrentLevel);
        }

        // The first sessions are closed by now, which frees both folders to be opened again and
        // makes these values come from disk.
        using var againA = GameSession.Create(new GameOptions { DataDir = Dir("a") });
        using var againB = GameSession.Create(new GameOptions { DataDir = Dir("b") });
        Assert.Equal((5, 2), (Level(againA).CurrentLevel, Level(againB).CurrentLevel));
    }

    [Fact]
    public void Opening_and_closing_another_session_leaves_this_sessions_stores_open()
    {
        using var a = GameSession.Create(new GameOptions { DataDir = Dir("a") });
        // Session b closes here, before a writes anything, so a shutdown that also closed the
        // stores of a would make the writes below fail or vanish.
        using (var b = GameSession.Create(new GameOptions { DataDir = Dir("b") }))
            b.Storage.Preferences.SetInt(PreferenceManager.CurrentLevelKey, 2);

        a.Storage.Preferences.SetInt(PreferenceManager.CurrentLevelKey, 7);
        Level(a).CurrentLevel = 3;

        // Session a must still hold its folder after b has closed, so a second attempt to lock it
        // is refused.
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(Dir("a")));
        using var againB = GameSession.Create(new GameOptions { DataDir = Dir("b") });
        // The preference written by b survived as 2, and its level progress is still 1, untouched
        // by the 3 set in a.
        Assert.Equal((2, 1), (againB.Storage.Preferences.GetInt(PreferenceManager.CurrentLevelKey), Level(againB).CurrentLevel));
    }

    [Fact]
    public void Components_of_a_session_reach_its_own_preference_store()
    {
        using var a = GameSession.Create(new GameOptions { DataDir = Dir("a") });
        using var b = GameSession.Create(new GameOptions { DataDir = Dir("b") });
        // The component is given no store; it has to find the right one through the world it was
        // created in.
        var manager = a.World.CreateObject("prefs").AddComponent<PreferenceManager>();
        manager.SetCurrentLevel(4);
        Assert.Equal(4, a.Storage.Preferences.GetInt(PreferenceManager.CurrentLevelKey));
        Assert.False(b.Storage.Preferences.HasKey(PreferenceManager.CurrentLevelKey));
    }

    [Fact]
    public void A_saved_asset_changed_after_its_session_closed_writes_nothing()
    {
        // Declared outside the using block so that the asset outlives the session that loaded it.
        LevelProgress level;
        using (var a = GameSession.Create(new GameOptions { DataDir = Dir("a") }))
        {
            level = Level(a);
            level.CurrentLevel = 3;
        }
        // Another copy of the game may hold the folder by now.
        using var next = GameSession.Create(new GameOptions { DataDir = Dir("a") });
        level.CurrentLevel = 9;
        // The level is first asked for after the late change, so a write that had slipped into the
        // folder would show here as 9 instead of 3.
        Assert.Equal(3, Level(next).CurrentLevel);
    }
}
