using Engine;

/// <summary>
/// Interstitial ads from the interstitial unit. <see cref="ShowInterstitial(Action?, Action?)"/> shows one
/// when ready; the hidden callback then runs once the ad closes. When none is ready nothing shows and the
/// hidden callback runs on the next frame, so whoever waits on it (the next-level step) goes on. Failed
/// loads retry with the same back-off as rewarded ads. Revenue goes to attribution while the remote flag is on.
/// </summary>
public sealed class InterstitialAdManager : AdUnitManager
{
    static readonly SceneSingleton<InterstitialAdManager> slot = new();
    public static InterstitialAdManager? instance => slot.Current;

    [ContentIgnore] public string adUnitId = "";

    Action? adHiddenCallback;

    public bool IsReady => ads != null && ads.IsReady(adUnitId);

    protected override string UnitId => adUnitId;

    protected override bool Claim() => slot.Claim(this);

    protected override void Release() => slot.Release(this);

    protected override void OnAdsReady(HouseAdNetwork network) => adUnitId = network.Settings.interstitialUnitId;

    public bool ShowInterstitial() => ShowInterstitial(null, null);

    /// <summary>Returns whether an ad opens; either way <paramref name="adHiddenCallback"/> runs once on a later frame.</summary>
    public bool ShowInterstitial(Action? adDisplayedCallback, Action? adHiddenCallback)
    {
        if (ads == null || platform == null || showing || !IsReady)
        {
            if (platform != null && adHiddenCallback != null) platform.Callbacks.Post(adHiddenCallback);
            return false;
        }
        this.adHiddenCallback = adHiddenCallback;
        return TryShow("interstitial", adDisplayedCallback);
    }

    protected override void OnAdClosed()
    {
        var hidden = adHiddenCallback;
        adHiddenCallback = null;
        hidden?.Invoke();
    }

    protected override void OnRevenuePaid(string unit, AdRevenue revenue)
    {
        if (Mine(unit) && RemoteConfigManager.IsVeskTest) platform?.Attribution.TrackAdRevenue(revenue);
    }
}
