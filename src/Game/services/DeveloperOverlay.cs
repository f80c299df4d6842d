/*
 * Once its object has claimed a place in the run, Awake looks up the platform services, notes the
 * ad kind asked for at start and builds the hidden panel. Update then reads the keys, retries that
 * pending request and, while the panel is active, copies the services' state into the text rows.
 * Full-screen ads go through the rewarded and interstitial managers, while the banner is driven
 * directly on the ad network. Without platform services nothing is built and Update returns at
 * once, which is what lets the other methods use the panel and rows without null checks.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A developer's view of the outside services (keys only with --dev). F3 shows or hides a panel with the remote flag, the ad
/// units, the newest analytics progression events and attribution records; F4 shows a rewarded ad, F5 an
/// interstitial, F6 shows or hides the banner. The command line's <c>--show-ad KIND</c> opens that kind as
/// soon as it has loaded. Rows show the logs' own strings, so an open panel allocates nothing per frame.
/// </summary>
public sealed class DeveloperOverlay : Component
{
    /// <summary>
    /// Sizes the row array and drives the loops in both Build and Refresh, so the three stay in
    /// step. A larger count also needs room in the panel's fixed height.
    /// </summary>
    const int AnalyticsRows = 6;
    const int AttributionRows = 4;

    PlatformServices? platform;
    GameObject? panel;
    UiText? flagText;
    UiText? rewardedText;
    UiText? interstitialText;
    UiText? lastRewardText;
    readonly UiText[] analyticsRows = new UiText[AnalyticsRows];
    readonly UiText[] attributionRows = new UiText[AttributionRows];
    /// <summary>
    /// Log version last copied into the rows. Starting at -1, it differs from any version of zero
    /// or more, so the first refresh fills the rows.
    /// </summary>
    int analyticsVersion = -1;
    int attributionVersion = -1;
    /// <summary>
    /// Ad kind still waiting to be shown; null when none was asked for or the request is finished.
    /// </summary>
    string? pendingShow;

    /// <summary>The result of the latest rewarded ad asked for here (null before one ends).</summary>
    public bool? LastReward { get; private set; }

    public bool IsPanelShown => panel != null && panel.ActiveSelf;

    protected override void Awake()
    {
        // A later scene's copy of the run-wide object is already on its way out.
        if (GameObject.IsDestroyed) return;
        platform = PlatformServices.Of(World);
        if (platform == null) return;
        pendingShow = platform.ShowAdOnStart;
        // Comes after the null check, so a non-null platform implies that the panel and its rows
        // exist.
        Build();
    }

    protected override void Update()
    {
        if (platform == null) return;
        var input = World.Input;
        if (platform.DeveloperMode)
        {
            if (input.GetKeyDown(Key.F3)) panel!.SetActive(!panel.ActiveSelf);
            if (input.GetKeyDown(Key.F4)) ShowRewarded();
            if (input.GetKeyDown(Key.F5)) InterstitialAdManager.instance?.ShowInterstitial();
            if (input.GetKeyDown(Key.F6)) ToggleBanner();
        }
        // Stands outside the developer-mode check, so a start request is carried out even when the
        // keys are off.
        if (pendingShow != null) TryPendingShow();
        // Runs after the key check, so a panel opened by F3 is filled in the same frame.
        if (panel!.ActiveSelf) Refresh();
    }

    /// <summary>
    /// The callback stores the outcome when the ad reports it; until then LastReward keeps the
    /// previous ad's result. Without a rewarded manager nothing happens.
    /// </summary>
    public void ShowRewarded() => RewardedAdManager.instance?.ShowRewarded(ERewardedAdType.ERAT_DailyFreeCoin, ok => LastReward = ok);

    public void ToggleBanner()
    {
        var ads = platform!.Ads;
        if (ads.BannerVisible) ads.HideBanner();
        else
        {
            ads.CreateBanner(ads.Settings.bannerUnitId);
            ads.ShowBanner();
        }
    }

    /// <summary>
    /// Called each frame until pendingShow is null. A banner is requested at once, the two
    /// full-screen kinds wait for a loaded ad, and an unknown kind is dropped so it isn't tried
    /// again.
    /// </summary>
    void TryPendingShow()
    {
        var ads = platform!.Ads;
        switch (pendingShow)
        {
            case "banner":
                ads.CreateBanner(ads.Settings.bannerUnitId);
                ads.ShowBanner();
                pendingShow = null;
                break;
            case "rewarded":
                if (RewardedAdManager.instance is { } rewarded && rewarded.IsReady(ERewardedAdType.ERAT_DailyFreeCoin))
                {
                    // Clearing the request right after the show keeps the next frame from asking
                    // for a second ad.
                    ShowRewarded();
                    pendingShow = null;
                }
                break;
            case "interstitial":
                if (InterstitialAdManager.instance is { IsReady: true } interstitial)
                {
                    interstitial.ShowInterstitial();
                    pendingShow = null;
                }
                break;
            default:
                pendingShow = null;
                break;
        }
    }

    void Refresh()
    {
        flagText!.Text = platform!.IsVeskTest ? "REMOTE FLAG  ON" : "REMOTE FLAG  OFF";
        rewardedText!.Text = UnitLine(RewardedAdManager.instance?.IsShowing == true, RewardedAdManager.instance?.IsReady(ERewardedAdType.ERAT_DailyFreeCoin) == true,
            RewardedAdManager.instance?.Retry, "REWARDED");
        interstitialText!.Text = UnitLine(InterstitialAdManager.instance?.IsShowing == true, InterstitialAdManager.instance?.IsReady == true,
            InterstitialAdManager.instance?.Retry, "INTERSTITIAL");
        lastRewardText!.Text = LastReward switch { true => "LAST REWARD  GIVEN", false => "LAST REWARD  NONE", _ => "" };
        var analytics = platform.Analytics.Recent;
        // Rows are rewritten when the log's version moves, not every frame. With 2 entries, rows 0
        // and 1 get text and rows 2 to 5 are blanked.
        if (analytics.Version != analyticsVersion)
        {
            analyticsVersion = analytics.Version;
            for (var i = 0; i < AnalyticsRows; i++) analyticsRows[i].Text = i < analytics.Count ? analytics[i] : "";
        }
        var attribution = platform.Attribution.Recent;
        if (attribution.Version != attributionVersion)
        {
            attributionVersion = attribution.Version;
            for (var i = 0; i < AttributionRows; i++) attributionRows[i].Text = i < attribution.Count ? attribution[i] : "";
        }
    }

    // Literal strings only: the panel may stay open for a whole run.
    static string UnitLine(bool showing, bool ready, LoadRetry? retry, string kind) => kind == "REWARDED"
        ? showing ? "REWARDED  SHOWING" : ready ? "REWARDED  READY" : retry?.IsPending == true ? "REWARDED  RETRY WAIT" : "REWARDED  LOADING"
        : showing ? "INTERSTITIAL  SHOWING" : ready ? "INTERSTITIAL  READY" : retry?.IsPending == true ? "INTERSTITIAL  RETRY WAIT" : "INTERSTITIAL  LOADING";

    void Build()
    {
        var w = World;
        var root = w.CreateObject("DeveloperCanvas", Transform);
        var canvas = root.AddComponent<Canvas>();
        // Gives 1010, so the panel stays readable above a full-screen ad.
        canvas.sortOrder = HouseAdOverlay.SortOrder + 10;
        canvas.fit = CanvasFit.Expand;
        root.AddComponent<UiRect>().Stretch();
        panel = UiBuild.Node(w, root.Transform, "Panel", new Vector2(0f, 1f), new Vector2(470f, -560f), new Vector2(900f, 1000f));
        var image = UiBuild.Image(panel, UiStyle.None, UiTheme.Overlay);
        // Lets presses pass through the panel background to whatever lies below.
        image.raycastTarget = false;
        // Vertical cursor shared by the Row calls, so their order is the order on screen. The
        // first row, size 48, sits at -40 and moves the cursor by 67.2 to -107.2. After the last
        // row it stands at about -939, inside the panel's height of 1000.
        var y = -40f;
        UiText Row(string text, float size, Color color)
        {
            var row = UiBuild.Span(w, panel!.Transform, "Row", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-60f, size * 1.3f));
            y -= size * 1.4f;
            return UiBuild.Text(row, text, size, color, TextAlign.Left);
        }
        Row("SERVICES  (F3)", 48f, UiTheme.Gold);
        flagText = Row("", 36f, UiTheme.Text);
        rewardedText = Row("", 36f, UiTheme.Text);
        interstitialText = Row("", 36f, UiTheme.Text);
        lastRewardText = Row("", 36f, UiTheme.Text);
        Row("F4 REWARDED   F5 INTERSTITIAL   F6 BANNER", 30f, UiTheme.Accent);
        Row("ANALYTICS", 40f, UiTheme.Gold);
        for (var i = 0; i < AnalyticsRows; i++) analyticsRows[i] = Row("", 34f, UiTheme.Text);
        Row("ATTRIBUTION", 40f, UiTheme.Gold);
        for (var i = 0; i < AttributionRows; i++) attributionRows[i] = Row("", 34f, UiTheme.Text);
        panel.SetActive(false);
    }
}
