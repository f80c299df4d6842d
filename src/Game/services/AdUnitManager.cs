using Engine;

/// <summary>
/// What the rewarded and interstitial managers share: one unit of the ad network, its load with
/// <see cref="LoadRetry"/>'s back-off, the show-once state and the displayed callback. A subclass says
/// which unit is its own, what a closed ad means (<see cref="OnAdClosed"/>) and where revenue goes.
/// </summary>
public abstract class AdUnitManager : Component
{
    Action? adDisplayedCallback;
    protected bool showing;
    protected PlatformServices? platform;
    protected HouseAdNetwork? ads;

    public LoadRetry Retry { get; } = new();

    public bool IsShowing => showing;

    /// <summary>The unit this manager loads and shows.</summary>
    protected abstract string UnitId { get; }

    /// <summary>Called from Awake: true when this copy is the run's one, else false with its object destroyed.</summary>
    protected abstract bool Claim();

    /// <summary>The closed ad's outcome, handed to whoever asked, after the state is cleared.</summary>
    protected abstract void OnAdClosed();

    protected abstract void OnRevenuePaid(string unit, AdRevenue revenue);

    protected virtual void OnRewardReceived(string unit) { }

    protected virtual void Release() { }

    protected bool Mine(string unit) => ads != null && unit == UnitId;

    protected override void Awake()
    {
        if (!Claim()) return;
        platform = PlatformServices.Of(World);
    }

    protected override void Start()
    {
        // The run-wide object wakes in whichever scene the run starts in, so loading starts there.
        if (platform == null) return;
        ads = platform.Ads;
        OnAdsReady(ads);
        ads.Loaded += OnLoaded;
        ads.LoadFailed += OnLoadFailed;
        ads.Displayed += OnDisplayed;
        ads.DisplayFailed += OnDisplayFailed;
        ads.Hidden += OnHidden;
        ads.RewardReceived += OnRewardReceived;
        ads.RevenuePaid += OnRevenuePaid;
        ads.Load(UnitId);
    }

    /// <summary>The network is known: read the unit ids from its settings.</summary>
    protected abstract void OnAdsReady(HouseAdNetwork network);

    protected override void OnDestroy()
    {
        Release();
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
        if (ads != null && Retry.Due(World.Time.RealTime)) ads.Load(UnitId);
    }

    /// <summary>Shows the unit's ad; false (nothing changes) when one is showing or none is ready.</summary>
    protected bool TryShow(string placement, Action? displayed)
    {
        if (ads == null || showing || !ads.IsReady(UnitId)) return false;
        adDisplayedCallback = displayed;
        showing = true;
        ads.Show(UnitId, placement);
        return true;
    }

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
        adDisplayedCallback = null;
        showing = false;
        ads?.Load(UnitId);
        OnAdClosed();
    }
}
