using Engine;

/// <summary>
/// The ad service on the desktop, serving the game's own "house" ads. Every unit goes idle → loading →
/// ready after a short real-time delay (or fails to load at the configured rate, or always while
/// <see cref="Offline"/>); a load while loading, ready or showing is ignored. Shown ads run on real
/// time: a rewarded ad earns its reward when its countdown ends and closes by itself a little later; an
/// interstitial may be closed after a few seconds and closes by itself after its timeout. Callbacks
/// arrive through <see cref="MainThreadCallbacks"/> on a later frame, never inside the call that caused
/// them. One full-screen ad shows at a time; the banner is apart from them.
/// </summary>
public sealed class HouseAdNetwork
{
    public const string NetworkName = "house";
    public const string RevenueSource = "house_mediation";

    enum UnitState { Idle, Loading, Ready, Showing }

    sealed class Unit(string id, AdFormat format)
    {
        public readonly string Id = id;
        public readonly AdFormat Format = format;
        public UnitState State;
        public double ReadyAt;
        public bool Fails;
        /// <summary>This unit's callbacks, one a kind, made with the network: an ad that loads, shows or
        /// closes mid-level posts one of these instead of a new closure.</summary>
        public Action[] Posts = [];
        /// <summary>The revenue a filled banner pays, posted each time the banner loads.</summary>
        public Action? BannerRevenue;
    }

    readonly AdSettings settings;
    readonly MainThreadCallbacks callbacks;
    readonly Random random;
    readonly List<Unit> units = new(3);
    double now;
    Unit? showing;
    string placement = "";
    double shownAt;
    bool rewarded;
    double bannerShownAt;

    public HouseAdNetwork(AdSettings settings, MainThreadCallbacks callbacks, int seed)
    {
        this.settings = settings;
        this.callbacks = callbacks;
        random = new Random(seed);
        FailRate = settings.failRate;
        units.Add(new Unit(settings.rewardedUnitId, AdFormat.Rewarded));
        units.Add(new Unit(settings.interstitialUnitId, AdFormat.Interstitial));
        units.Add(new Unit(settings.bannerUnitId, AdFormat.Banner));
        foreach (var unit in units)
        {
            unit.Posts = new Action[CallbackKinds];
            for (var k = 0; k < CallbackKinds; k++) unit.Posts[k] = Raise((Callback)k, unit.Id);
            if (unit.Format == AdFormat.Banner) unit.BannerRevenue = RaiseRevenue(unit.Id, "banner");
        }
    }

    public AdSettings Settings => settings;

    /// <summary>Share of loads that fail, 0 to 1.</summary>
    public float FailRate { get; set; }

    /// <summary>Every load fails while set, as with no network.</summary>
    public bool Offline { get; set; }

    public bool IsInitialized { get; private set; }

    public int LoadRequests { get; private set; }

    public event Action<string>? Loaded;
    public event Action<string>? LoadFailed;
    public event Action<string>? Displayed;
    public event Action<string>? DisplayFailed;
    public event Action<string>? Hidden;
    public event Action<string>? RewardReceived;
    public event Action<string>? Clicked;
    public event Action<string, AdRevenue>? RevenuePaid;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public ShowingAd? Current => showing == null ? null
        : new ShowingAd(showing.Format, showing.Id, placement, now - shownAt,
            showing.Format == AdFormat.Rewarded ? settings.rewardedSeconds : settings.interstitialTimeout,
            settings.interstitialCloseAfter, rewarded);

    public bool BannerVisible { get; private set; }

    /// <summary>The banner is shown and its unit has an ad to fill it.</summary>
    public bool BannerFilled => BannerVisible && Find(settings.bannerUnitId)?.State == UnitState.Ready;

    /// <summary>The house message the banner shows now; it changes every rotation period.</summary>
    public int BannerMessage => settings.houseMessages.Count == 0 ? 0
        : (int)(Math.Max(0.0, now - bannerShownAt) / settings.bannerRotateSeconds) % settings.houseMessages.Count;

    /// <summary>The key identifies the game to the service; it is kept by nobody here and never logged.</summary>
    public void Initialize(string sdkKey, Action? completed)
    {
        if (string.IsNullOrEmpty(sdkKey)) Log.Warning("Ads: no service key configured; house ads run anyway.");
        callbacks.Post(() =>
        {
            IsInitialized = true;
            completed?.Invoke();
        });
    }

    public void Load(string unitId)
    {
        var unit = Find(unitId);
        if (unit == null)
        {
            Post(Callback.LoadFailed, unitId);
            return;
        }
        if (unit.State != UnitState.Idle) return;
        LoadRequests++;
        unit.State = UnitState.Loading;
        unit.ReadyAt = now + settings.loadDelayMin + random.NextDouble() * (settings.loadDelayMax - settings.loadDelayMin);
        unit.Fails = Offline || random.NextDouble() < FailRate;
    }

    public bool IsReady(string unitId) => Find(unitId)?.State == UnitState.Ready;

    /// <summary>Shows a ready rewarded or interstitial unit; anything else fails to display (on a later frame).</summary>
    public void Show(string unitId, string placementName)
    {
        var unit = Find(unitId);
        if (unit == null || unit.Format == AdFormat.Banner || unit.State != UnitState.Ready || showing != null)
        {
            Post(Callback.DisplayFailed, unitId);
            return;
        }
        unit.State = UnitState.Showing;
        showing = unit;
        placement = placementName ?? "";
        shownAt = now;
        rewarded = false;
        Post(Callback.Displayed, unitId);
        PostRevenue(unitId, placement);
    }

    /// <summary>The player's close button: ends the ad if its close button is showing.</summary>
    public bool Close()
    {
        if (showing == null || Current is not { CanClose: true }) return false;
        End();
        return true;
    }

    /// <summary>The window is closing: an ad on screen ends as not watched, unless its reward was already earned.</summary>
    public void Abandon()
    {
        if (showing != null) End();
        BannerVisible = false;
    }

    public void ClickCurrent()
    {
        if (showing != null) Post(Callback.Clicked, showing.Id);
    }

    /// <summary>Creates the bottom banner and starts loading it; it shows once loaded while <see cref="ShowBanner"/> holds.</summary>
    public void CreateBanner(string unitId) => Load(unitId);

    public void ShowBanner()
    {
        if (!BannerVisible) bannerShownAt = now;
        BannerVisible = true;
    }

    public void HideBanner() => BannerVisible = false;

    public void ClickBanner()
    {
        if (BannerFilled) Post(Callback.Clicked, settings.bannerUnitId);
    }

    /// <summary>Advances loads and the ad on screen to <paramref name="realNow"/> (seconds of real time).</summary>
    public void Tick(double realNow)
    {
        now = realNow;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.State != UnitState.Loading || now < unit.ReadyAt) continue;
            if (unit.Fails)
            {
                unit.State = UnitState.Idle;
                Post(Callback.LoadFailed, unit.Id);
            }
            else
            {
                unit.State = UnitState.Ready;
                Post(Callback.Loaded, unit.Id);
                if (unit.BannerRevenue != null) callbacks.Post(unit.BannerRevenue);
            }
        }
        if (showing == null) return;
        var elapsed = now - shownAt;
        if (showing.Format == AdFormat.Rewarded)
        {
            if (!rewarded && elapsed >= settings.rewardedSeconds)
            {
                rewarded = true;
                Post(Callback.RewardReceived, showing.Id);
            }
            // Hidden always follows, so nobody waits on a closed ad.
            if (elapsed >= settings.rewardedSeconds + settings.rewardedEndSeconds) End();
        }
        else if (elapsed >= settings.interstitialTimeout) End();
    }

    void End()
    {
        var unit = showing!;
        showing = null;
        unit.State = UnitState.Idle;
        Post(Callback.Hidden, unit.Id);
    }

    // Apart from the frame loop: a lambda there would make its captured locals allocate on every pass.
    void PostRevenue(string unitId, string placementName) => callbacks.Post(RaiseRevenue(unitId, placementName));

    Action RaiseRevenue(string unitId, string placementName)
    {
        var revenue = new AdRevenue(RevenueSource, 0.0, "USD", NetworkName, unitId, placementName);
        return () => RevenuePaid?.Invoke(unitId, revenue);
    }

    enum Callback { Loaded, LoadFailed, Displayed, DisplayFailed, Hidden, RewardReceived, Clicked }
    const int CallbackKinds = (int)Callback.Clicked + 1;

    void Post(Callback which, string unitId) => callbacks.Post(Find(unitId)?.Posts[(int)which] ?? Raise(which, unitId));

    // The event is read when the callback runs, so a listener added meanwhile still hears it.
    Action Raise(Callback which, string unitId) => () => (which switch
    {
        Callback.Loaded => Loaded,
        Callback.LoadFailed => LoadFailed,
        Callback.Displayed => Displayed,
        Callback.DisplayFailed => DisplayFailed,
        Callback.Hidden => Hidden,
        Callback.RewardReceived => RewardReceived,
        _ => Clicked,
    })?.Invoke(unitId);

    Unit? Find(string unitId)
    {
        for (var i = 0; i < units.Count; i++)
            if (units[i].Id == unitId) return units[i];
        return null;
    }
}
