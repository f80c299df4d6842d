using System.Collections;
using System.Numerics;
using _Scripts._Behavioral.Overworld;
using Engine;
using Engine.Animation;

/// <summary>
/// The overworld map: level sites along a road drawn up to the current site. The state machine beside
/// it plays the won sequence or jumps to the current site; then the load panel shows and the player may
/// pan until pressing the load button.
/// </summary>
public sealed class OverworldManager : Component
{
    static readonly SceneSingleton<OverworldManager> slot = new();
    public static OverworldManager? instance => slot.Current;

    /// <summary>The intro has finished: the load panel is up.</summary>
    static readonly WorldLocal<bool> loaded = new(nameof(IsLoaded));
    public static bool IsLoaded { get => loaded.Value; set => loaded.Value = value; }

    /// <summary>Raised when the intro has finished.</summary>
    public event Action? OnReached;
    /// <summary>Raised by the load button: the camera flies to the point in that time.</summary>
    public event Action<float, Vector3>? OnClicked;

    public List<OverworldBuilding> overworldBuildings = new();
    /// <summary>The game's one level counter; it picks the current site.</summary>
    public LevelProgress? currentLevelSO;
    /// <summary>The level the map last presented; behind <see cref="currentLevelSO"/>, a win waits to be shown.</summary>
    public LevelProgress? shownLevelSO;
    public LevelStatusContainer? currentLevelContainer;
    public GameObject? loadLevelCanvas;
    public SplineMesh? sMesh;
    public SplinePath? roadSplineComputer;
    public CurrentSplineLengthData? currentSplineLengthData;
    public float roadGrowSeconds = 1f;
    public float successDelay = 1.5f;

    bool prepared;
    OverworldCameraHandler? cameraHandler;

    public OverworldCameraHandler? OverworldCameraHandler => cameraHandler;

    protected override void Awake()
    {
        if (!slot.Claim(this)) return;
        SetLevelId();
    }

    protected override void OnDestroy() => slot.Release(this);

    protected override void OnDisable()
    {
        if (cameraHandler != null) OnClicked -= cameraHandler.MoveCameraToCurrentLevelPosition;
        prepared = false;
    }

    /// <summary>Site numbers follow their order among their siblings.</summary>
    public void SetLevelId()
    {
        foreach (var site in overworldBuildings)
            if (site != null) site.LevelId = site.Transform.GetSiblingIndex() + 1;
    }

    /// <summary>
    /// The first frame's set-up, once per enable (the state machine calls it before its first state):
    /// the sites store their numbers, the road takes its saved length, the camera follows the load button.
    /// </summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        foreach (var site in overworldBuildings) site?.SetLevelIndex();
        var level = CurrentLevel;
        var first = level - SiteIndex(level, overworldBuildings.Count);
        for (var i = 0; i < overworldBuildings.Count; i++) overworldBuildings[i]?.SetShownLevel(first + i);
        if (sMesh != null && currentSplineLengthData != null) sMesh.clipTo = (float)currentSplineLengthData.CurrentClipRate;
        cameraHandler = World.FindObjectOfType<OverworldCameraHandler>();
        if (cameraHandler != null) OnClicked += cameraHandler.MoveCameraToCurrentLevelPosition;
    }

    public int CurrentLevel => Math.Max(1, currentLevelSO?.CurrentLevel ?? 1);

    /// <summary>A win the map has not shown yet: the saved level count is ahead of the shown one (it survives a quit).</summary>
    public bool HasWinToShow => shownLevelSO != null
        ? shownLevelSO.CurrentLevel < CurrentLevel
        : currentLevelContainer?.levelStatus == ELevelStatus.LEVEL_WIN;

    /// <summary>The level just won, whose site the success sequence marks.</summary>
    public int WonLevel => shownLevelSO != null ? Math.Max(1, Math.Min(shownLevelSO.CurrentLevel, CurrentLevel - 1)) : Math.Max(1, CurrentLevel - 1);

    /// <summary>
    /// The site index of <paramref name="level"/>: levels count from 1 (anything lower is level 1) and past
    /// the last site start again at the first; −1 when there is no site.
    /// </summary>
    public static int SiteIndex(int level, int siteCount) => siteCount <= 0 ? -1 : MathEx.Mod(Math.Max(1, level) - 1, siteCount);

    public LevelProgress? GetCurrentLevelSO() => currentLevelSO;

    public OverworldBuilding? GetCurrentBuilding() => SiteOf(CurrentLevel);

    public OverworldBuilding? SiteOf(int level)
    {
        var i = SiteIndex(level, overworldBuildings.Count);
        return i < 0 ? null : overworldBuildings[i];
    }

    /// <summary>Sites before the current one look won, sites after it bare; <paramref name="busy"/> is left to its animation.</summary>
    public void CheckUnlocks(OverworldBuilding? busy = null, bool currentActive = false)
    {
        var cur = SiteIndex(CurrentLevel, overworldBuildings.Count);
        for (var i = 0; i < overworldBuildings.Count; i++)
        {
            var site = overworldBuildings[i];
            if (site == null || site == busy || (i == cur && currentActive)) continue;
            if (i < cur && site.IsUnlocked()) site.ShowWon();
            else site.HideForLocked();
        }
    }

    /// <summary>Where the road ends for <paramref name="level"/>: the fraction along it of that level's control point.</summary>
    public float RoadTarget(int level)
    {
        var road = roadSplineComputer;
        if (road == null || road.points.Length == 0) return 0f;
        var k = Math.Clamp(SiteIndex(level, overworldBuildings.Count), 0, road.points.Length - 1);
        return road.Project(road.Transform.TransformPoint(road.points[k]));
    }

    /// <summary>Grows the road to the current site in <see cref="roadGrowSeconds"/>, then saves its length.</summary>
    public void StartLine(Action? completeAction) => StartCoroutine(CO_StartLine(completeAction));

    IEnumerator CO_StartLine(Action? completeAction)
    {
        var target = RoadTarget(CurrentLevel);
        var start = sMesh?.clipTo ?? 0f;
        // A new round of the map starts the road again from the first site.
        if (start > target) start = 0f;
        var elapsed = 0f;
        var duration = Math.Max(roadGrowSeconds, 1e-3f);
        while (elapsed < duration)
        {
            elapsed += World.Time.DeltaTime;
            if (sMesh != null) sMesh.clipTo = start + (target - start) * Math.Min(elapsed / duration, 1f);
            yield return null;
        }
        if (sMesh != null) sMesh.clipTo = target;
        completeAction?.Invoke();
        SaveClip(target);
    }

    /// <summary>The road at the current site at once (no win to show), saved only when it moved.</summary>
    public void SnapRoad()
    {
        var target = RoadTarget(CurrentLevel);
        if (sMesh != null) sMesh.clipTo = target;
        SaveClip(target);
    }

    void SaveClip(float clip)
    {
        if (currentSplineLengthData != null && Math.Abs(currentSplineLengthData.CurrentClipRate - clip) > 1e-6)
            currentSplineLengthData.CurrentClipRate = clip;
    }

    /// <summary>Marks the won site and plays its animation.</summary>
    public void CompleteSuccessLevel(Action? completeAction)
    {
        var site = SiteOf(WonLevel);
        if (site == null) { completeAction?.Invoke(); return; }
        site.SetCompletedStatus(completeAction);
    }

    /// <summary>The map has shown every win up to the current level (saved).</summary>
    public void MarkWinsShown()
    {
        if (shownLevelSO == null) return;
        // Levels won beyond the one animated (an older save) are recorded without their animation.
        // Sites repeat every round, so only the last round's worth of levels can name a site: a jump of a
        // million levels walks the sites once, not a million times.
        var from = Math.Max(shownLevelSO.CurrentLevel, CurrentLevel - Math.Max(1, overworldBuildings.Count));
        for (var level = from; level < CurrentLevel; level++)
        {
            var site = SiteOf(level);
            if (site?.levelData is { IsUnlocked: false } data) data.IsUnlocked = true;
        }
        if (shownLevelSO.CurrentLevel != CurrentLevel) shownLevelSO.CurrentLevel = CurrentLevel;
    }

    public void Activate(Action? completeAction)
    {
        var site = GetCurrentBuilding();
        if (site == null) { completeAction?.Invoke(); return; }
        site.Activate(completeAction);
    }

    public void Delay(float duration, Action? completeAction) => StartCoroutine(CO_Delay(duration, completeAction));

    static IEnumerator CO_Delay(float duration, Action? completeAction)
    {
        yield return new WaitForSeconds(duration);
        completeAction?.Invoke();
    }

    public void ActivateLoadLevelCanvas() => loadLevelCanvas?.SetActive(true);

    /// <summary>The intro is over: the load panel shows and free panning starts.</summary>
    public void RaiseReached()
    {
        IsLoaded = true;
        ActivateLoadLevelCanvas();
        OnReached?.Invoke();
    }

    public void RaiseClicked(float duration, Vector3 point) => OnClicked?.Invoke(duration, point);
}
