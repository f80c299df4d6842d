/*
 * Drives chest buying and opening against the wallet, pools and quests that a MetaFixture
 * supplies. Purchases go through MetaStore.Buy, which returns an outcome and raises ChestOpened,
 * while other tests call ChestOpening directly to check the grant and the choice of chest. The
 * rule behind most cases is that grant, charge and save stand or fall together, so the tests
 * compare balances, owned cards and the quest counter before and after. Where the saved state
 * matters, meta.Restart is followed by LoadData and the reloaded objects are read instead of the
 * old ones.
 */
namespace Game.Tests.meta;

public class StoreTests : IDisposable
{
    readonly MetaFixture meta = new();

    public void Dispose() => meta.Dispose();

    /// <summary>
    /// Builds a new store on each call, so anything that carries over between two calls has to live
    /// in the wallet, pools or quests. The fixed seed makes a random chest draw repeatable.
    /// </summary>
    MetaStore Store(int seed = 1) => new(meta.Wallet, meta.Pools, meta.Quests, new Random(seed));

    /// <summary>
    /// The rows sit on both sides of each price: 99 coins are refused and 100 accepted, 1 key is
    /// refused and 2 accepted. The KeyChest row with 500 coins shows that coins do not stand in for
    /// keys, and the daily chest opens with nothing in the wallet.
    /// </summary>
    [Theory]
    [InlineData("CoinChest", 99u, 5u, EStorePurchase.CannotAfford)]
    [InlineData("CoinChest", 100u, 5u, EStorePurchase.Opened)]
    [InlineData("KeyChest", 500u, 1u, EStorePurchase.CannotAfford)]
    [InlineData("KeyChest", 0u, 2u, EStorePurchase.Opened)]
    [InlineData("PremiumChest", 5000u, 50u, EStorePurchase.Unavailable)]
    [InlineData("DailyChest", 0u, 0u, EStorePurchase.Opened)]
    public void Each_offer_kind_is_bought_or_refused_with_grant_and_charge_together(string offerName, uint coins, uint keys, EStorePurchase expected)
    {
        var wallet = meta.Wallet;
        wallet.coins = coins;
        wallet.keys = keys;
        var offer = meta.Offer(offerName);
        var store = Store();
        // Stays null unless ChestOpened fires, so it proves that a refusal opened nothing and
        // gives the drawn contents after a success.
        ChestData? opened = null;
        store.ChestOpened += (_, chest, _) => opened = chest;

        Assert.Equal(expected, store.Buy(offer));

        if (expected != EStorePurchase.Opened)
        {
            Assert.Null(opened);
            Assert.Equal((coins, keys), (wallet.coins, wallet.keys));
            return;
        }
        // The sums are long, so the expected balance is worked out in signed arithmetic and cannot
        // wrap in uint. With 100 coins, a price of 100 and 30 granted coins, the wallet must hold
        // 30.
        long grantedCoins = opened!.chestCards.Where(c => c.card is ChestCard_CoinSO).Sum(c => c.Amount);
        long grantedKeys = opened.chestCards.Where(c => c.card is ChestCard_KeySO).Sum(c => c.Amount);
        long price = offer.bIsDailyReward ? 0 : offer.WholeCost;
        bool coinPrice = offer.costType == StoreUIDataSO.ECostType.ECT_Coin && !offer.bIsDailyReward;
        Assert.Equal(coins + grantedCoins - (coinPrice ? price : 0), wallet.coins);
        // No daily check is needed here, because price is already 0 for a daily reward.
        Assert.Equal(keys + grantedKeys - (offer.costType == StoreUIDataSO.ECostType.ECT_Key ? price : 0), wallet.keys);
        Assert.Equal(1, meta.Quests.GetPropertyByType(DailyQuestMetaData.OpenedChest));
    }

    [Fact]
    public void The_daily_chest_opens_once_a_day_and_stays_used_after_a_restart()
    {
        // Each purchase uses its own store, so the second refusal can only come from state kept
        // outside the store. After the restart only the quest data is loaded before the third try,
        // which ties the used mark to that data.
        Assert.Equal(EStorePurchase.Opened, Store().Buy(meta.Offer("DailyChest")));
        Assert.Equal(EStorePurchase.UsedToday, Store().Buy(meta.Offer("DailyChest")));
        meta.Restart();
        meta.Quests.LoadData();
        Assert.Equal(EStorePurchase.UsedToday, Store().Buy(meta.Offer("DailyChest")));
    }

    [Fact]
    public void An_ad_offer_grants_only_for_a_watched_ad()
    {
        var wallet = meta.Wallet;
        var store = Store();
        var opened = 0;
        store.ChestOpened += (_, _, _) => opened++;
        // The callback runs inside Buy, yet both calls return WaitingForAd. Whether the ad was
        // watched therefore shows only in ChestOpened: done(false) leaves the count at 0 and
        // done(true) brings it to 1.
        Assert.Equal(EStorePurchase.WaitingForAd, store.Buy(meta.Offer("AdChest"), done => done(false)));
        Assert.Equal(0, opened);
        Assert.Equal(EStorePurchase.WaitingForAd, store.Buy(meta.Offer("AdChest"), done => done(true)));
        Assert.Equal(1, opened);
    }

    [Fact]
    public void A_fault_between_grant_and_charge_leaves_neither_in_memory_nor_on_disk()
    {
        var wallet = meta.Wallet;
        wallet.coins = 100;
        // Puts 100 coins on disk first, so the reload at the end has a known state to compare
        // with.
        wallet.WriteData();
        var store = Store();
        // The exception strikes when the chest is granted but not yet paid for. Buy must turn it
        // into Failed and undo the grant in memory, which the card count, the soldier's progress
        // and the quest counter below confirm.
        store.BetweenGrantAndCharge = () => throw new ChestStepFailedException("injected");
        var ownedBefore = wallet.metaCardList.Count;
        var soldier = meta.Card("Soldier").cardProgress;

        Assert.Equal(EStorePurchase.Failed, store.Buy(meta.Offer("CoinChest")));

        Assert.Equal(100u, wallet.coins);
        Assert.Equal(ownedBefore, wallet.metaCardList.Count);
        Assert.Equal(soldier, meta.Card("Soldier").cardProgress);
        Assert.Equal(0, meta.Quests.GetPropertyByType(DailyQuestMetaData.OpenedChest));
        meta.Restart();
        meta.Wallet.LoadData();
        Assert.Equal(100u, meta.Wallet.coins);
    }

    [Fact]
    public void A_store_that_fails_mid_write_leaves_the_wallet_as_it_was()
    {
        var wallet = meta.Wallet;
        wallet.coins = 100;
        // The failure comes after two saves have gone through, so a grant that kept its earlier
        // writes would leave a PlayerMetaData entry in the underlying store.
        var failing = new FailingObjectStore(meta.Session.Storage.Objects) { SavesBeforeFailing = 2 };
        var chest = meta.Pools.PoolOf(EChestType.ECT_Common2)!.chestData[0];
        Assert.False(ChestOpening.Grant(chest, wallet, 100, 0, meta.Quests, store: failing));
        Assert.Equal(100u, wallet.coins);
        Assert.False(meta.Session.Storage.Objects.HasKey("PlayerMetaData"));
    }

    [Fact]
    public void A_new_card_from_a_chest_is_owned_with_its_progress_and_saved_before_any_reveal()
    {
        var wallet = meta.Wallet;
        var tank = meta.Card("Tank");
        // A cardValue of -1 on the key entry still gives one key, as the expected keys + 1 shows.
        var chest = new ChestData
        {
            chestCards = {
            new ChestBigData { card = meta.Asset<ChestCardBaseSO>("assets/meta/chests/TankCard"), cardValue = 3 },
            new ChestBigData { card = meta.Asset<ChestCardBaseSO>("assets/meta/chests/Coin"), cardValue = 50 },
            new ChestBigData { card = meta.Asset<ChestCardBaseSO>("assets/meta/chests/Key"), cardValue = -1 } }
        };
        var coins = wallet.coins;
        var keys = wallet.keys;
        Assert.True(ChestOpening.Grant(chest, wallet));
        Assert.True(tank.bIsUnlocked);
        Assert.Equal(3, tank.cardProgress);
        Assert.Contains(tank, wallet.metaCardList);
        Assert.Equal((coins + 50, keys + 1), (wallet.coins, wallet.keys));
        // Nothing here calls WriteData, so finding the tank again after the reload proves that
        // Grant saves by itself.
        meta.Restart();
        meta.Wallet.LoadData();
        Assert.Contains(meta.Card("Tank"), meta.Wallet.metaCardList);
        Assert.Equal(3, meta.Card("Tank").cardProgress);
    }

    [Fact]
    public void A_random_pool_never_opens_its_first_chest_and_a_seed_repeats_the_draw()
    {
        var pool = meta.Pools.PoolOf(EChestType.ECT_Common1)!;
        // Records the index drawn for each of 200 seeds. Index 0 must be missing while 1 and 2
        // both occur, and running the same seeds again must give the same list.
        var draws = Enumerable.Range(0, 200).Select(seed => pool.chestData.IndexOf(ChestOpening.PickRandom(pool, new Random(seed))!)).ToList();
        Assert.DoesNotContain(0, draws);
        Assert.Contains(1, draws);
        Assert.Contains(2, draws);
        Assert.Equal(draws, Enumerable.Range(0, 200).Select(seed => pool.chestData.IndexOf(ChestOpening.PickRandom(pool, new Random(seed))!)));
        // With one chest in the pool there is nothing else to draw, so the first chest is returned
        // after all.
        var single = new MetaChestDataSO { chestData = { pool.chestData[0] } };
        Assert.Same(pool.chestData[0], ChestOpening.PickRandom(single, new Random(3)));
    }

    /// <summary>
    /// The index is level - 1 held between 0 and the last chest: level 4 gives 3, level 0 gives 0,
    /// and level 40 gives 24.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    [InlineData(25, 24)]
    [InlineData(40, 24)]  // past the cap: still a chest, the last
    [InlineData(0, 0)]
    public void The_level_end_chest_is_picked_by_level_within_the_pool(int level, int index)
    {
        var pool = meta.Pools.PoolOf(EChestType.ECT_Epic1)!;
        Assert.Same(pool.chestData[index], ChestOpening.PickForLevel(pool, level, meta.Pools.maxLevel));
    }

    [Fact]
    public void The_level_end_table_has_a_chest_for_every_level_to_the_cap_with_rising_coins_and_cards_taking_turns()
    {
        var table = meta.Pools.PoolOf(EChestType.ECT_Epic1)!.chestData;
        Assert.Equal(meta.Pools.maxLevel, table.Count);
        int Coins(ChestData c) => c.chestCards.Where(e => e.card is ChestCard_CoinSO).Sum(e => e.Amount);
        // Names are sorted before joining, so two chests with the same cards in another order
        // count as equal and fail the check on neighbours.
        string Cards(ChestData c) => string.Join(",", c.chestCards.Select(e => e.card).OfType<ChestCard_UnitSO>().Select(u => u.DisplayName).Order());
        for (var i = 1; i < table.Count; i++)
        {
            // Index i holds the chest for level i + 1, hence the shifted numbers in the message.
            // Equal coins fail too, since the rise must be strict.
            Assert.True(Coins(table[i]) > Coins(table[i - 1]), $"level {i + 1} gives {Coins(table[i])} coins, level {i} {Coins(table[i - 1])}");
            Assert.NotEqual(Cards(table[i - 1]), Cards(table[i]));
        }
        // Every card a chest can give turns up, and keys come more than once.
        var given = table.SelectMany(c => c.chestCards).Select(e => e.card).OfType<ChestCard_UnitSO>().Select(u => u.DisplayName).Distinct();
        Assert.Equal(meta.Wallet.allCards.Select(c => c.cardName).Order(), given.Order());
        Assert.True(table.Count(c => c.chestCards.Any(e => e.card is ChestCard_KeySO)) >= 5);
    }

    [Fact]
    public void Opening_past_the_level_cap_still_opens_store_chests()
    {
        meta.Wallet.coins = 100;
        Assert.Equal(EStorePurchase.Opened, Store().Buy(meta.Offer("CoinChest")));
        // Level 30 lies past the cap of 25 chests, and the opening must still succeed.
        Assert.Equal(EStorePurchase.Opened, Store().OpenLevelEnd(EChestType.ECT_Epic1, 30));
    }
}
