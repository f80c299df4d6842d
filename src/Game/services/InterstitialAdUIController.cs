using Engine;
using Engine.Content;
using Engine.UI;

/// <summary>
/// The level's interstitial rhythm: every <see cref="adCountdownInSec"/> seconds of game time (so pauses stop
/// it) an interstitial is asked for, and for the last <see cref="secToShowCounterTxt"/> seconds a warning
/// "AD IN n ..." counts down, hidden while the level-up choice is open. While the ad shows the game is held
/// paused; when it closes the countdown starts again. A win ends the rhythm. Before the won level's next
/// step, <see cref="ShowInterstitial(Action)"/> shows one more only when the last was long enough ago.
/// </summary>
public sealed class InterstitialAdUIController : Component, IContentChecked
{
    public float adCountdownInSec = 30f;
    public float secToShowCounterTxt = 5f;
    /// <summary>The warning's holder; its first child carries the label.</summary>
    public GameObject? adCounterUI;
    /// <summary>The level-up choice panel; the warning hides while it shows.</summary>
    public GameObject? choiceUIVisParent;

    [ContentIgnore] public float countdown;
    [ContentIgnore] public float lastAdShownTime;
    [ContentIgnore] public bool bIsGameEnd;

    UiText? label;
    bool holdingPause;

    public float Countdown => countdown;

    public float LastAdShownTime => lastAdShownTime;

    public void CheckContent(ContentCheck check)
    {
        check.Positive(adCountdownInSec, nameof(adCountdownInSec));
        check.Range(secToShowCounterTxt, 0f, adCountdownInSec, nameof(secToShowCounterTxt));
    }

    protected override void Awake()
    {
        if (adCounterUI != null && adCounterUI.Transform.ChildCount > 0)
            label = adCounterUI.Transform.GetChild(0).GameObject.GetComponent<UiText>();
        if (label != null) label.format = "AD IN {0} ...";
        ResetCountdown();
    }

    protected override void OnEnable() => EventManager.OnWin += OnWinHandler;

    protected override void OnDisable() => EventManager.OnWin -= OnWinHandler;

    protected override void OnDestroy() => ReleasePause();

    protected override void Update()
    {
        if (bIsGameEnd) return;
        if (countdown > 0f)
        {
            countdown -= World.Time.DeltaTime;
            var warn = countdown <= secToShowCounterTxt && countdown > 0f && !(choiceUIVisParent != null && choiceUIVisParent.ActiveInHierarchy);
            SetWarning(warn);
            if (warn) label?.SetValue((int)MathF.Round(countdown, MidpointRounding.AwayFromZero));
            return;
        }
        SetWarning(false);
        // An ad beginning is an event like an object's: its records may allocate.
        World.NoteEvent();
        InterstitialAdManager.instance?.ShowInterstitial(onAdDisplayed ??= OnAdDisplayed, onAdHidden ??= OnAdHidden);
        ResetCountdown();
    }

    /// <summary>
    /// Before leaving a won level: shows an interstitial and runs <paramref name="intersititialCloseCallback"/>
    /// when it closes (or at once when no ad is ready), if the rhythm's object is active, more than a countdown's
    /// length of game time passed since the last one and the remote flag is on; otherwise runs it at once.
    /// </summary>
    public void ShowInterstitial(Action intersititialCloseCallback)
    {
        var manager = InterstitialAdManager.instance;
        if (GameObject.ActiveInHierarchy && manager != null && World.Time.GameTime - lastAdShownTime > countdown && RemoteConfigManager.IsVeskTest)
        {
            manager.ShowInterstitial(OnAdDisplayed, () =>
            {
                ReleasePause();
                intersititialCloseCallback();
            });
            return;
        }
        intersititialCloseCallback();
    }

    void ResetCountdown()
    {
        SetWarning(false);
        countdown = adCountdownInSec;
    }

    void SetWarning(bool visible)
    {
        if (adCounterUI != null && adCounterUI.ActiveSelf != visible) adCounterUI.SetActive(visible);
    }

    Action? onAdDisplayed, onAdHidden;

    void OnAdDisplayed()
    {
        lastAdShownTime = World.Time.GameTime;
        World.Pause.Hold(PauseReasons.Advertisement);
        holdingPause = true;
    }

    void OnAdHidden()
    {
        ReleasePause();
        if (!bIsGameEnd) ResetCountdown();
    }

    void ReleasePause()
    {
        if (!holdingPause) return;
        holdingPause = false;
        World.Pause.Release(PauseReasons.Advertisement);
    }

    void OnWinHandler()
    {
        bIsGameEnd = true;
        ResetCountdown();
        Enabled = false;
    }
}
