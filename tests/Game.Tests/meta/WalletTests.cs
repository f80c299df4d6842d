/*
 * Checks the player's wallet and cards: coin and key totals, card upgrades, equipping, and what
 * survives a save and reload. Most tests change meta.Wallet directly or through ChestOpening and
 * CardUpgrade, then compare balances, slots and card fields. Restart tests follow a fixed order:
 * change, meta.Restart, LoadData on the newly fetched wallet, then compare. The aircraft tests go
 * one step further and use Embark.CopyEquipped to see what an equipped card hands to the flight
 * record. RawEntry, at the end, writes stored entries that lack fields or name unknown cards.
 */
using Engine;
namespace Game.Tests.meta;

public class WalletTests : IDisposable
{
    readonly MetaFixture meta = new();

    public void Dispose() => meta.Dispose();

    /// <summary>
    /// Overspending is refused as a whole: 12 - 13 returns false and leaves 12. Overflow is
    /// accepted but capped: 4294967290 + 10 stops at 4294967295, so part of the gain is dropped.
    /// Coins and keys follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(12u, -5L, true, 7u)]
    [InlineData(12u, -12L, true, 0u)]
    [InlineData(12u, -13L, false, 12u)]
    [InlineData(4294967290u, 10L, true, 4294967295u)]
    [InlineData(0u, 0L, true, 0u)]
    public void Totals_never_wrap_below_zero_or_past_the_maximum(uint start, long delta, bool accepted, uint after)
    {
        var wallet = meta.Wallet;
        wallet.coins = start;
        wallet.keys = start;
        Assert.Equal(accepted, wallet.ChangeCointCount(delta));
        Assert.Equal(accepted, wallet.ChangeKeyCount(delta));
        Assert.Equal(after, wallet.coins);
        Assert.Equal(after, wallet.keys);
    }

    [Fact]
    public void A_change_of_zero_raises_no_event_and_a_payment_raises_the_new_total()
    {
        var wallet = meta.Wallet;
        wallet.coins = 12;
        var seen = new List<int>();
        Action<int> add = seen.Add;
        // The event is static, so the handler would outlive this test and hear changes made by
        // others if the finally block did not remove it.
        EventManager.OnMetaUICoinAmountChanged += add;
        try
        {
            // Only the middle call is heard, and with the new total 7 rather than the change of
            // -5. The last call asks for 13 when 7 are left, so it is refused and raises nothing.
            wallet.ChangeCointCount(0);
            wallet.ChangeCointCount(-5);
            wallet.ChangeCointCount(-13);
        }
        finally { EventManager.OnMetaUICoinAmountChanged -= add; }
        Assert.Equal(new[] { 7 }, seen);
    }

    [Fact]
    public void Upgrading_a_full_card_carries_the_excess_and_raises_its_values()
    {
        // Starts at level 1 with 12 of 10 progress. The upgrade uses 10 and carries 2 over, takes
        // the card to level 2, and sets both the next bar and the next cost to 3, so the new bar
        // is not the old one made longer.
        var card = new MetaCard_UnitSO
        {
            cardProgress = 12,
            cardMaxProgress = 10,
            cardUpgradeProgressOffset = 1,
            cardUpgradeProgressMultiplier = 1,
            cardUpgradeCostOffset = 1,
            cardUpgradeCostMultiplier = 1,
            unitHP = 100,
            unitDamage = 20,
        };
        Assert.True(card.CanUpgrade());
        // GetCalculatedAttributes is a preview: it returns the values after the upgrade, and the
        // check that unitHP is still 100 shows that it changes nothing.
        Assert.Equal((110, 30), card.GetCalculatedAttributes());
        Assert.Equal(100, card.unitHP);
        var upgrades = 0;
        card.OnCardUprade += () => upgrades++;
        card.UpgradeCard();
        Assert.Equal((2, 2, 3, 3, 110, 30, 1), (card.cardLevel, card.cardProgress, card.cardMaxProgress, card.cardUpgradeCost, card.unitHP, card.unitDamage, upgrades));
    }

    /// <summary>
    /// The bound is inclusive: 10 of 10 is enough.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void A_card_can_be_upgraded_once_its_progress_reaches_the_maximum(int progress, bool can) =>
        Assert.Equal(can, new MetaCard_UnitSO { cardProgress = progress, cardMaxProgress = 10 }.CanUpgrade());

    /// <summary>
    /// Each failing row breaks one condition: 40 coins are short of the cost of 50, and 9 progress
    /// is short of 10. CanUpgrade and TryUpgrade must agree, and a refused upgrade must leave both
    /// the level and the coins alone.
    /// </summary>
    [Theory]
    [InlineData(100u, 10, 10, true)]
    [InlineData(40u, 10, 10, false)]
    [InlineData(100u, 9, 10, false)]
    public void The_upgrade_needs_every_cost_coins_and_a_full_bar(uint coins, int progress, int max, bool upgraded)
    {
        var wallet = meta.Wallet;
        var card = meta.Card("Soldier");
        wallet.coins = coins;
        card.cardUpgradeCost = 50;
        card.cardProgress = progress;
        card.cardMaxProgress = max;
        Assert.Equal(upgraded, CardUpgrade.CanUpgrade(wallet, card));
        Assert.Equal(upgraded, CardUpgrade.TryUpgrade(wallet, card));
        Assert.Equal(upgraded ? 2 : 1, card.cardLevel);
        Assert.Equal(upgraded ? coins - 50 : coins, wallet.coins);
    }

    [Fact]
    public void Equipping_puts_a_card_in_one_slot_only_and_refuses_the_wrong_slot()
    {
        var wallet = meta.Wallet;
        var soldier = meta.Card("Soldier");
        var plane = meta.Card("Airplane");
        // Slot 1 takes the aircraft, while slots 0 and 2 take the soldier. Each of the three
        // refusals has its own cause: an aircraft in a unit slot, a unit in the aircraft slot, and
        // a card that is not owned.
        Assert.False(wallet.EquipMetaCard(plane, 0));
        Assert.False(wallet.EquipMetaCard(soldier, 1));
        Assert.False(wallet.EquipMetaCard(meta.Card("Tank"), 0)); // not owned
        Assert.True(wallet.EquipMetaCard(soldier, 0));
        // Equipping the soldier again moves it, so slot 0 is null in the final list instead of
        // holding a second copy.
        Assert.True(wallet.EquipMetaCard(soldier, 2));
        Assert.True(wallet.EquipMetaCard(plane, 1));
        Assert.Equal(new MetaCardBaseSO?[] { null, plane, soldier }, wallet.equippedCardsList);
    }

    [Fact]
    public void Wallet_cards_and_slots_survive_a_restart()
    {
        var wallet = meta.Wallet;
        // Gives enough coins for the upgrade below, which would otherwise depend on the starting
        // balance.
        wallet.ChangeCointCount(1000);
        // The grant of 12 progress both makes the tank owned and fills its bar. The upgrade then
        // leaves level 2 with 2 progress, the pair expected after the restart.
        ChestOpening.GrantCard(meta.Asset<ChestCardBaseSO>("assets/meta/chests/TankCard"), 12, wallet);
        Assert.True(CardUpgrade.TryUpgrade(wallet, meta.Card("Tank")));
        wallet.EquipMetaCard(meta.Card("Tank"), 2);
        wallet.EquipMetaCard(meta.Card("Airplane"), 1);
        // Read after the upgrade is paid for, so the reload must show the reduced total.
        var coins = wallet.coins;

        meta.Restart();
        var again = meta.Wallet;
        again.LoadData();
        Assert.Equal(coins, again.coins);
        Assert.Equal(new[] { "HAWK", "SOLDIER", "TANK" }, again.metaCardList.Select(c => c.cardName).Order());
        // Empty slots are written as "" so that the comparison covers position as well as content:
        // slot 0 was left empty.
        Assert.Equal(new[] { "", "HAWK", "TANK" }, again.equippedCardsList.Select(c => c?.cardName ?? ""));
        Assert.Equal((2, 2), (meta.Card("Tank").cardLevel, meta.Card("Tank").cardProgress));
    }

    [Fact]
    public void An_aircraft_cards_type_level_rises_with_its_card_level_and_comes_back_after_a_restart()
    {
        var wallet = meta.Wallet;
        var hawk = (MetaCard_AircraftSO)meta.Card("Airplane");
        // Holds the type level at card level 1, then one entry after each of nine upgrades, so
        // entry i belongs to card level i + 1.
        var seen = new List<int> { hawk.AircraftTypeLevel };
        for (var i = 0; i < 9; i++)
        {
            hawk.UpgradeCard();
            seen.Add(hawk.AircraftTypeLevel);
        }
        Assert.Equal(new[] { 1, 2, 2, 3, 3, 4, 4, 5, 5, 5 }, seen); // levels 1 to 10: up at 2, 4, 6, 8, then the top type
        wallet.EquipMetaCard(hawk, PlayerMetaData.AircraftSlot); // saves

        meta.Restart();
        meta.Wallet.LoadData();
        var again = (MetaCard_AircraftSO)meta.Card("Airplane");
        Assert.Equal((10, 5), (again.cardLevel, again.AircraftTypeLevel));
        // Starts from a blank record, so the type level 5 must have been copied from the equipped
        // card.
        var record = new AircraftProgress();
        Embark.CopyEquipped(meta.Wallet, record, null);
        Assert.Equal(5, record.aircraftTypeLevel);
    }

    /// <summary>
    /// The line looks one level ahead. At card level 1 the next level, 2, is in the list, so type 2
    /// is announced. At level 2 the next level, 3, is not, so only the current type is shown. At
    /// level 8 all four thresholds are reached, giving 1 + 4 = type 5.
    /// </summary>
    [Theory]
    [InlineData(1, "TYPE 1, NEXT LEVEL: NEW TYPE 2")]
    [InlineData(2, "TYPE 2")]
    [InlineData(8, "TYPE 5")]
    public void The_upgrade_pop_up_tells_when_the_next_level_brings_a_new_type(int level, string line) =>
        Assert.Equal(line, MetaScreen.TypeLine(new MetaCard_AircraftSO { cardLevel = level, typeLevelUpCardLevels = [2, 4, 6, 8] }));

    /// <summary>The aircraft flown before any card is equipped, and its type data at type level 1.</summary>
    AircraftProgress DefaultAircraft => meta.Asset<AircraftProgress>("assets/progress/EmbarkedAircraft");

    [Theory]
    [InlineData("Airplane")]
    [InlineData("Chopper")]
    public void Equipping_an_aircraft_card_never_flies_less_than_the_default_aircraft(string name)
    {
        var card = (MetaCard_AircraftSO)meta.Card(name);
        // Equipping refuses cards that are not owned, and the chopper is not among the starting
        // cards, so the card is granted first.
        ChestOpening.GrantCard(new ChestCard_UnitSO { metaCardDataSO = card }, 1, meta.Wallet);
        Assert.True(meta.Wallet.EquipMetaCard(card, PlayerMetaData.AircraftSlot));
        var basic = DefaultAircraft;
        // The health floor comes from the type 1 data of the default aircraft's own kind, even
        // when the card under test is of the other kind.
        var typeHealth = meta.Session.Content.GetAsset<AircraftTypeDataSO>(
            basic.aircraftType == EAircraftType.EAT_Chopper ? "assets/aircraft/ChopperType1" : "assets/aircraft/AirplaneType1").health;
        var record = new AircraftProgress();
        Embark.CopyEquipped(meta.Wallet, record, null);
        Assert.True(record.weaponCount >= basic.weaponCount, $"guns {record.weaponCount} < {basic.weaponCount}");
        Assert.True(record.missileCount >= basic.missileCount, $"missile points {record.missileCount} < {basic.missileCount}");
        Assert.True(record.uavTypes.Count >= basic.uavTypes.Count, $"drones {record.uavTypes.Count} < {basic.uavTypes.Count}");
        Assert.True(record.health >= typeHealth, $"health {record.health} < {typeHealth}");
        Assert.True(record.aircraftTypeLevel >= basic.aircraftTypeLevel);
    }

    /// <summary>
    /// Thresholds must rise strictly, so in 2, 2 the entry at index 1 is named. The first must be
    /// above the starting card level 1, so a leading 1 is named at index 0. Starting at type 2,
    /// four thresholds would reach type 6, past the top type 5, and then the list as a whole is
    /// named.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 2, 2 }, "typeLevelUpCardLevels[1]")]
    [InlineData(1, new[] { 1 }, "typeLevelUpCardLevels[0]")]
    [InlineData(2, new[] { 2, 3, 4, 5 }, "typeLevelUpCardLevels")]
    public void A_type_level_list_out_of_order_or_past_the_top_type_is_named(int typeLevel, int[] levels, string at)
    {
        var card = new MetaCard_AircraftSO
        {
            cardType = EMetaCardType.EMCT_Aircraft,
            cardName = "X",
            aircraftType = EAircraftType.EAT_AirPlane,
            aircraftTypeLevel = typeLevel,
            typeLevelUpCardLevels = levels.ToList(),
        };
        var error = Assert.Throws<ContentError>(() => card.CheckContent(new Engine.Content.ContentCheck("cards/X.json", "$")));
        Assert.Equal("$." + at, error.JsonPath);
    }

    [Fact]
    public void A_stored_wallet_with_unknown_cards_or_a_short_slot_list_loads_what_it_can()
    {
        var store = meta.Session.Storage.Objects;
        // The entry has no keys field, names one card that does not exist, and lists two slots
        // instead of three. The load must keep the default for the first, skip the second and fill
        // up the third with empty slots.
        var old = new RawEntry(("coins", 30u), ("cards", new[] { "assets/meta/cards/Soldier", "assets/meta/cards/Removed" }),
            ("equipped", new[] { "assets/meta/cards/Removed", "" }));
        store.Save("PlayerMetaData", old);
        var wallet = meta.Wallet;
        wallet.LoadData();
        Assert.Equal(30u, wallet.coins);
        Assert.Equal(1u, wallet.keys); // the field was missing: the authored default stays
        Assert.Equal(new[] { "SOLDIER" }, wallet.metaCardList.Select(c => c.cardName));
        Assert.Equal(3, wallet.equippedCardsList.Count);
        Assert.All(wallet.equippedCardsList, Assert.Null);
    }
}

/// <summary>A stored entry written field by field, as an older build might have left it.</summary>
sealed class RawEntry(params (string Field, object Value)[] fields) : IStoredObject
{
    public void WriteFields(StoreWriter w)
    {
        foreach (var (field, value) in fields)
        {
            // Fields hold plain objects, so the pattern match restores the static type that
            // selects the right Write overload. A value of a type without a case is not written,
            // so a new kind of field needs a case here.
            switch (value)
            {
                case uint u: w.Write(field, u); break;
                case int i: w.Write(field, i); break;
                case string s: w.Write(field, s); break;
                case string[] list: w.Write(field, list); break;
                case int[] ints: w.Write(field, ints); break;
            }
        }
    }

    /// <summary>
    /// Empty because this entry is only ever written; the wallet reads the stored fields back
    /// through its own code.
    /// </summary>
    public void ReadFields(StoreReader r) { }
}
