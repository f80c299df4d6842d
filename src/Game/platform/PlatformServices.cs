using Engine.Content;

/// <summary>
/// One session's stand-ins for the outside services: analytics, attribution, social platform, the
/// house-ad service and the remote flag, with the queue that delivers their callbacks on the next frame
/// and the window focus they follow. Handed to components through the content library's services,
/// after the session's stores. <see cref="Tick"/> runs once per frame (the run-wide services object
/// calls it); <see cref="Close"/> at quit ends an ad on screen as not watched and delivers what is left.
/// </summary>
public sealed class PlatformServices : IServiceProvider
{
    public const string ServiceSettingsAsset = "assets/settings/ServiceSettings";
    public const string AdSettingsAsset = "assets/settings/AdSettings";

    readonly IServiceProvider? inner;

    public PlatformServices(string dataFolder, ServiceSettings settings, AdSettings adSettings, PlatformOptions options,
        IServiceProvider? inner = null, TimeProvider? clock = null)
    {
        this.inner = inner;
        Settings = settings;
        var install = DeviceSettings.Read(dataFolder);
        IsVeskTest = DeviceSettings.ResolveFlag(settings.isVeskTest, install.IsVeskTest, options.VeskTest);
        Analytics = new AnalyticsLog(dataFolder, clock);
        Attribution = new AttributionLog(dataFolder, clock);
        Social = new SocialStandIn(Callbacks, Focus);
        Ads = new HouseAdNetwork(adSettings, Callbacks, options.Seed);
        if (install.AdFailRate is float rate) Ads.FailRate = rate;
        ShowAdOnStart = options.ShowAd;
        DeveloperMode = options.Dev;
    }

    /// <summary>Loads the settings assets of <paramref name="content"/> (bad ones throw a <see cref="ContentError"/>).</summary>
    public static PlatformServices Create(ContentLibrary content, string dataFolder, PlatformOptions options, IServiceProvider? inner = null) =>
        new(dataFolder, content.GetAsset<ServiceSettings>(ServiceSettingsAsset), content.GetAsset<AdSettings>(AdSettingsAsset), options, inner);

    public ServiceSettings Settings { get; }

    public MainThreadCallbacks Callbacks { get; } = new();

    public AppFocus Focus { get; } = new();

    /// <summary>The player asked to quit (the overworld's QUIT); the host ends the run after this frame.</summary>
    public bool QuitRequested { get; set; }

    public AnalyticsLog Analytics { get; }

    public AttributionLog Attribution { get; }

    public SocialStandIn Social { get; }

    public HouseAdNetwork Ads { get; }

    /// <summary>The remote flag for this run, read once at start-up.</summary>
    public bool IsVeskTest { get; }

    /// <summary>A developer asked (on the command line) to see this kind of ad as soon as it loads: rewarded, interstitial or banner.</summary>
    public string? ShowAdOnStart { get; }

    /// <summary>Started with --dev: the developer keys (F3-F6) work.</summary>
    public bool DeveloperMode { get; }

    /// <summary>Advances the ad network and delivers its callbacks; true when any arrived (an outside event).</summary>
    public bool Tick(double realTime)
    {
        Ads.Tick(realTime);
        return Callbacks.Drain();
    }

    public void Close()
    {
        Ads.Abandon();
        Social.Close();
        Callbacks.Drain();
    }

    public object? GetService(Type serviceType) =>
        serviceType.IsInstanceOfType(this) ? this : inner?.GetService(serviceType);

    /// <summary>The session's services reached from a component's world, or null in a world without a session.</summary>
    public static PlatformServices? Of(Engine.World world) =>
        world.Content?.Services?.GetService(typeof(PlatformServices)) as PlatformServices;
}
