using Engine;

/// <summary>
/// Rewarded ads for every <see cref="ERewardedAdType"/>; all share the rewarded unit. Each request carries
/// its own reward callback, called exactly once on a later frame: true when the ad ran to its reward,
/// false when it was closed early, could not show, or no ad was ready (the player never waits on an ad).
/// Failed loads retry with <see cref="LoadRetry"/>'s back-off; a load while one is under way is ignored.
/// Rewarded revenue always goes to attribution.
/// </summary>
public sealed class RewardedAdManager : AdUnitManager
{
    static readonly SceneSingleton<RewardedAdManager> slot = new();
    public static RewardedAdManager? instance => slot.Current;

    [ContentIgnore] public Dictionary<ERewardedAdType, string> adDataDict = new();

    Action<bool>? adRewardCallback;
    bool bAdWatchSuccess;

    /// <summary>A request found no ad ready (the overlay shows a short notice).</summary>
    public event Action? NoAdAvailable;

    // Every placement shares one unit: one load, not one per placement.
    protected override string UnitId => ads?.Settings.rewardedUnitId ?? "";

    protected override bool Claim() => slot.Claim(this);

    protected override void Release() => slot.Release(this);

    protected override void OnAdsReady(HouseAdNetwork network)
    {
        var unit = network.Settings.rewardedUnitId;
        foreach (var type in Enum.GetValues<ERewardedAdType>()) adDataDict[type] = unit;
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
        this.adRewardCallback = adRewardCallback;
        bAdWatchSuccess = false;
        return TryShow(rewardedAdType.ToString(), adDisplayedCallback);
    }

    protected override void OnRewardReceived(string unit)
    {
        if (Mine(unit) && showing) bAdWatchSuccess = true;
    }

    protected override void OnAdClosed()
    {
        var reward = adRewardCallback;
        var success = bAdWatchSuccess;
        adRewardCallback = null;
        bAdWatchSuccess = false;
        reward?.Invoke(success);
    }

    protected override void OnRevenuePaid(string unit, AdRevenue revenue)
    {
        if (Mine(unit)) platform?.Attribution.TrackAdRevenue(revenue);
    }
}
