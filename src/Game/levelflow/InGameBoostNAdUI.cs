using System.Collections;
using Engine;
using Engine.Content;
using Engine.UI;

/// <summary>
/// The boost panel: its active children are the boost buttons, shown from a take-off to the next landing.
/// A press asks for a rewarded ad; a watched ad runs the button's boost ([0] shield, [1] double damage).
/// In the debug mode a panel stands in for the ad and counts as watched after
/// <see cref="adWatchSuccessDuration"/> seconds of real time; it holds the game through the pause stack,
/// so closing it never resumes a game another holder (a level-up choice) keeps paused. The buttons hide
/// for good when the level is won or lost.
/// </summary>
public sealed class InGameBoostNAdUI : Component, IContentChecked
{
    public GameObject? adUIPanel;
    public UiButton? adCloseBTN;
    public float adWatchSuccessDuration = 5f;
    public List<InGameBoostBase> inGameBoostList = new();
    public Transform? boostTimerParent;
    public Prefab? boostTimerUIGOToSpawn;
    public EAdExecutionType adExecutionType = EAdExecutionType.EAET_Release;

    [ContentIgnore] public bool bAdWatchedProperly;

    /// <summary>Stands in for the ad service (tests); null uses <see cref="RewardedAdManager"/>.</summary>
    static readonly WorldLocal<Func<ERewardedAdType, Action<bool>, Action, bool>?> showRewardedOverride = new(nameof(ShowRewardedOverride));
    public static Func<ERewardedAdType, Action<bool>, Action, bool>? ShowRewardedOverride { get => showRewardedOverride.Value; set => showRewardedOverride.Value = value; }

    readonly List<InGameBoostUIElement> elements = new();
    readonly WaitForSecondsRealtime adWait = new(5f);
    Routine? adTimerRoutine;
    InGameBoostUIElement? currentInstigator;
    bool holdingPause;

    public IReadOnlyList<InGameBoostUIElement> Elements => elements;
    public InGameBoostUIElement? CurrentInstigator => currentInstigator;

    public void CheckContent(ContentCheck check) => check.Range(adWatchSuccessDuration, 0f, 600f, nameof(adWatchSuccessDuration));

    protected override void OnEnable()
    {
        EventManager.OnAircraftTakeOff += AircraftTakeOffHandler;
        EventManager.OnAircraftLandingStarted += AircraftLandingStartedHandler;
        EventManager.OnUpgradeStart += AircraftLandingStartedHandler;
        EventManager.OnWin += AircraftLandingStartedHandler;
        EventManager.OnLose += AircraftLandingStartedHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnAircraftTakeOff -= AircraftTakeOffHandler;
        EventManager.OnAircraftLandingStarted -= AircraftLandingStartedHandler;
        EventManager.OnUpgradeStart -= AircraftLandingStartedHandler;
        EventManager.OnWin -= AircraftLandingStartedHandler;
        EventManager.OnLose -= AircraftLandingStartedHandler;
    }

    protected override void Start()
    {
        elements.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<InGameBoostUIElement>() is not { } element) continue;
            element.Init(ShowAdUI);
            elements.Add(element);
        }
        if (adCloseBTN != null)
        {
            adCloseBTN.OnClick.RemoveAllListeners();
            adCloseBTN.OnClick.AddListener(OnAdPanelCloseBTNClicked);
        }
        adUIPanel?.SetActive(false);
        AircraftLandingStartedHandler();
    }

    protected override void OnDestroy() => ReleasePause();

    // Nothing more to buy once the level is decided.
    void AircraftTakeOffHandler() => SetChildVisibility(GameManager.instance is not { IsGameOver: true });

    void AircraftLandingStartedHandler() => SetChildVisibility(false);

    /// <summary>Whether the buttons show (the aircraft is in the air).</summary>
    public bool IsShown => elements.Count > 0 && elements[0].Exists() && elements[0].IsVisible;

    /// <summary>Developer option (--show-panel boost): every button's boost, without an ad.</summary>
    public void DeveloperActivateAll()
    {
        foreach (var element in elements)
            if (element.Exists() && element.State is EBoostButtonState.Ready or EBoostButtonState.Cooldown) ActivateByType(element);
    }

    public void SetChildVisibility(bool bIsVisible)
    {
        foreach (var element in elements)
            if (element.Exists()) element.SetVisiblity(bIsVisible);
    }

    /// <summary>A button was pressed: show the ad (or the debug panel) for its boost.</summary>
    public void ShowAdUI(InGameBoostUIElement instigator)
    {
        currentInstigator = instigator;
        if (adExecutionType == EAdExecutionType.EAET_Release)
        {
            var show = ShowRewardedOverride;
            // Each request answers for its own button, even when another was pressed meanwhile.
            Action<bool> reward = watched => AdWatchSuccess(instigator, watched);
            if (show != null) show(instigator.RewardedAdType, reward, OnAdDisplayed);
            else if (RewardedAdManager.instance is { } ads) ads.ShowRewarded(instigator.RewardedAdType, reward, OnAdDisplayed);
            else AdWatchSuccess(instigator, false);
            return;
        }
        instigator.ToggleButtonInteraction(false);
        adUIPanel?.SetActive(true);
        if (adTimerRoutine is not { IsRunning: true })
        {
            bAdWatchedProperly = false;
            adWait.Seconds = adWatchSuccessDuration;
            adTimerRoutine = StartCoroutine(CO_AdTimer());
        }
        HoldPause();
    }

    IEnumerator CO_AdTimer()
    {
        yield return adWait;
        bAdWatchedProperly = true;
    }

    public void OnAdDisplayed() => currentInstigator?.ToggleButtonInteraction(false);

    /// <summary>The ad's answer for the last pressed button.</summary>
    public void AdWatchSuccess(bool bSucceed)
    {
        if (currentInstigator != null) AdWatchSuccess(currentInstigator, bSucceed);
    }

    void AdWatchSuccess(InGameBoostUIElement instigator, bool bSucceed)
    {
        if (!instigator.Exists()) return;
        if (!bSucceed)
        {
            instigator.AdvertFailed();
            return;
        }
        ActivateByType(instigator);
    }

    /// <summary>The debug panel's close: a boost when it stayed up long enough, else the button back.</summary>
    public void OnAdPanelCloseBTNClicked()
    {
        ReleasePause();
        if (adTimerRoutine != null) StopCoroutine(adTimerRoutine);
        adTimerRoutine = null;
        var instigator = currentInstigator;
        if (instigator.Exists())
        {
            if (bAdWatchedProperly) ActivateByType(instigator!);
            else instigator!.AdvertFailed();
        }
        bAdWatchedProperly = false;
        adUIPanel?.SetActive(false);
    }

    void ActivateByType(InGameBoostUIElement instigator)
    {
        var (index, eventName) = instigator.RewardedAdType switch
        {
            ERewardedAdType.ERAT_DamageBoost => (1, "Double Damage"),
            ERewardedAdType.ERAT_ShieldBoost => (0, "Shield Boost"),
            _ => (-1, ""),
        };
        if (index < 0 || index >= inGameBoostList.Count)
        {
            instigator.AdvertFailed();
            return;
        }
        instigator.ActivateBoost(inGameBoostList[index], boostTimerParent, boostTimerUIGOToSpawn);
        AnalyticsEvents.Send(eventName, "currentLevel", AnalyticsEvents.CurrentLevelText());
    }

    void HoldPause()
    {
        if (holdingPause) return;
        World.Pause.Hold(PauseReasons.Advertisement);
        holdingPause = true;
    }

    void ReleasePause()
    {
        if (!holdingPause) return;
        holdingPause = false;
        World.Pause.Release(PauseReasons.Advertisement);
    }
}
