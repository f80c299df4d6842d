/*
 * Builds a record for each level by comparing the game's state at one tick with the state at the
 * tick before. Tick notices a new scene or a new GameManager, and BeginLevel then takes the
 * starting values that later differences are measured from. While the level runs, each tick books
 * money and purchases to the open flight row and samples when due, until EndLevel stores the
 * result. Events raised between ticks count take-offs, deaths and level-ups in the same current
 * record. Finish completes what is still open when the run stops, and Dispose ends the event
 * subscriptions.
 */
using Engine;

namespace Balance;

/// <summary>
/// Watches a session frame by frame and writes down how each level goes: a <see cref="Sample"/> every
/// game second, a <see cref="FlightRow"/> every take-off (metal and hammers gained and paid from the
/// frame-to-frame change of the wallet, purchases from the pads' and sites' levels), deaths and level-up
/// panels, and in a loop the overworld wallet after each level. Call <see cref="Tick"/> before every frame.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    readonly GameSession session;
    readonly List<LevelRecord> levels = new();
    readonly List<WalletRow> wallet = new();
    /// <summary>
    /// Stays set after the level is decided; its Result then keeps Tick from recording further.
    /// Null until the first level begins and after an undecided level is left.
    /// </summary>
    LevelRecord? current;
    Scene? currentScene;
    /// <summary>
    /// The manager whose level has been begun. A different one in Tick means a new level, and null
    /// forces that after a scene change.
    /// </summary>
    GameManager? gm;
    double levelStart;
    int levelFrames;
    double nextSample;
    double lastMetal;
    int lastHammers;
    FlightRow? flight;
    UpgradePadBase[] pads = [];
    int[] padLevels = [];
    BaseUpgrade[] sites = [];
    int[] siteLevels = [];
    bool walletDue;
    /// <summary>
    /// Kept in fields because Dispose must unsubscribe the same delegate instances that the
    /// constructor subscribed.
    /// </summary>
    readonly Action takeOff, death, levelUp;

    public RunRecorder(GameSession session)
    {
        this.session = session;
        takeOff = () => { if (current != null) { current.Flights++; NewFlight(); } };
        death = () => { if (current != null) current.AircraftDeaths++; };
        levelUp = () => current?.LevelUpTimes.Add(Math.Round(Now - levelStart, 2));
        EventManager.OnAircraftTakeOff += takeOff;
        EventManager.OnAircraftDeath += death;
        EventManager.OnPlayerLevelUp += levelUp;
    }

    /// <summary>Levels to record at most; a level begun after them is not watched.</summary>
    public int MaxLevels { get; set; } = int.MaxValue;

    public IReadOnlyList<LevelRecord> Levels => levels;
    public IReadOnlyList<WalletRow> Wallet => wallet;

    /// <summary>Levels whose result is in.</summary>
    public int Decided => levels.Count(l => l.Result != "running");

    /// <summary>True while a decided level's wallet is still to be read (it is read once the next scene shows).</summary>
    public bool WalletPending => walletDue;

    double Now => session.World.Time.GameTime;

    public void Tick()
    {
        var scene = session.World.Scenes.ActiveScene;
        if (scene != currentScene)
        {
            currentScene = scene;
            // Must come before BeginLevel adds another record, while the level just left is still
            // the newest one.
            if (walletDue) ReadWallet();
            // Only the reference is dropped: the record stays in the list as "running", so Decided
            // does not count it.
            if (current is { Result: "running" }) current = null; // left without a result (a restart)
            gm = null;
        }
        if (GameManager.instance is not { } manager || !manager.Exists() || scene == null) return;
        if (gm != manager)
        {
            // The loop's last level is in: the next one started only to show the wallet.
            if (Decided >= MaxLevels) return;
            BeginLevel(scene, manager);
        }
        if (current == null || current.Result != "running") return;
        levelFrames++;
        current.Frames = levelFrames;
        Money(manager);
        Purchases();
        var t = Now - levelStart;
        // Takes at most one sample a tick, stamped with the due second rather than the actual
        // time. If a long frame brings t from 1.9 to 3.4, this tick stores second 2 and the next
        // tick second 3, each with the values at its own tick.
        if (t >= nextSample)
        {
            current.Samples.Add(TakeSample(manager, nextSample));
            nextSample += 1.0;
        }
        if (manager.IsGameOver) EndLevel(manager, manager.DidWin ? "win" : "lose");
    }

    /// <summary>Closes the level being played when the run stops at its cap.</summary>
    public void Finish()
    {
        // The result stays "running", which tells a level cut off by the cap from a won or lost
        // one.
        if (current is { Result: "running" } && gm != null)
        {
            current.GameTime = Math.Round(Now - levelStart, 2);
            current.MetalAtEnd = Math.Round(gm.GatheredResourceAmount, 2);
            current.HammersAtEnd = gm.PlayerHammerCnt;
        }
        // No later scene change will come to trigger the read, so a wallet still due is taken
        // here.
        if (walletDue) ReadWallet();
    }

    void BeginLevel(Scene scene, GameManager manager)
    {
        gm = manager;
        levelStart = Now;
        levelFrames = 0;
        nextSample = 1.0; // the headquarters take their health in their first frame
        // Starting values, so that metal and hammers already held at the start do not count as
        // earned.
        lastMetal = manager.GatheredResourceAmount;
        lastHammers = manager.PlayerHammerCnt;
        current = new LevelRecord
        {
            Scene = scene.BuildIndex,
            SceneName = scene.Name,
            LevelNumber = session.Content.GetAsset<LevelProgress>(GameSession.LevelProgressAsset).CurrentLevel,
        };
        levels.Add(current);
        pads = session.World.FindObjectsOfType<UpgradePadBase>(includeInactive: true).ToArray();
        sites = session.World.FindObjectsOfType<BaseUpgrade>(includeInactive: true).ToArray();
        padLevels = new int[pads.Length];
        siteLevels = new int[sites.Length];
        for (var i = 0; i < pads.Length; i++)
        {
            // Levels present at the start are the baseline; only rises above them count as
            // purchases.
            padLevels[i] = pads[i].Target?.CurrentLevel ?? 0;
            // Lists one to eight prices, or five when the pad has no target to give a maximum.
            var max = Math.Clamp(pads[i].Target?.MaxLevel ?? 5, 1, 8);
            current.Prices.Add(new PriceRow { Kind = "pad", Name = pads[i].GameObject.Name, Currency = "hammers", Prices = Enumerable.Range(0, max).Select(l => (double)pads[i].PriceFor(l)).ToList() });
        }
        for (var i = 0; i < sites.Length; i++)
        {
            siteLevels[i] = sites[i].currentUpgradeCount;
            var prices = new List<double>();
            var price = (double)sites[i].initialUpgradeCost;
            // The price compounds unrounded and only the listed copy is rounded: a cost of 100 at
            // rate 0.5 lists 100, 150, 225. A maximum of 0 gives an empty list.
            for (var n = 0; n < Math.Clamp(sites[i].maxUpgradeCount, 0, 8); n++, price += price * sites[i].costIncreaseRatePerUpgrade) prices.Add(Math.Round(price, 2));
            current.Prices.Add(new PriceRow { Kind = "site", Name = sites[i].GameObject.Name, Currency = "metal", Prices = prices });
        }
        NewFlight();
    }

    void NewFlight()
    {
        if (current == null) return;
        var t = Math.Round(Now - levelStart, 2);
        if (flight != null) flight.End = t;
        // The number is the count of rows so far, so the ground time is row 0 and the first
        // take-off opens row 1.
        flight = new FlightRow { Flight = current.FlightRows.Count, Start = t };
        current.FlightRows.Add(flight);
    }

    void Money(GameManager manager)
    {
        if (flight == null) return;
        var metal = (double)manager.GatheredResourceAmount;
        var hammers = manager.PlayerHammerCnt;
        // Only the net change since the last tick is seen: 30 gained and 50 paid between two ticks
        // count as 20 spent.
        if (metal > lastMetal) flight.MetalEarned += metal - lastMetal; else flight.MetalSpent += lastMetal - metal;
        if (hammers > lastHammers) flight.HammersEarned += hammers - lastHammers; else flight.HammersSpent += lastHammers - hammers;
        lastMetal = metal;
        lastHammers = hammers;
    }

    void Purchases()
    {
        for (var i = 0; i < pads.Length; i++)
        {
            // A pad that no longer exists, or has no target, keeps its last known level, so its
            // loss is not read as a change.
            var level = pads[i].Exists() ? pads[i].Target?.CurrentLevel ?? padLevels[i] : padLevels[i];
            if (level > padLevels[i]) Bought(pads[i].GameObject.Name, level - padLevels[i]);
            // Stored after a fall too, so a later rise is measured from the lower level.
            padLevels[i] = level;
        }
        for (var i = 0; i < sites.Length; i++)
        {
            var level = sites[i].Exists() ? sites[i].currentUpgradeCount : siteLevels[i];
            if (level > siteLevels[i]) Bought(sites[i].GameObject.Name, level - siteLevels[i]);
            siteLevels[i] = level;
        }
    }

    void Bought(string name, int levels)
    {
        if (flight == null) return;
        // Entries are appended and not merged, so two separate rises of one pad give "GunPad+1
        // GunPad+1".
        flight.Bought = (flight.Bought.Length == 0 ? "" : flight.Bought + " ") + name + "+" + levels;
    }

    void EndLevel(GameManager manager, string result)
    {
        var level = current!;
        level.Result = result;
        level.GameTime = Math.Round(Now - levelStart, 2);
        level.MetalAtEnd = Math.Round(manager.GatheredResourceAmount, 2);
        level.HammersAtEnd = manager.PlayerHammerCnt;
        // A closing sample at the exact result time, beside those on whole seconds: a level
        // decided at 12.3 s ends with one at 12.3.
        level.Samples.Add(TakeSample(manager, level.GameTime));
        if (flight != null)
        {
            flight.End = level.GameTime;
            flight.MetalEarned = Math.Round(flight.MetalEarned, 2);
            flight.MetalSpent = Math.Round(flight.MetalSpent, 2);
        }
        // Sums are rounded only now, so rounding errors do not build up frame by frame.
        foreach (var f in level.FlightRows) { f.MetalEarned = Math.Round(f.MetalEarned, 2); f.MetalSpent = Math.Round(f.MetalSpent, 2); }
        flight = null;
        pads = [];
        sites = [];
        walletDue = true;
    }

    Sample TakeSample(GameManager manager, double time)
    {
        var s = new Sample
        {
            Time = Math.Round(time, 2),
            AircraftHealth = Math.Round(manager.PlayerAircraftHealthComp is { } aircraft && aircraft.Exists() ? aircraft.Health : 0f, 1),
            Metal = Math.Round(manager.GatheredResourceAmount, 2),
            Hammers = manager.PlayerHammerCnt,
            Experience = manager.InGameExpController.TotalExp,
            PlayerLevel = manager.InGameExpController.PlayerLevel,
        };
        foreach (var h in manager.PlayerAssetsList) Count(h, player: true, s);
        foreach (var h in manager.EnemyList) Count(h, player: false, s);
        foreach (var hq in manager.HQs)
        {
            if (!hq.Exists()) continue;
            // Health below zero is recorded as 0, and a side with no existing headquarters also
            // keeps 0.
            var health = hq.Health is { } hc ? Math.Round(Math.Max(0f, hc.Health), 1) : 0;
            if (hq.IsPlayerBuilding) s.PlayerHq = health; else s.EnemyHq = health;
        }
        return s;
    }

    static void Count(HealthComponent h, bool player, Sample s)
    {
        // Aircraft are left out of the unit counts, as are dead and inactive objects.
        if (!h.Exists() || !h.IsAlive || !h.GameObject.ActiveInHierarchy || h.GetComponent<Aircraft>() != null) return;
        var building = h.GetComponent<BuildingBase>() != null;
        if (player) { if (building) s.PlayerBuildings++; else s.PlayerUnits++; }
        else { if (building) s.EnemyBuildings++; else s.EnemyUnits++; }
    }

    void ReadWallet()
    {
        walletDue = false;
        // Skips undecided records, so the row names the latest level that has a result.
        var level = levels.LastOrDefault(l => l.Result != "running");
        var meta = session.Content.GetAsset<PlayerMetaData>("assets/meta/PlayerMetaData");
        wallet.Add(new WalletRow
        {
            LevelsPlayed = Decided,
            SceneName = level?.SceneName ?? "",
            Result = level?.Result ?? "",
            Coins = meta.coins,
            Keys = meta.keys,
            Cards = string.Join(' ', meta.metaCardList.Select(c => $"{c.cardName.Replace(' ', '_')}:{c.cardLevel}:{c.cardProgress}/{c.cardMaxProgress}")),
            UpgradeCosts = meta.metaCardList.Select(c => (long)c.cardUpgradeCost).ToList(),
        });
    }

    public void Dispose()
    {
        // Without this the events would keep the recorder alive and still counting after its
        // session.
        EventManager.OnAircraftTakeOff -= takeOff;
        EventManager.OnAircraftDeath -= death;
        EventManager.OnPlayerLevelUp -= levelUp;
    }
}
