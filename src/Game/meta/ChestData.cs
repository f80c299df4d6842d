using Engine;
using Engine.Content;

public enum EChestType
{
    ECT_Common1 = 0,
    ECT_Common2 = 1,
    ECT_Common3 = 2,
    ECT_Rare1 = 3,
    ECT_Rare2 = 4,
    ECT_Rare3 = 5,
    ECT_Epic1 = 6,
    ECT_NONE = 7,
}

public enum EChestCardType
{
    ECCT_None = 0,
    ECCT_Unit = 1,
    ECCT_Coin = 2,
    ECCT_Key = 3,
}

/// <summary>What one chest card grants: progress on a meta card, coins or keys.</summary>
public abstract class ChestCardBaseSO : DataAsset, IContentChecked
{
    public EChestCardType cardType = EChestCardType.ECCT_None;
    public int increaseAmount = 1;
    public string backgroundIcon = "";

    public EChestCardType CardType => cardType;
    public int IncreaseAmount { get => increaseAmount; set => increaseAmount = value; }
    public string BackgroundIcon => backgroundIcon;

    public abstract string DisplayName { get; }
    public abstract string DisplayIcon { get; }

    public virtual void CheckContent(ContentCheck check)
    {
        if (increaseAmount < 0) check.Fail("increaseAmount", "expected 0 or more");
    }
}

public sealed class ChestCard_UnitSO : ChestCardBaseSO
{
    public MetaCardBaseSO? metaCardDataSO;

    public MetaCardBaseSO? MetaCardDataSO => metaCardDataSO;
    public override string DisplayName => metaCardDataSO?.cardName ?? "";
    public override string DisplayIcon => metaCardDataSO?.cardIcon ?? "";

    public override void CheckContent(ContentCheck check)
    {
        base.CheckContent(check);
        if (metaCardDataSO == null) check.Fail("metaCardDataSO", "expected a meta card");
    }
}

public sealed class ChestCard_CoinSO : ChestCardBaseSO
{
    public string cardIcon = "coin";
    public string cardName = "COINS";

    public override string DisplayName => cardName;
    public override string DisplayIcon => cardIcon;
}

public sealed class ChestCard_KeySO : ChestCardBaseSO
{
    public string cardIcon = "key";
    public string cardName = "KEYS";

    public override string DisplayName => cardName;
    public override string DisplayIcon => cardIcon;
}

/// <summary>One entry of a chest: an amount of one chest card.</summary>
public sealed class ChestBigData
{
    public int cardValue = -1;
    public ChestCardBaseSO? card;

    /// <summary>The amount granted: an explicit value, or the card's own amount for −1.</summary>
    public int Amount => cardValue == -1 ? card?.increaseAmount ?? 0 : cardValue;
}

/// <summary>One chest's contents, in reveal order.</summary>
public sealed class ChestData
{
    public List<ChestBigData> chestCards = new();
}

/// <summary>A pool of chests of one kind.</summary>
public sealed class MetaChestDataSO : DataAsset, IContentChecked
{
    public List<ChestData> chestData = new();

    public List<ChestData> ChestData => chestData;

    public void CheckContent(ContentCheck check)
    {
        if (chestData.Count == 0) check.Fail("chestData", "expected at least one chest");
        for (var i = 0; i < chestData.Count; i++)
        {
            if (chestData[i].chestCards.Count == 0)
                check.FailAt($"chestData[{i}].chestCards", "chestCards", "expected at least one card");
            for (var j = 0; j < chestData[i].chestCards.Count; j++)
            {
                var entry = chestData[i].chestCards[j];
                if (entry.card == null) check.FailAt($"chestData[{i}].chestCards[{j}].card", "card", "expected a chest card");
                if (entry.cardValue < -1) check.FailAt($"chestData[{i}].chestCards[{j}].cardValue", "cardValue", "expected −1 (the card's own amount) or more");
            }
        }
    }
}

/// <summary>The chest pools by chest type, and the pool of the level-end chest (one chest per level).</summary>
public sealed class ChestPoolsSO : DataAsset, IContentChecked
{
    public List<ChestPool> pools = new();
    /// <summary>The level-end chest of level n is entry n − 1 of its pool; levels past the cap take the last entry.</summary>
    public int maxLevel = 25;

    public void CheckContent(ContentCheck check)
    {
        if (maxLevel < 1) check.Fail("maxLevel", "expected 1 or more");
        for (var i = 0; i < pools.Count; i++)
            if (pools[i].dataSO == null) check.FailAt($"pools[{i}].dataSO", "dataSO", "expected a chest pool");
    }

    public MetaChestDataSO? PoolOf(EChestType type)
    {
        foreach (var pool in pools)
            if (pool.type == type) return pool.dataSO;
        return null;
    }
}

public sealed class ChestPool
{
    public EChestType type = EChestType.ECT_NONE;
    public MetaChestDataSO? dataSO;
}
