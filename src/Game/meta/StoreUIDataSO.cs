using Engine;
using Engine.Content;

/// <summary>One store offer: its texts, icon, colour, chest and price.</summary>
public sealed class StoreUIDataSO : DataAsset, IContentChecked
{
    public enum ECostType
    {
        ECT_Coin = 0,
        ECT_Key = 1,
        ECT_Advertissement = 2,
        ECT_RMoney = 3,
    }

    public string title = "";
    public string description = "";
    public string icon = "";
    public Color chestColor = Color.White;
    /// <summary>Whole coins or keys, or the price shown in dollars for a real-money offer.</summary>
    public float cost;
    public ECostType costType = ECostType.ECT_Coin;
    public EChestType chestType = EChestType.ECT_Common1;
    /// <summary>One free chest per day.</summary>
    public bool bIsDailyReward;

    public string Title => title;
    public string Description => description;
    public float Cost => cost;
    public ECostType CostType => costType;

    public void CheckContent(ContentCheck check)
    {
        if (!float.IsFinite(cost) || cost < 0) check.Fail("cost", "expected 0 or more");
        if (costType is ECostType.ECT_Coin or ECostType.ECT_Key && cost != MathF.Floor(cost))
            check.Fail("cost", "expected a whole number of coins or keys");
        if (chestType == EChestType.ECT_NONE) check.Fail("chestType", "expected a chest type");
    }

    public long WholeCost => (long)cost;
}

/// <summary>What pressing an offer came to.</summary>
public enum EStorePurchase
{
    Opened,
    CannotAfford,
    Unavailable,
    NoChest,
    UsedToday,
    WaitingForAd,
    Failed,
}

/// <summary>
/// The store's rules: whether an offer can be paid, and buying it. The chest is chosen first, then granted
/// and charged in one step (<see cref="ChestOpening.Grant"/>); a real-money offer is unavailable on the
/// desktop and never grants; an ad offer grants only for an ad watched to its reward.
/// </summary>
public sealed class MetaStore
{
    readonly PlayerMetaData wallet;
    readonly ChestPoolsSO pools;
    readonly DailyQuestMetaData? quests;
    readonly Random random;

    public MetaStore(PlayerMetaData wallet, ChestPoolsSO pools, DailyQuestMetaData? quests, Random random)
    {
        this.wallet = wallet;
        this.pools = pools;
        this.quests = quests;
        this.random = random;
    }

    /// <summary>Called with each chest opened and granted (for the chest panel).</summary>
    public event Action<EChestType, ChestData, IReadOnlyCollection<MetaCardBaseSO>>? ChestOpened;

    /// <summary>Test seam: runs between a chest's grant and its charge.</summary>
    public Action? BetweenGrantAndCharge;

    public bool DailyUsed => quests != null && quests.GetPropertyByType(DailyQuestMetaData.CollectDailyChest) > 0;

    public bool IsPlayerHasRequiredResource(StoreUIDataSO offer) => offer.costType switch
    {
        StoreUIDataSO.ECostType.ECT_Coin => wallet.coins >= offer.WholeCost,
        StoreUIDataSO.ECostType.ECT_Key => wallet.keys >= offer.WholeCost,
        StoreUIDataSO.ECostType.ECT_RMoney => RealMoneyOffers.IsAvailable,
        _ => true,
    };

    /// <summary>Whether the offer's button may be pressed now.</summary>
    public bool CanBuy(StoreUIDataSO offer) =>
        offer.bIsDailyReward ? !DailyUsed : IsPlayerHasRequiredResource(offer);

    /// <summary>
    /// Buys an offer. <paramref name="showAd"/> shows a rewarded ad and calls back once (true when watched);
    /// without it an ad offer fails.
    /// </summary>
    public EStorePurchase Buy(StoreUIDataSO offer, Action<Action<bool>>? showAd = null)
    {
        if (offer.bIsDailyReward)
            return DailyUsed ? EStorePurchase.UsedToday : Reported(Open(offer.chestType, 0, 0, isDaily: true), "Daily Free Chest");
        switch (offer.costType)
        {
            case StoreUIDataSO.ECostType.ECT_RMoney:
                return EStorePurchase.Unavailable;
            case StoreUIDataSO.ECostType.ECT_Advertissement:
                if (showAd == null || pools.PoolOf(offer.chestType) == null) return EStorePurchase.NoChest;
                showAd(watched => { if (watched) Reported(Open(offer.chestType, 0, 0, isDaily: false), "Daily Rewarded Chest"); });
                return EStorePurchase.WaitingForAd;
            case StoreUIDataSO.ECostType.ECT_Coin:
                return Open(offer.chestType, offer.WholeCost, 0, isDaily: false);
            default:
                return Reported(Open(offer.chestType, 0, offer.WholeCost, isDaily: false), "Key Chest");
        }
    }

    /// <summary>Sends <paramref name="eventName"/> (no parameters) for a chest that was opened.</summary>
    static EStorePurchase Reported(EStorePurchase result, string eventName)
    {
        if (result == EStorePurchase.Opened) AnalyticsEvents.Send(eventName);
        return result;
    }

    /// <summary>Opens a chest of <paramref name="type"/> at random for a price (the daily progress chests are free).</summary>
    public EStorePurchase Open(EChestType type, long coinCost, long keyCost, bool isDaily)
    {
        if (!ChestOpening.CanPay(wallet, coinCost, keyCost)) return EStorePurchase.CannotAfford;
        var chest = ChestOpening.PickRandom(pools.PoolOf(type), random);
        if (chest == null) return EStorePurchase.NoChest;
        var owned = new HashSet<MetaCardBaseSO>(wallet.metaCardList);
        if (!ChestOpening.Grant(chest, wallet, coinCost, keyCost, quests, isDaily, betweenGrantAndCharge: BetweenGrantAndCharge))
            return EStorePurchase.Failed;
        ChestOpened?.Invoke(type, chest, NewCards(owned));
        return EStorePurchase.Opened;
    }

    /// <summary>The level-end chest of <paramref name="level"/>, free.</summary>
    public EStorePurchase OpenLevelEnd(EChestType type, int level)
    {
        var chest = ChestOpening.PickForLevel(pools.PoolOf(type), level, pools.maxLevel);
        if (chest == null) return EStorePurchase.NoChest;
        var owned = new HashSet<MetaCardBaseSO>(wallet.metaCardList);
        if (!ChestOpening.Grant(chest, wallet, 0, 0, quests)) return EStorePurchase.Failed;
        ChestOpened?.Invoke(type, chest, NewCards(owned));
        return EStorePurchase.Opened;
    }

    List<MetaCardBaseSO> NewCards(HashSet<MetaCardBaseSO> ownedBefore) => wallet.metaCardList.Where(c => !ownedBefore.Contains(c)).ToList();
}

/// <summary>The store panel's offers, top to bottom.</summary>
public sealed class StoreOffersSO : DataAsset
{
    public List<StoreUIDataSO> offers = new();
}
