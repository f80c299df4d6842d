using Engine;

/// <summary>
/// Interstitial ads from the interstitial unit. <see cref="ShowInterstitial(Action?, Action?)"/> shows one
/// when ready; the hidden callback then runs once the ad closes. When none is ready nothing shows and the
/// hidden callback runs on the next frame, so whoever waits on it (the next-level step) goes on. Failed
/// loads retry with the same back-off as rewarded ads. Revenue goes to attribution while the remote flag is on.
/// </summary>
public sealed class InterstitialAdManager : Component
{
    static InterstitialAdManager? current;
    public static InterstitialAdManager? instance => current.Exists() ? current : null;

    [ContentIgnore] public string adUnitId = "";

    Action? adDisplayedCallback;
    Action? adHiddenCallback;
    bool showing;
    bool duplicate;
    PlatformServices? platform;
    HouseAdNetwork? ads;

    public LoadRetry Retry { get; } = new();

    public bool IsShowing => showing;

    public bool IsReady => ads != null && ads.IsReady(adUnitId);

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            duplicate = true;
            World.Destroy(GameObject);
            return;
        }
        current = this;
        platform = PlatformServices.Of(World);
    }

    protected override void Start()
    {
        if (duplicate || platform == null) return;
        ads = platform.Ads;
        adUnitId = ads.Settings.interstitialUnitId;
        ads.Loaded += OnLoaded;
        ads.LoadFailed += OnLoadFailed;
        ads.Displayed += OnDisplayed;
        ads.DisplayFailed += OnDisplayFailed;
        ads.Hidden += OnHidden;
        ads.RevenuePaid += OnRevenuePaid;
        ads.Load(adUnitId);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
        if (ads == null) return;
        ads.Loaded -= OnLoaded;
        ads.LoadFailed -= OnLoadFailed;
        ads.Displayed -= OnDisplayed;
        ads.DisplayFailed -= OnDisplayFailed;
        ads.Hidden -= OnHidden;
        ads.RevenuePaid -= OnRevenuePaid;
    }

    protected override void Update()
    {
        if (ads != null && Retry.Due(World.Time.RealTime)) ads.Load(adUnitId);
    }

    public bool ShowInterstitial() => ShowInterstitial(null, null);

    /// <summary>Returns whether an ad opens; either way <paramref name="adHiddenCallback"/> runs once on a later frame.</summary>
    public bool ShowInterstitial(Action? adDisplayedCallback, Action? adHiddenCallback)
    {
        if (ads == null || platform == null || showing || !ads.IsReady(adUnitId))
        {
            if (platform != null && adHiddenCallback != null) platform.Callbacks.Post(adHiddenCallback);
            return false;
        }
        this.adDisplayedCallback = adDisplayedCallback;
        this.adHiddenCallback = adHiddenCallback;
        showing = true;
        ads.Show(adUnitId, "interstitial");
        return true;
    }

    void OnLoaded(string unit)
    {
        if (unit == adUnitId) Retry.Loaded();
    }

    void OnLoadFailed(string unit)
    {
        if (unit == adUnitId) Retry.Failed(World.Time.RealTime);
    }

    void OnDisplayed(string unit)
    {
        if (unit != adUnitId) return;
        var displayed = adDisplayedCallback;
        adDisplayedCallback = null;
        displayed?.Invoke();
    }

    void OnHidden(string unit)
    {
        if (unit == adUnitId) Finish();
    }

    void OnDisplayFailed(string unit)
    {
        if (unit == adUnitId && showing) Finish();
    }

    void Finish()
    {
        var hidden = adHiddenCallback;
        adHiddenCallback = null;
        adDisplayedCallback = null;
        showing = false;
        ads?.Load(adUnitId);
        hidden?.Invoke();
    }

    void OnRevenuePaid(string unit, AdRevenue revenue)
    {
        if (unit == adUnitId && RemoteConfigManager.IsVeskTest) platform?.Attribution.TrackAdRevenue(revenue);
    }
}
