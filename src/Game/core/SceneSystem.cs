using System.Collections;
using _Scripts._Behavioral.Overworld;
using Engine;

/// <summary>
/// Decides which scene comes next and loads it: logo → loading → the first level (tutorial pending) or the
/// meta scene; levels by 3 + ((level − 1) mod number of level scenes). One per scene; the newest live one
/// is current, and a second one in the same scene removes itself.
/// </summary>
public sealed class SceneSystem : Component
{
    public const int LogoSceneIndex = 0;
    public const int LoadingSceneIndex = 1;
    public const int MetaSceneIndex = 2;
    public const int FirstLevelSceneIndex = 3;

    static readonly SceneSingleton<SceneSystem> slot = new();
    /// <summary>The scene's instance, or null once it is destroyed (even before its OnDestroy runs).</summary>
    public static SceneSystem? instance => slot.Current;

    public SceneTypes sceneType = SceneTypes.None;
    public bool interstitialLoadingScene;
    public bool singleSceneGame;
    public TutorialData? tutorialData;
    public LevelProgress? currentLevelSO;
    public LevelStatusContainer? levelStatusContainer;

    static readonly WaitForSeconds logoWait = new(1f);
    // Real time: a load started from a paused menu must not hang on a stopped clock.
    static readonly WaitForSecondsRealtime loadWait = new(0.5f);

    int playedLevel;

    protected override void Awake()
    {
        Log.DebugEnabled = false;
        if (!slot.Claim(this)) return;
        if (sceneType == SceneTypes.Game) playedLevel = CurrentLevel;
    }

    protected override void OnEnable()
    {
        EventManager.OnSceneEnd += SceneEndSceneSystem;
    }

    protected override void OnDisable()
    {
        EventManager.OnSceneEnd -= SceneEndSceneSystem;
    }

    protected override void OnDestroy() => slot.Release(this);

    protected override void Start()
    {
        if (sceneType == SceneTypes.Logo && levelStatusContainer != null) levelStatusContainer.levelStatus = ELevelStatus.LEVEL_FAIL;
        switch (sceneType)
        {
            case SceneTypes.Game:
                EventManager.SceneStartEvent();
                break;
            case SceneTypes.Loading:
                StartCoroutine(CO_LoadGameScene(ChooseAfterLoading()));
                break;
            case SceneTypes.Logo:
                StartCoroutine(CO_LoadLoadingScene());
                break;
        }
    }

    public int CurrentLevel => Math.Max(1, currentLevelSO?.CurrentLevel ?? 1);

    /// <summary>
    /// The level this scene plays: the saved level as the level scene woke. A win moves the saved level on
    /// at once, so what the win screen reports and grants reads this one. Outside a level, the saved level.
    /// </summary>
    public int PlayedLevel => playedLevel > 0 ? playedLevel : CurrentLevel;

    /// <summary>The build index of the current level's scene.</summary>
    public int SceneToLoad()
    {
        if (singleSceneGame) return MetaSceneIndex;
        var levelScenes = World.Scenes.SceneCount - FirstLevelSceneIndex;
        // A build without level scenes is caught at start-up; never divide by zero here.
        if (levelScenes < 1) return MetaSceneIndex;
        return FirstLevelSceneIndex + MathEx.Mod(CurrentLevel - 1, levelScenes);
    }

    public void LoadLevel()
    {
        var index = SceneToLoad();
        if (interstitialLoadingScene) StartCoroutine(CO_LoadGameScene(index));
        else World.Scenes.LoadScene(index);
    }

    public void RestartGame() => LoadLevel();

    public void LoadOverworld() => World.Scenes.LoadScene(MetaSceneIndex);

    public void SceneEndSceneSystem() => LoadLevel();

    int ChooseAfterLoading()
    {
        if (tutorialData == null || !tutorialData.HasTutorial) return MetaSceneIndex;
        if (CurrentLevel == 1) return SceneToLoad();
        tutorialData.TutorialFinished();
        return MetaSceneIndex;
    }

    IEnumerator CO_LoadLoadingScene()
    {
        yield return logoWait;
        World.Scenes.LoadScene(LoadingSceneIndex);
    }

    IEnumerator CO_LoadGameScene(int index)
    {
        loadStarted = World.Time.RealTime;
        yield return loadWait;
        loadOperation = World.Scenes.LoadSceneAsync(index);
        while (!loadOperation.IsDone) yield return WaitForEndOfFrame.Instance;
    }

    double loadStarted = double.NaN;
    SceneLoadOperation? loadOperation;

    /// <summary>Share of the next scene's load done, 0 to 1: the short wait first, then the files being read and the scene built.</summary>
    public float LoadProgress
    {
        get
        {
            if (loadOperation != null) return LoadShare(1f, loadOperation.IsDone ? 1f : loadOperation.Progress);
            if (double.IsNaN(loadStarted)) return 0f;
            return LoadShare((float)((World.Time.RealTime - loadStarted) / loadWait.Seconds), 0f);
        }
    }

    /// <summary>The bar's share from the wait's share and the load's own progress: a quarter for the wait, the rest for the load.</summary>
    public static float LoadShare(float wait, float load) => 0.25f * MathEx.Clamp01(wait) + 0.75f * MathEx.Clamp01(load);
}
