using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The screen of a scene. It shows the canvas of the scene's kind; in a level it wires the end-of-level
/// buttons, shows the win panel <see cref="winUIActivationDelay"/> after a win and the lose panel at
/// once, pulses the upgrade markers the player can afford, hides the pause button and boost panel
/// during a level-up choice, runs the tower-defence counters and the ready-squad notice with its
/// indicator. Parts are named references in the scene file. One per scene (a second removes itself).
///
/// Pulses: an element's rest scale is taken the first time it ever pulses and kept, and stopping a
/// pulse puts the element back at it, so stop and start cycles (every take-off and landing) never
/// make a marker grow. A pulse whose element was hidden ends at its next cycle and is forgotten.
/// </summary>
public sealed class UIManager : Component, ILevelScreen, IContentChecked
{
    static readonly SceneSingleton<UIManager> slot = new();
    /// <summary>The scene's instance, or null once it is destroyed.</summary>
    public static UIManager? instance => slot.Current;

    public int totalPulsateAmount = 3;
    public float eachPulsateDuration = 0.5f;
    public float eachPulseDelay = 0.5f;
    public float pulseScaleUpAmount = 0.25f;
    public float winUIActivationDelay = 2.5f;
    public string levelInfoFormat = "AREA {0}";

    public GameObject? logoCanvas;
    public GameObject? loadingCanvas;
    public GameObject? inGameCanvas;
    public GameObject? inGameParent;
    /// <summary>Other in-game panels on canvases of their own (the counters), hidden with the in-game parent.</summary>
    public GameObject[] inGameExtras = Array.Empty<GameObject>();
    public GameObject? endGameParent;
    public GameObject? winPanel;
    public GameObject? losePanel;
    public UiButton? nextLevelButton;
    public UiButton? restartButton;
    public UiButton? loseLevelButton;
    public UiButton? openUnlockedSkinButton;
    public UiText? levelInfo;
    public GameObject? handNInfinitySignUI;
    public GameObject? towerDefenseUIParent;
    public UiText? waveCountText;
    public UiText? unitKillCountText;
    public UiText? tdCountdownText;
    public GameObject? pauseButtonUI;
    public GameObject? inGameBoostNAdUI;
    public GameObject? squadNotificationUI;
    public TargetIndicator? gatheringAreaTI;
    public Canvas? sceneCanvas;
    public LevelProgress? currentLevelSO;
    /// <summary>The level's interstitial rhythm; found in the scene when not set.</summary>
    public InterstitialAdUIController? interstitialAdUIController;

    readonly Dictionary<GameObject, Routine> pulsateElementsRoutineDict = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, Vector3> restScales = new(ReferenceEqualityComparer.Instance);
    readonly List<GameObject> stopScratch = new();
    readonly WaitForSeconds winWait = new(2.5f);
    Routine? squadRoutine;
    bool nextLevelOpened;
    bool nextLevelRequested;
    bool levelDecided;
    bool squadNoticeShown;
    int playedLevel;

    /// <summary>Developer option (--show-panel): "win", "win-chest", "lose", "pause", "boost", "alarm" or "crash", acted out 1 s into the next level scene; null for none.</summary>
    static readonly WorldLocal<string?> developerPanel = new(nameof(DeveloperPanel));
    public static string? DeveloperPanel { get => developerPanel.Value; set => developerPanel.Value = value; }

    static readonly WaitForSecondsRealtime developerWait = new(1f);
    static readonly WaitForSeconds crashPanelWait = new(6f);

    public bool IsNextLevelOpened => nextLevelOpened;
    public bool IsPulsing(GameObject element) => pulsateElementsRoutineDict.ContainsKey(element);
    public GameObject? SquadNotificationUI => squadNotificationUI;
    public GameObject? InGameBoostNAdUI => inGameBoostNAdUI;

    public void CheckContent(ContentCheck check)
    {
        check.Range(eachPulsateDuration, 0.01f, 60f, nameof(eachPulsateDuration));
        check.Range(eachPulseDelay, 0f, 60f, nameof(eachPulseDelay));
        check.Range(pulseScaleUpAmount, -1f, 10f, nameof(pulseScaleUpAmount));
        check.Range(winUIActivationDelay, 0f, 60f, nameof(winUIActivationDelay));
    }

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy()
    {
        slot.Release(this);
        World.GetSystem<RenderSystem>().LabelsHidden = false; // the next scene shows its own
        nextLevelButton?.OnClick.RemoveListener(NextLevelAfterAd);
        restartButton?.OnClick.RemoveListener(RestartLevel);
        loseLevelButton?.OnClick.RemoveListener(RetryLevel);
        openUnlockedSkinButton?.OnClick.RemoveListener(OpenUnlockedItem);
    }

    protected override void OnEnable()
    {
        EventManager.OnWin += OnWinHandler;
        EventManager.OnLose += OnLoseHandler;
        EventManager.OnPlayerLevelUp += PlayerLevelUpEventHandler;
        EventManager.OnPlayerMadeAChoice += PlayerMadeAChoiceEventHandler;
        EventManager.OnAircraftLandingStarted += OnAircraftLandinStartHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnWin -= OnWinHandler;
        EventManager.OnLose -= OnLoseHandler;
        EventManager.OnPlayerLevelUp -= PlayerLevelUpEventHandler;
        EventManager.OnPlayerMadeAChoice -= PlayerMadeAChoiceEventHandler;
        EventManager.OnAircraftLandingStarted -= OnAircraftLandinStartHandler;
    }

    protected override void Start()
    {
        var kind = SceneSystem.instance?.sceneType ?? SceneTypes.Game;
        switch (kind)
        {
            case SceneTypes.Logo: ShowOnly(logoCanvas); break;
            case SceneTypes.Loading: ShowOnly(loadingCanvas); break;
            case SceneTypes.Game: ShowOnly(inGameCanvas); break;
        }
        if (kind != SceneTypes.Game) return;
        nextLevelButton?.OnClick.AddListener(NextLevelAfterAd);
        restartButton?.OnClick.AddListener(RestartLevel);
        loseLevelButton?.OnClick.AddListener(RetryLevel);
        openUnlockedSkinButton?.OnClick.AddListener(OpenUnlockedItem);
        interstitialAdUIController ??= World.FindObjectOfType<InterstitialAdUIController>();
        var level = Math.Max(1, SceneSystem.instance?.PlayedLevel ?? currentLevelSO?.CurrentLevel ?? 1);
        playedLevel = level;
        if (levelInfo != null) levelInfo.Text = string.Format(CultureInfo.InvariantCulture, levelInfoFormat, level);
        inGameParent?.SetActive(true);
        endGameParent?.SetActive(false);
        squadNotificationUI?.SetActive(false);
        squadNoticeShown = false;
        if (DeveloperPanel != null) StartCoroutine(CO_DeveloperPanel(DeveloperPanel));
    }

    /// <summary>Shows a panel the way play reaches it: a headquarters falls, or the pause menu opens.</summary>
    IEnumerator CO_DeveloperPanel(string panel)
    {
        DeveloperPanel = null;
        yield return developerWait;
        if (panel == "pause")
        {
            World.FindObjectOfType<PauseMenuUI>()?.Show();
            yield break;
        }
        if (panel == "boost")
        {
            // At the first take-off, as if both ads had been watched.
            var boosts = World.FindObjectOfType<InGameBoostNAdUI>();
            while (boosts.Exists() && !boosts!.IsShown) yield return null;
            boosts?.DeveloperActivateAll();
            yield break;
        }
        var gm = GameManager.instance;
        if (gm == null) yield break;
        if (panel == "alarm")
        {
            // A scratch on the player's headquarters every second keeps the base alarm up.
            var alarm = BaseAlarm.Current;
            while (alarm.Exists() && !gm.IsGameOver)
            {
                alarm!.GetComponent<HealthComponent>()?.DamageHealth(0.01f);
                yield return developerWait;
            }
            yield break;
        }
        if (panel == "crash")
        {
            // Six seconds after the first take-off, with 3 hammers and 40 metal gathered in the flight, the aircraft is shot down.
            var taken = false;
            Action onTakeOff = () => taken = true;
            EventManager.OnAircraftTakeOff += onTakeOff;
            while (!taken) yield return null;
            EventManager.OnAircraftTakeOff -= onTakeOff;
            yield return crashPanelWait;
            gm.IncreaseHammer(3);
            gm.IncreaseResource(40f);
            gm.PlayerAircraftHealthComp?.DamageHealth(100_000f);
            yield break;
        }
        var enemy = panel is "win" or "win-chest";
        foreach (var hq in gm.HQs)
            if (hq.Exists() && hq.IsPlayerBuilding != enemy && hq.Health is { } health) health.DamageHealth(health.MaxHealth);
        if (panel != "win-chest") yield break;
        while (winPanel != null && !winPanel.ActiveInHierarchy) yield return null;
        yield return null;
        winPanel?.GetComponentInChildren<EndGameChestUI>()?.OnChestBTNClicked();
    }

    void ShowOnly(GameObject? shown)
    {
        logoCanvas?.SetActive(shown == logoCanvas);
        loadingCanvas?.SetActive(shown == loadingCanvas);
        inGameCanvas?.SetActive(shown == inGameCanvas);
    }

    // ---- end of the level ----

    // The first result of the level stands: a win raised after a loss (or a second one) shows nothing.
    void OnWinHandler()
    {
        if (levelDecided) return;
        levelDecided = true;
        JoystickOffScreen();
        SetSquadNotificationUI(false, null);
        HideLevelGuides();
        winWait.Seconds = winUIActivationDelay;
        StartCoroutine(CO_ShowWin());
    }

    IEnumerator CO_ShowWin()
    {
        yield return winWait;
        ShowEndPanel(winPanel, losePanel);
    }

    void OnLoseHandler()
    {
        if (levelDecided) return;
        levelDecided = true;
        ShowEndPanel(losePanel, winPanel);
        JoystickOffScreen();
        SetSquadNotificationUI(false, null);
        HideLevelGuides();
    }

    // The win's fly-by and the result panels show the outcome: no steering hint, level sign or pad price is left over them.
    void HideLevelGuides()
    {
        SetHandNInfinitySignVisibility(false);
        foreach (var sign in World.FindObjectsOfType<InGameSignController>()) sign.GameObject.SetActive(false);
        World.GetSystem<RenderSystem>().LabelsHidden = true;
    }

    void ShowEndPanel(GameObject? shown, GameObject? other)
    {
        inGameParent?.SetActive(false);
        foreach (var extra in inGameExtras) extra?.SetActive(false);
        endGameParent?.SetActive(true);
        other?.SetActive(false);
        shown?.SetActive(true);
    }

    static void JoystickOffScreen()
    {
        var input = InputManager.Instance;
        input?.View?.SetJoyStickPosition(Vector3.Zero, Vector3.Zero, 1000f, true);
        input?.View?.SetJoystickUIVisibility(false);
    }

    /// <summary>The unlocked item's button: the same way on as NEXT LEVEL.</summary>
    public void OpenUnlockedItem() => NextLevelAfterAd();

    /// <summary>
    /// NEXT LEVEL: an interstitial first when the level's rhythm allows one, then the next level when it
    /// closes (at once when none shows). Further presses while it is asked for do nothing.
    /// </summary>
    public void NextLevelAfterAd()
    {
        if (nextLevelRequested || nextLevelOpened) return;
        nextLevelRequested = true;
        if (interstitialAdUIController.Exists()) interstitialAdUIController!.ShowInterstitial(OpenNextLevel);
        else OpenNextLevel();
    }

    /// <summary>Leaves a won level: Complete is reported and the overworld loads. Once per scene. The win was recorded when it happened; recording it here again only covers a level without an end manager.</summary>
    public void OpenNextLevel()
    {
        if (nextLevelOpened) return;
        nextLevelOpened = true;
        SDKManager.instance?.WinSDKManager();
        if (SceneSystem.instance is { } scenes) scenes.LoadOverworld();
        else if (World.Scenes.SceneCount > SceneSystem.MetaSceneIndex) World.Scenes.LoadScene(SceneSystem.MetaSceneIndex);
        var progress = currentLevelSO ?? SceneSystem.instance?.currentLevelSO;
        if (playedLevel > 0) progress?.RecordWin(playedLevel);
    }

    public void RestartLevel()
    {
        if (SceneSystem.instance is { } scenes) scenes.RestartGame();
    }

    /// <summary>The lose panel's retry: the scene's end reloads the level.</summary>
    public void RetryLevel() => EventManager.SceneEndEvent();

    // ---- level-up choice and landing ----

    void PlayerLevelUpEventHandler()
    {
        pauseButtonUI?.SetActive(false);
        SetChildrenActive(inGameBoostNAdUI, false);
        StartCoroutine(CO_ShowAgainWithoutChoice());
    }

    // A level-up choice holds the game by the end of its frame and brings the widgets back when it is
    // made; a level with no choice to make must not lose its pause button for good.
    IEnumerator CO_ShowAgainWithoutChoice()
    {
        yield return WaitForEndOfFrame.Instance;
        if (!World.Pause.IsHeldBy(PauseReasons.LevelUpChoice)) PlayerMadeAChoiceEventHandler();
    }

    void PlayerMadeAChoiceEventHandler()
    {
        pauseButtonUI?.SetActive(true);
        SetChildrenActive(inGameBoostNAdUI, true);
    }

    void OnAircraftLandinStartHandler()
    {
        if (squadNoticeShown) SetSquadNotificationUI(false, null);
    }

    public static void SetChildrenActive(GameObject? parent, bool active)
    {
        if (parent == null) return;
        var t = parent.Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(active);
    }

    // ---- pulses ----

    public void PulsateElement(GameObject? element)
    {
        if (element == null || !element.Exists() || pulsateElementsRoutineDict.ContainsKey(element)) return;
        if (!restScales.TryGetValue(element, out var rest))
        {
            rest = element.Transform.LocalScale;
            restScales[element] = rest;
        }
        var routine = StartCoroutine(CO_Pulse(element, rest));
        if (routine is { IsRunning: true }) pulsateElementsRoutineDict[element] = routine;
    }

    public void StopPulsateElement_2(GameObject? element)
    {
        if (element == null || !pulsateElementsRoutineDict.Remove(element, out var routine)) return;
        StopCoroutine(routine);
        Rest(element);
    }

    public void StopPulsateElements()
    {
        stopScratch.Clear();
        foreach (var element in pulsateElementsRoutineDict.Keys) stopScratch.Add(element);
        foreach (var element in stopScratch) StopPulsateElement_2(element);
        stopScratch.Clear();
    }

    void Rest(GameObject element)
    {
        if (element.Exists() && restScales.TryGetValue(element, out var rest)) element.Transform.LocalScale = rest;
    }

    IEnumerator CO_Pulse(GameObject element, Vector3 normal)
    {
        var top = normal + new Vector3(pulseScaleUpAmount);
        var pause = new WaitForSeconds(eachPulseDelay);
        var t = element.Transform;
        while (element.Exists() && element.ActiveInHierarchy)
        {
            for (var elapsed = 0f; elapsed < eachPulsateDuration; elapsed += World.Time.DeltaTime)
            {
                t.LocalScale = Vector3.Lerp(normal, top, elapsed / eachPulsateDuration);
                yield return WaitForEndOfFrame.Instance;
            }
            t.LocalScale = top;
            yield return pause;
            for (var elapsed = 0f; elapsed < eachPulsateDuration; elapsed += World.Time.DeltaTime)
            {
                t.LocalScale = Vector3.Lerp(top, normal, elapsed / eachPulsateDuration);
                yield return WaitForEndOfFrame.Instance;
            }
            t.LocalScale = normal;
            yield return pause;
        }
        pulsateElementsRoutineDict.Remove(element);
    }

    // ---- the ready-squad notice ----

    /// <summary>Shows or hides the notice; only a change of visibility does anything (a shown notice keeps its target).</summary>
    public void SetSquadNotificationUI(bool bIsVisible, Transform? target)
    {
        if (bIsVisible == squadNoticeShown) return;
        squadNoticeShown = bIsVisible;
        squadNotificationUI?.SetActive(bIsVisible);
        if (squadRoutine != null) StopCoroutine(squadRoutine);
        squadRoutine = null;
        if (!bIsVisible || gatheringAreaTI == null) return;
        gatheringAreaTI.Init(target, World.GetSystem<RenderSystem>().ActiveCamera, sceneCanvas);
        squadRoutine = StartCoroutine(CO_UpdateIndicator(gatheringAreaTI));
    }

    public bool IsSquadNotificationVisible => squadNoticeShown;

    IEnumerator CO_UpdateIndicator(TargetIndicator indicator)
    {
        var holder = indicator.Transform.Parent?.GameObject ?? indicator.GameObject;
        while (holder.ActiveInHierarchy)
        {
            indicator.UpdateTargetIndicator();
            yield return WaitForFixedUpdate.Instance;
        }
        squadRoutine = null;
    }

    // ---- tower-defence counters ----

    public void SetTowerDefenseUIVisibility(bool visible) => towerDefenseUIParent?.SetActive(visible);

    public void SetWaveCountText(string text) => SetText(waveCountText, text);

    public void SetUnitKillCountText(string text) => SetText(unitKillCountText, text);

    public void SetTDCountdownText(string text) => SetText(tdCountdownText, text);

    public void SetTDCountdownVisibility(bool visible) => tdCountdownText?.Transform.Parent?.GameObject.SetActive(visible);

    static void SetText(UiText? label, string? text)
    {
        if (label != null && !string.IsNullOrEmpty(text)) label.Text = text;
    }

    // ---- the rest of the level's screen ----

    /// <summary>The counters live with the level's counter panel.</summary>
    public void SetHammerCountText(string text) => LevelHud.Current?.SetHammerCountText(text);

    // Once the level is decided the hint stays down, even when the opening view ends after it.
    public void SetHandNInfinitySignVisibility(bool visible) => handNInfinitySignUI?.SetActive(visible && !levelDecided);

    public bool IsHandNInfinitySignVisible() => handNInfinitySignUI != null && handNInfinitySignUI.ActiveSelf;
}
