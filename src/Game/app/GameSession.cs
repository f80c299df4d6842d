using Engine;
using Engine.Content;
using Engine.Platform;

/// <summary>
/// One run of the game without any window: the world, the content folder, the build list. Hosts (the
/// desktop window, the headless runner, tests and bots) create one and step it.
/// </summary>
public sealed class GameSession : IDisposable
{
    GameSession(World world, ContentLibrary content, GameStorage storage, PlatformServices platform, GameSettings settings)
    {
        World = world;
        Content = content;
        Storage = storage;
        Platform = platform;
        Settings = settings;
    }

    public World World { get; }

    public ContentLibrary Content { get; }

    /// <summary>This session's stores in its data folder; the session's content hands them to its assets.</summary>
    public GameStorage Storage { get; }

    /// <summary>This session's stand-ins for the outside services (analytics, attribution, ads, social, remote flag).</summary>
    public PlatformServices Platform { get; }

    /// <summary>The player's settings (sound, display, window), read from the preference store at start.</summary>
    public GameSettings Settings { get; }

    public GameOptions Options { get; private set; } = new();

    /// <summary>Set when the game asked to quit; the game's own request goes through <see cref="PlatformServices.QuitRequested"/>.</summary>
    public bool QuitRequested { get => Platform.QuitRequested; set => Platform.QuitRequested = value; }

    public static GameSession Create(GameOptions options, string? contentRoot = null)
    {
        ContentTypes.Register(typeof(GameSession).Assembly);
        var content = new ContentLibrary(contentRoot ?? ContentLibrary.Locate());
        content.Overrides.AddRange(options.Sets);
        content.CheckOverrides();
        var buildList = content.ReadBuildList();
        if (buildList.Count <= SceneSystem.FirstLevelSceneIndex)
            throw new ContentError("build.json", "$.scenes", "scenes",
                $"the build needs logo, loading and meta scenes (0-2) and at least one level scene from index {SceneSystem.FirstLevelSceneIndex}");

        // Saves must know their folder and keys before the first saved asset loads with a scene.
        var storage = GameStorage.Open(options.DataDir ?? PersistentData.Path, content.Root);
        try
        {
            var platform = PlatformServices.Create(content, storage.Folder, options.Platform, storage);
            var settings = GameSettings.Load(storage.Preferences, JsonPreferenceStore.DefaultFileName);
            content.Services = new SettingsServices(settings, platform);
            var world = new World(options.Seed) { Content = content };
            LevelAircraftChoice.SetOverride(world, options.Aircraft);
            world.Scenes.Loader = new ContentSceneLoader(content) { CheckScene = LevelContentCheck.Check };
            world.Scenes.SetBuildList(buildList);
            // Runs repeat frame for frame; a windowed host may turn this off to load without hitches.
            world.Scenes.WaitForBackgroundLoads = true;
            return new GameSession(world, content, storage, platform, settings) { Options = options };
        }
        catch
        {
            storage.Close();
            throw;
        }
    }

    /// <summary>Loads the first scene. False (with the error logged) when its content is bad.</summary>
    public const string LevelProgressAsset = "assets/progress/LevelProgress";

    public bool Start()
    {
        using var _ = World.Enter();
        if (Options.Level is int level) Content.GetAsset<LevelProgress>(LevelProgressAsset).CurrentLevel = level;
        UIManager.DeveloperPanel = Options.ShowPanel == "settings" ? null : Options.ShowPanel;
        SettingsPanelUI.DeveloperOpen = Options.ShowPanel == "settings";
        MetaScreen.DeveloperPanel = Options.ShowMetaPanel;
        if (Options.SceneName != null)
        {
            var path = "scenes/" + Options.SceneName;
            if (!Content.Exists(path))
            {
                Log.Error($"--scene {Options.SceneName}: content/{path}.json does not exist.");
                return false;
            }
            return World.Scenes.LoadNow(new SceneEntry(-1, Options.SceneName, "Sandbox", path));
        }
        var index = Options.Scene ?? 0;
        if (index >= World.Scenes.SceneCount)
        {
            Log.Error($"--scene {index}: the build list has {World.Scenes.SceneCount} scenes (0-{World.Scenes.SceneCount - 1}).");
            return false;
        }
        return World.Scenes.LoadNow(index);
    }

    public void Step(float deltaTime) => World.Step(deltaTime);

    /// <summary>
    /// The host's word on its window, once a frame before the frame runs. Without the focus a level holds
    /// the game (every frame, as a scene load clears the pause stack) and the overworld plays its music
    /// quieter; with the focus back both end.
    /// </summary>
    public void ReportWindow(bool visible, bool focused)
    {
        var focus = Platform.Focus;
        focus.Report(visible);
        focus.ReportFocus(focused);
        using var _ = World.Enter();
        var inLevel = GameManager.instance != null;
        if (!focused && inLevel) World.Pause.Hold(PauseReasons.WindowUnfocused);
        else World.Pause.Release(PauseReasons.WindowUnfocused);
        focus.MusicDucked = !focused && !inLevel;
    }

    /// <summary>Tears the world down (singletons clear themselves) and closes the stores, writing what is pending.</summary>
    public void Dispose()
    {
        try
        {
            // Closing during an ad counts as not watched; its callbacks still reach the game before teardown.
            using var _ = World.Enter();
            Platform.Close();
            World.Shutdown();
        }
        finally
        {
            Storage.Close();
        }
    }
}
