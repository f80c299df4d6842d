using Engine;

/// <summary>
/// The coin ad buttons of the meta screen and the store chest's ad. Each button's action follows its name
/// ("Overworld", "Store", "Inventory"); its ads left come from <see cref="AdManagerSO"/> (a new name starts
/// with the daily allowance) and its coins from the asset's coin list. Every request carries its own
/// continuation, so a chest ad never pays a coin button and an early close pays nothing. The daily reset
/// refills every count and saves them at once; the counts carry the day they belong to, so a new day
/// found before this manager listened (at launch) still refills them when it starts. Coins reach the wallet through <see cref="CoinsEarned"/>.
/// Both execution types show the house rewarded ad, which is itself the in-game simulated ad.
/// </summary>
public sealed class AdManager : Component
{
    public AdManagerSO? adManagerDataSO;
    public List<AdButtonUI> adButtonUIList = new();
    /// <summary>The daily quests, whose day the counts follow.</summary>
    public DailyQuestMetaData? dailyQuestMetaDataSO;
    public EAdExecutionType adExecutionType = EAdExecutionType.EAET_Debug;

    /// <summary>The button whose ad runs now.</summary>
    [ContentIgnore] public AdButtonUI? currentAdOwner;

    /// <summary>Coins earned by a watched coin ad, for the wallet.</summary>
    public event Action<uint>? CoinsEarned;
    /// <summary>A coin ad was watched and its button's count saved.</summary>
    public event Action<AdButtonUI>? AdWatched;

    bool started;

    protected override void OnEnable() => EventManager.OnResetDailyProgress += ResetDailyProgressHandler;

    protected override void OnDisable() => EventManager.OnResetDailyProgress -= ResetDailyProgressHandler;

    protected override void Start()
    {
        started = true;
        if (adManagerDataSO == null) return;
        adManagerDataSO.LoadData();
        if (dailyQuestMetaDataSO != null && adManagerDataSO.CatchUp(dailyQuestMetaDataSO.LastLoginDate)) adManagerDataSO.SaveData();
        foreach (var adButton in adButtonUIList) InitButton(adButton);
    }

    /// <summary>A button built after the screen opened (the store's list and the upgrade pop-up are rebuilt): set up at once.</summary>
    public void AddButton(AdButtonUI adButton)
    {
        adButtonUIList.RemoveAll(b => !b.Exists());
        adButtonUIList.Add(adButton);
        if (started) InitButton(adButton);
    }

    void InitButton(AdButtonUI adButton)
    {
        if (adManagerDataSO == null || !adButton.Exists()) return;
        var name = adButton.GameObject.Name;
        Action<AdButtonUI> action = name.Contains("Overworld", StringComparison.Ordinal) ? AdPlayOverworldBTN
            : name.Contains("Store", StringComparison.Ordinal) ? AdPlayStoreElement4BTN
            : AdPlayInventoryUIPopUpBTN;
        if (!adManagerDataSO.dailyUsageDict.TryGetValue(name, out var left))
        {
            left = adManagerDataSO.dailyAllowedAd;
            adManagerDataSO.dailyUsageDict[name] = left;
        }
        if (adManagerDataSO.CoinsFor(name) is not uint coins)
        {
            Log.Warning($"{adManagerDataSO.AssetPath}: no adEarnCoinDataList entry for the ad button '{name}'; it grants nothing.");
            coins = 0;
        }
        adButton.Init(coins, left, action, this);
    }

    public void AdPlayOverworldBTN(AdButtonUI button) => Play(button, ERewardedAdType.ERAT_DailyFreeCoin);

    public void AdPlayInventoryUIPopUpBTN(AdButtonUI button) => Play(button, ERewardedAdType.ERAT_EquipCoin);

    public void AdPlayStoreElement4BTN(AdButtonUI button) => Play(button, ERewardedAdType.ERAT_DailyFreeCoin);

    /// <summary>The store chest's ad: <paramref name="callbackFunc"/> gets whether it was watched, once, on a later frame.</summary>
    public void ShowAd(Action<bool> callbackFunc)
    {
        currentAdOwner = null;
        if (RewardedAdManager.instance is { } rewarded) rewarded.ShowRewarded(ERewardedAdType.ERAT_DailyAdChest, callbackFunc);
        else callbackFunc(false);
    }

    void Play(AdButtonUI button, ERewardedAdType type)
    {
        currentAdOwner = button;
        RewardedAdManager.instance?.ShowRewarded(type, ok => AdWatchedSuccess(button, ok));
    }

    public void AdWatchedSuccess(AdButtonUI button, bool succeeded)
    {
        if (currentAdOwner == button) currentAdOwner = null;
        if (!succeeded || !button.Exists() || adManagerDataSO == null) return;
        button.AdWatchedSuccesfully();
        adManagerDataSO.dailyUsageDict[button.GameObject.Name] = button.DailyUsageAmount;
        adManagerDataSO.SaveData();
        AdWatched?.Invoke(button);
    }

    internal void GrantCoins(uint coins) => CoinsEarned?.Invoke(coins);

    /// <summary>A new day: every button's ads are refilled and saved; buttons on screen keep their counts until the screen opens again.</summary>
    public void ResetDailyProgressHandler()
    {
        if (adManagerDataSO == null) return;
        adManagerDataSO.Refill(dailyQuestMetaDataSO?.LastLoginDate ?? adManagerDataSO.countsDay);
        adManagerDataSO.SaveData();
    }
}
