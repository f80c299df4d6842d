using Engine;

/// <summary>
/// The bottom banner of a scene: on its first frame it creates the banner for the banner unit and shows it;
/// it hides again when the scene ends. The banner strip takes the clicks inside it (the HUD keeps
/// <see cref="HouseAdOverlay.BannerSafeHeight"/> free). Banner revenue goes to attribution while the
/// remote flag is on.
/// </summary>
public sealed class AdBannerUI : Component
{
    [ContentIgnore] public string bannerAdUnitId = "";

    HouseAdNetwork? ads;
    PlatformServices? platform;

    protected override void Start()
    {
        platform = PlatformServices.Of(World);
        if (platform == null) return;
        ads = platform.Ads;
        bannerAdUnitId = ads.Settings.bannerUnitId;
        ads.RevenuePaid += OnRevenuePaid;
        ads.CreateBanner(bannerAdUnitId);
        ads.ShowBanner();
    }

    protected override void OnDestroy()
    {
        if (ads == null) return;
        ads.RevenuePaid -= OnRevenuePaid;
        ads.HideBanner();
    }

    void OnRevenuePaid(string unit, AdRevenue revenue)
    {
        if (unit == bannerAdUnitId && RemoteConfigManager.IsVeskTest) platform?.Attribution.TrackAdRevenue(revenue);
    }
}
