using Engine;

/// <summary>
/// Rewarded ads for every <see cref="ERewardedAdType"/>; all share the rewarded unit. Each request carries
/// its own reward callback, called exactly once on a later frame: true when the ad ran to its reward,
/// false when it was closed early, could not show, or no ad was ready (the player never waits on an ad).
/// Failed loads retry with <see cref="LoadRetry"/>'s back-off; a load while one is under way is ignored.
/// Rewarded revenue always goes to attribution.
/// </summary>
public sealed class RewardedAdManager : Component
{
    static RewardedAdManager? current;
    public static RewardedAdManager? instance => current.Exists() ? current : null;

    [ContentIgnore] public Dictionary<ERewardedAdType, string> adDataDict = new();

    Action<bool>? adRewardCallback;
    Action? adDisplayedCallback;
    bool bAdWatchSuccess;
    string adUnitId = "";
    bool showing;
    bool duplicate;
    PlatformServices? platform;
    HouseAdNetwork? ads;

    public LoadRetry Retry { get; } = new();

    /// <summary>A request found no ad ready (the overlay shows a short notice).</summary>
    public event Action? NoAdAvailable;

    public bool IsShowing => showing;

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
        // The run-wide object wakes in whichever scene the run starts in, so loading starts there.
        if (duplicate || platform == null) return;
        ads = platform.Ads;
        var unit = ads.Settings.rewardedUnitId;
        foreach (var type in Enum.GetValues<ERewardedAdType>()) adDataDict[type] = unit;
        ads.Loaded += OnLoaded;
        ads.LoadFailed += OnLoadFailed;
        ads.Displayed += OnDisplayed;
        ads.DisplayFailed += OnDisplayFailed;
        ads.Hidden += OnHidden;
        ads.RewardReceived += OnRewardReceived;
        ads.RevenuePaid += OnRevenuePaid;
        LoadUnits();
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
        ads.RewardReceived -= OnRewardReceived;
        ads.RevenuePaid -= OnRevenuePaid;
    }

    protected override void Update()
    {
        if (ads != null && Retry.Due(World.Time.RealTime)) LoadUnits();
    }

    public bool IsReady(ERewardedAdType type) => ads != null && adDataDict.TryGetValue(type, out var unit) && ads.IsReady(unit);

    /// <summary>
    /// Shows a rewarded ad for <paramref name="rewardedAdType"/>. <paramref name="adRewardCallback"/> runs once,
    /// on a later frame, with whether to reward; <paramref name="adDisplayedCallback"/> when the ad opens.
    /// Returns whether an ad opens.
    /// </summary>
    public bool ShowRewarded(ERewardedAdType rewardedAdType, Action<bool>? adRewardCallback, Action? adDisplayedCallback = null)
    {
        if (ads == null || platform == null || showing || !IsReady(rewardedAdType))
        {
            if (platform != null && adRewardCallback != null) platform.Callbacks.Post(() => adRewardCallback(false));
            if (!showing) NoAdAvailable?.Invoke();
            return false;
        }
        adUnitId = adDataDict[rewardedAdType];
        this.adRewardCallback = adRewardCallback;
        this.adDisplayedCallback = adDisplayedCallback;
        bAdWatchSuccess = false;
        showing = true;
        ads.Show(adUnitId, rewardedAdType.ToString());
        return true;
    }

    void LoadUnits()
    {
        // Every placement shares one unit: one load, not one per placement.
        if (ads != null) ads.Load(ads.Settings.rewardedUnitId);
    }

    bool Mine(string unit) => ads != null && unit == ads.Settings.rewardedUnitId;

    void OnLoaded(string unit)
    {
        if (Mine(unit)) Retry.Loaded();
    }

    void OnLoadFailed(string unit)
    {
        if (Mine(unit)) Retry.Failed(World.Time.RealTime);
    }

    void OnDisplayed(string unit)
    {
        if (!Mine(unit)) return;
        var displayed = adDisplayedCallback;
        adDisplayedCallback = null;
        displayed?.Invoke();
    }

    void OnRewardReceived(string unit)
    {
        if (Mine(unit) && showing) bAdWatchSuccess = true;
    }

    void OnHidden(string unit)
    {
        if (Mine(unit)) Finish();
    }

    void OnDisplayFailed(string unit)
    {
        if (Mine(unit) && showing) Finish();
    }

    void Finish()
    {
        var reward = adRewardCallback;
        var success = bAdWatchSuccess;
        adRewardCallback = null;
        adDisplayedCallback = null;
        bAdWatchSuccess = false;
        showing = false;
        LoadUnits();
        reward?.Invoke(success);
    }

    void OnRevenuePaid(string unit, AdRevenue revenue)
    {
        if (Mine(unit)) platform?.Attribution.TrackAdRevenue(revenue);
    }
}
