using Engine;

/// <summary>
/// Picks the chest to open and grants it. The chest is chosen before anything is charged; the grant, the
/// price and the quest counters are applied together and committed in one store batch. If that step
/// fails, the wallet, the cards and the counters return to what they were, so a price is never taken
/// without its chest nor a chest given without its price.
/// </summary>
public static class ChestOpening
{
    /// <summary>
    /// Shuffles the pool as the store always has: each position i swaps with one drawn from i + 1 on,
    /// never itself, so with two or more chests the pool's first is never the one opened at random.
    /// </summary>
    public static void ShuffleList<T>(List<T> list, Random random)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = random.Next(i + 1, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The chest a random opening of <paramref name="pool"/> gives.</summary>
    public static ChestData? PickRandom(MetaChestDataSO? pool, Random random)
    {
        if (pool == null || pool.chestData.Count == 0) return null;
        var shuffled = new List<ChestData>(pool.chestData);
        ShuffleList(shuffled, random);
        return shuffled[0];
    }

    /// <summary>The level-end chest of <paramref name="level"/>: entry level − 1, held within the pool (and the cap).</summary>
    public static ChestData? PickForLevel(MetaChestDataSO? pool, int level, int maxLevel)
    {
        if (pool == null || pool.chestData.Count == 0) return null;
        var index = Math.Clamp(Math.Min(level, maxLevel) - 1, 0, pool.chestData.Count - 1);
        return pool.chestData[index];
    }

    /// <summary>Whether granting <paramref name="chest"/> and paying <paramref name="coinCost"/> and <paramref name="keyCost"/> fits the wallet.</summary>
    public static bool CanPay(PlayerMetaData wallet, long coinCost, long keyCost) =>
        wallet.CanChangeCoins(-coinCost) && wallet.CanChangeKeys(-keyCost);

    /// <summary>
    /// Grants every card of <paramref name="chest"/>, takes the price and counts the quests, all in one
    /// batch. False (and nothing changed) when the price is not covered or the step failed.
    /// <paramref name="betweenGrantAndCharge"/> is a seam for tests that fail the step half-way.
    /// </summary>
    public static bool Grant(ChestData chest, PlayerMetaData wallet, long coinCost = 0, long keyCost = 0,
        DailyQuestMetaData? quests = null, bool isDailyChest = false, IObjectStore? store = null, Action? betweenGrantAndCharge = null)
    {
        if (coinCost < 0 || keyCost < 0 || !CanPay(wallet, coinCost, keyCost)) return false;
        store ??= wallet.Library?.Services?.GetService(typeof(IObjectStore)) as IObjectStore;
        var before = MetaSnapshot.Take(wallet, quests);
        var batch = store?.BeginBatch();
        try
        {
            foreach (var entry in chest.chestCards) GrantCard(entry.card, entry.Amount, wallet);
            betweenGrantAndCharge?.Invoke();
            if (!wallet.ChangeCointCount(-coinCost) || !wallet.ChangeKeyCount(-keyCost))
                throw new InvalidOperationException("the chest's price no longer fits the wallet");
            if (quests != null)
            {
                quests.IncreasePropertyByType(DailyQuestMetaData.OpenedChest, 1, true, false);
                if (isDailyChest) quests.IncreasePropertyByType(DailyQuestMetaData.CollectDailyChest, 1, true, false);
            }
            if (store != null)
            {
                wallet.WriteInto(store);
                if (quests != null) store.Save(quests.Name, quests);
            }
            batch?.Commit();
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or ChestStepFailedException)
        {
            batch?.Dispose();
            before.Restore();
            Log.Warning($"Opening a chest failed ({e.Message}); nothing was granted or charged.");
            return false;
        }
        finally
        {
            batch?.Dispose();
        }
    }

    /// <summary>Grants one chest card: coins, keys, or progress on a meta card (owned from its first card).</summary>
    public static void GrantCard(ChestCardBaseSO? card, int amount, PlayerMetaData wallet)
    {
        if (card == null || amount <= 0) return;
        switch (card)
        {
            case ChestCard_CoinSO: wallet.ChangeCointCount(amount); break;
            case ChestCard_KeySO: wallet.ChangeKeyCount(amount); break;
            case ChestCard_UnitSO { metaCardDataSO: { } meta }:
                if (meta.bIsUnlocked && wallet.metaCardList.Contains(meta))
                {
                    meta.CardProgress = (int)Math.Min(int.MaxValue, (long)meta.cardProgress + amount);
                }
                else
                {
                    meta.bIsUnlocked = true;
                    meta.CardProgress = (int)Math.Min(int.MaxValue, (long)meta.cardProgress + amount);
                    wallet.AddMetaCard(meta);
                }
                break;
        }
    }
}

/// <summary>Thrown by a test seam to fail a chest step half-way.</summary>
public sealed class ChestStepFailedException(string message) : Exception(message);

/// <summary>The in-memory wallet, cards and quest counters, to put back when a step fails half-way.</summary>
sealed class MetaSnapshot
{
    readonly PlayerMetaData wallet;
    readonly uint coins, keys;
    readonly List<MetaCardBaseSO> owned;
    readonly List<MetaCardBaseSO?> equipped;
    readonly List<MetaCardBaseSO> all;
    readonly List<(MetaCardBaseSO Card, int Level, int Progress, int Max, int Cost, bool Unlocked, int Hp, int Damage)> cards = new();
    readonly DailyQuestMetaData? quests;
    readonly DailyQuestMetaData.State? questState;

    MetaSnapshot(PlayerMetaData wallet, DailyQuestMetaData? quests)
    {
        this.wallet = wallet;
        coins = wallet.coins;
        keys = wallet.keys;
        owned = new(wallet.metaCardList);
        equipped = new(wallet.equippedCardsList);
        all = new(wallet.allCards);
        foreach (var c in wallet.allCards)
            cards.Add((c, c.cardLevel, c.cardProgress, c.cardMaxProgress, c.cardUpgradeCost, c.bIsUnlocked, c.unitHP, c.unitDamage));
        this.quests = quests;
        questState = quests?.Capture();
    }

    public static MetaSnapshot Take(PlayerMetaData wallet, DailyQuestMetaData? quests = null) => new(wallet, quests);

    public void Restore()
    {
        foreach (var (card, level, progress, max, cost, unlocked, hp, damage) in cards)
        {
            card.cardLevel = level;
            card.cardMaxProgress = max;
            card.cardUpgradeCost = cost;
            card.bIsUnlocked = unlocked;
            card.unitHP = hp;
            card.unitDamage = damage;
            card.CardProgress = progress;
        }
        wallet.metaCardList.Clear();
        wallet.metaCardList.AddRange(owned);
        wallet.equippedCardsList.Clear();
        wallet.equippedCardsList.AddRange(equipped);
        wallet.allCards.Clear();
        wallet.allCards.AddRange(all);
        wallet.ChangeCointCount((long)coins - wallet.coins);
        wallet.ChangeKeyCount((long)keys - wallet.keys);
        if (quests != null && questState != null) quests.Restore(questState);
    }
}
