using System.Globalization;
using Engine;

/// <summary>
/// Starts the outside services and reports level progression. When it wakes (first instance only): the ad
/// service gets its key, the scene start and end events are followed, the analytics service gets the build
/// text, and the social service is started (or told of the app's activation when it already runs), its
/// visibility callback holding the game paused while the window is hidden. On its first frame analytics is
/// initialised. Progression names are "Level_" and the level in at least three digits: Start when a level
/// scene starts, Fail when a level ends without a win (retry), Complete on the next-level step.
/// </summary>
public sealed class SDKManager : Component
{
    static readonly SceneSingleton<SDKManager> slot = new();
    public static SDKManager? instance => slot.Current;

    public LevelProgress? currentLevelSO;

    /// <summary>Real seconds since start-up at the level's start and at its end.</summary>
    [ContentIgnore] public double gameStartTime;
    [ContentIgnore] public double gameEndTime;

    PlatformServices? platform;

    protected override void Awake()
    {
        if (!slot.Claim(this)) return;
        platform = PlatformServices.Of(World);
        if (platform == null) return;
        platform.Ads.Initialize(platform.Settings.adSdkKey, null);
        platform.Attribution.Start(platform.Settings.attributionAppToken, platform.Settings.attributionEnvironment);
        platform.Analytics.SetBuild(GameVersion.Current);
        var social = platform.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Initialize(ok =>
        {
            if (ok) social.ActivateApp();
            else Log.Warning("Social service: initialisation failed; the game goes on without it.");
        }, VisibilityChanged);
    }

    protected override void OnEnable()
    {
        EventManager.OnSceneStart += SceneStartSDKManager;
        EventManager.OnSceneEnd += SceneEndSDKManager;
    }

    protected override void OnDisable()
    {
        EventManager.OnSceneStart -= SceneStartSDKManager;
        EventManager.OnSceneEnd -= SceneEndSDKManager;
    }

    protected override void OnDestroy() => slot.Release(this);

    protected override void Start()
    {
        if (platform == null) return;
        platform.Analytics.SetBuild(GameVersion.Current);
        platform.Analytics.Initialize();
        // The service asks for a second initialisation on most platforms; it is one initialisation.
        platform.Analytics.Initialize();
    }

    /// <summary>The level being played (the win has already moved the saved level on when Complete is sent).</summary>
    public int CurrentLevel => Math.Max(1, SceneSystem.instance?.PlayedLevel ?? currentLevelSO?.CurrentLevel ?? 1);

    /// <summary>"Level_" and the level in at least three digits: 7 → Level_007, 1000 → Level_1000.</summary>
    public static string ProgressionName(int level) => string.Format(CultureInfo.InvariantCulture, "Level_{0:D3}", level);

    string LevelText => CurrentLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>A scene started: in a level, the level's clock starts and Start is reported; the overworld reports nothing.</summary>
    public void SceneStartSDKManager()
    {
        if (SceneSystem.instance?.sceneType is not SceneTypes.Game) return;
        gameStartTime = World.Time.RealTime;
        AnalyticsEvents.Send("Level Start", "currentLevel", LevelText);
        Progression(ProgressionStatus.Start);
    }

    public void SceneEndSDKManager() => FailSDKManager();

    public void FailSDKManager() => Progression(ProgressionStatus.Fail);

    /// <summary>The won level's next-level step.</summary>
    public void WinSDKManager() => Progression(ProgressionStatus.Complete);

    /// <summary>An enemy headquarters fell: "Level End", then "Level Length" with the real seconds the level took.</summary>
    public void FireLevelEndEvent()
    {
        AnalyticsEvents.Send("Level End", "currentLevel", LevelText);
        gameEndTime = World.Time.RealTime;
        var seconds = (float)(gameEndTime - gameStartTime);
        AnalyticsEvents.Send("Level Length", "currentLevel-LevelLength",
            string.Format(CultureInfo.InvariantCulture, "{0}-{1}", CurrentLevel, seconds));
    }

    void Progression(ProgressionStatus status) => platform?.Analytics.ProgressionEvent(status, ProgressionName(CurrentLevel));

    // The social service calls this as the window hides and shows again. It holds the same holder as the
    // host does, so hiding never unpauses a level-up choice or pause menu when the window comes back.
    void VisibilityChanged(bool visible)
    {
        if (IsDestroyed) return;
        if (visible) World.Pause.Release(PauseStack.WindowHidden);
        else World.Pause.Hold(PauseStack.WindowHidden);
    }
}
