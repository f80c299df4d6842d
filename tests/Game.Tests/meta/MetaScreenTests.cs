/*
 * Plays the meta scene's panels through scripted pointer, key and pad input, and checks the
 * wallet, the slots and the open panel afterwards. StartMeta has to come first, since the screen
 * and its wallet are reached through the running scene's instance. The helpers then open a panel,
 * run a few frames so that it is laid out, and aim at the centre of an element's rectangle. Tests
 * that check saving quit the run and call StartMeta again on the same GameRun. A second class
 * checks the command-line option that names a panel.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.meta;

/// <summary>The meta scene's panels driven by the pointer, as a player uses them.</summary>
public class MetaScreenTests : IDisposable
{
    readonly GameRun run = new();
    /// <summary>
    /// Serves every session a test starts, because StartMeta hands the same input to each new one.
    /// </summary>
    readonly ScriptedInput input = new();

    public void Dispose() => run.Dispose();

    MetaScreen Screen => MetaScreen.instance!;
    PlayerMetaData Wallet => Screen.playerMetaDataSO!;

    void StartMeta()
    {
        run.Start(new GameOptions { Headless = true, Scene = 2 }, input);
        // The load panel (with the embark button) shows once the map's intro is over.
        Assert.True(run.RunUntil(() => OverworldManager.IsLoaded, 3f));
        Assert.NotNull(MetaScreen.instance);
    }

    /// <summary>
    /// The rectangle is read at the moment of the call, so the element must already be laid out,
    /// and a point taken before a panel changes may no longer hit it.
    /// </summary>
    static Vector2 Centre(UiElement e)
    {
        var r = e.GetComponent<UiRect>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>
    /// Holds the press for two frames, then moves in six equal steps of a frame each, so the drag
    /// sees the pointer travel. The last step is 6/6, which puts the release exactly on the target;
    /// three more frames let the drop take effect.
    /// </summary>
    void Drag(Vector2 from, Vector2 to)
    {
        input.Press(from);
        run.Run(2 * GameRun.Frame);
        for (var i = 1; i <= 6; i++)
        {
            input.Pointer = Vector2.Lerp(from, to, i / 6f);
            run.Run(GameRun.Frame);
        }
        input.Release();
        run.Run(3 * GameRun.Frame);
    }

    void Tap(UiElement e)
    {
        input.Tap(Centre(e));
        run.Run(3 * GameRun.Frame);
    }

    /// <summary>
    /// Looks the view up by card name on each call, because equipping can reorder the list. It
    /// throws if the player has no such card on show.
    /// </summary>
    UiDraggable View(string name) => Screen.CardViews.First(v => v.Card.cardName == name).View;

    /// <summary>
    /// The two frames give the cards their rectangles, which Centre needs.
    /// </summary>
    void OpenInventory()
    {
        Screen.Show(EMetaPanel.Inventory);
        run.Run(2 * GameRun.Frame);
    }

    [Fact]
    public void Cards_are_equipped_swapped_and_unequipped_by_drag_and_drop()
    {
        StartMeta();
        // With TANK granted the panel shows three cards, one for each slot.
        ChestOpening.GrantCard(run.Session.Content.GetAsset<ChestCardBaseSO>("assets/meta/chests/TankCard"), 3, Wallet);
        OpenInventory();
        Assert.Equal("HAWK", Screen.CardViews[0].Card.cardName); // aircraft first

        Drag(Centre(View("HAWK")), Centre(Screen.SlotTarget(0)!));          // an aircraft does not fit a unit slot
        // The refused drop must leave no trace; it also shows that a new wallet starts with empty
        // slots.
        Assert.All(Wallet.equippedCardsList, Assert.Null);
        Drag(Centre(View("HAWK")), Centre(Screen.SlotTarget(1)!));
        Drag(Centre(View("SOLDIER")), Centre(Screen.SlotTarget(0)!));
        Drag(Centre(View("TANK")), Centre(Screen.SlotTarget(2)!));
        Assert.Equal(new[] { "SOLDIER", "HAWK", "TANK" }, Wallet.equippedCardsList.Select(c => c?.cardName));
        Assert.Equal(new[] { "HAWK", "SOLDIER", "TANK" }, Screen.CardViews.Select(v => v.Card.cardName)); // equipped first

        Drag(Centre(Screen.SlotViews[0]!), Centre(Screen.SlotTarget(2)!));   // slot to slot swaps
        Assert.Equal(new[] { "TANK", "HAWK", "SOLDIER" }, Wallet.equippedCardsList.Select(c => c?.cardName));
        Drag(Centre(Screen.SlotViews[2]!), Centre(Screen.CardViews[^1].View)); // back onto the grid unequips
        // An emptied slot stays in the list as null, so the others keep their positions.
        Assert.Equal(new[] { "TANK", "HAWK", null }, Wallet.equippedCardsList.Select(c => c?.cardName));
    }

    [Fact]
    public void Equip_buttons_put_the_aircraft_in_the_middle_and_unit_cards_left_and_right_in_turn()
    {
        StartMeta();
        foreach (var name in new[] { "TankCard", "FlameCard" })
            ChestOpening.GrantCard(run.Session.Content.GetAsset<ChestCardBaseSO>("assets/meta/chests/" + name), 3, Wallet);
        OpenInventory();
        // Fetches the button anew for each use, so a check after a tap sees the panel's present
        // buttons.
        UiButton Equip(string card) => Screen.EquipButtons.First(e => e.Card.cardName == card).Button;

        Tap(Equip("SOLDIER"));
        Assert.Equal(EMetaPanel.Inventory, Screen.OpenPanel); // the button equips, it does not open the upgrade
        Tap(Equip("TANK"));
        // The aircraft takes slot 1 and leaves the turn of the unit cards alone: SOLDIER went to
        // slot 0 and TANK to slot 2, so the next unit card goes to slot 0 again.
        Tap(Equip("HAWK"));
        Assert.Equal(new[] { "SOLDIER", "HAWK", "TANK" }, Wallet.equippedCardsList.Select(c => c?.cardName));
        Assert.False(Equip("SOLDIER").interactable);

        Tap(Equip("FLAME"));                                   // back to the left slot, replacing the first
        Assert.Equal(new[] { "FLAME", "HAWK", "TANK" }, Wallet.equippedCardsList.Select(c => c?.cardName));
        // Being replaced frees SOLDIER, so its button works again, while the newly equipped FLAME
        // has its button shut.
        Assert.True(Equip("SOLDIER").interactable);
        Assert.False(Equip("FLAME").interactable);
    }

    [Fact]
    public void The_upgrade_button_is_shut_until_every_cost_is_met()
    {
        StartMeta();
        // The first upgrade costs 10 cards and 50 coins. The test meets one cost at a time, so the
        // button must check both.
        var soldier = Wallet.metaCardList.First(c => c.cardName == "SOLDIER");
        OpenInventory();
        Tap(View("SOLDIER"));
        Assert.Equal(EMetaPanel.Upgrade, Screen.OpenPanel);
        Assert.False(Screen.UpgradeButton!.interactable);  // 0 of 10 cards
        soldier.CardProgress = 10;
        Wallet.coins = 40;
        // The values are set directly on the wallet and card, so the panel is shown again to read
        // them.
        Screen.ShowUpgrade(soldier);
        Assert.False(Screen.UpgradeButton!.interactable);  // 40 coins of 50
        Wallet.coins = 60;
        Screen.ShowUpgrade(soldier);
        run.Run(2 * GameRun.Frame);
        Tap(Screen.UpgradeButton!);
        // 60 coins less the cost of 50 leave 10, and the level goes from 1 to 2.
        Assert.Equal((2, 10u), (soldier.cardLevel, Wallet.coins));
    }

    [Fact]
    public void The_stores_draws_follow_the_runs_seed_so_a_seeded_run_repeats()
    {
        // Uses a GameRun of its own, disposed before the next call, so both purchases series start
        // from the same new wallet and differ in nothing but the seed.
        string Buy(int seed)
        {
            using var other = new GameRun();
            other.Start(new GameOptions { Headless = true, Scene = 2, Seed = seed });
            Assert.True(other.RunUntil(() => MetaScreen.instance?.Store != null, 3f));
            var screen = MetaScreen.instance!;
            var wallet = screen.playerMetaDataSO!;
            // Eight chests at 2 keys each need 16, so the 20 added keys last through the loop.
            wallet.ChangeKeyCount(20);
            var offer = other.Session.Content.GetAsset<StoreUIDataSO>("assets/meta/store/KeyChest");
            var got = new List<string>();
            for (var i = 0; i < 8; i++)
            {
                Assert.Equal(EStorePurchase.Opened, screen.Store!.Buy(offer));
                // Noting coins and keys after each chest makes the trace differ at the first draw
                // that pays out differently, where a final total could hide it.
                got.Add($"{wallet.coins}/{wallet.keys}");
            }
            return string.Join(" ", got);
        }
        Assert.Equal(Buy(3), Buy(3));
    }

    [Fact]
    public void The_stores_coin_strip_and_offers_lie_apart_inside_its_window()
    {
        StartMeta();
        Screen.Show(EMetaPanel.Store);
        run.Run(2 * GameRun.Frame);
        ScreenRect RectOf(Transform t) => t.GameObject.GetComponent<UiRect>()!.ScreenRect;
        var strip = Screen.StoreAdButton!.Transform.Parent!;
        var window = strip;
        while (window.GameObject.Name != "Window") window = window.Parent!;
        // A button's parent is taken as the whole box of its offer, and the coin strip joins the
        // list so that it goes through the same checks.
        var boxes = Screen.OfferButtons.Select(o => (o.Offer.Name, Rect: RectOf(o.Button.Transform.Parent!))).Prepend((Name: "coin strip", Rect: RectOf(strip))).ToList();
        // Guards against a check of almost nothing: the strip and at least two offers must be
        // present.
        Assert.True(boxes.Count > 2);
        var inside = RectOf(window);
        for (var i = 0; i < boxes.Count; i++)
        {
            var r = boxes[i].Rect;
            Assert.True(r.X >= inside.X && r.XMax <= inside.XMax && r.Y >= inside.Y && r.YMax <= inside.YMax, $"{boxes[i].Name} {r} lies inside the window {inside}");
            // Starting at i + 1 tests each pair once and never a box against itself.
            for (var j = i + 1; j < boxes.Count; j++) Assert.False(r.Overlaps(boxes[j].Rect), $"{boxes[i].Name} {r} is clear of {boxes[j].Name} {boxes[j].Rect}");
        }
    }

    [Fact]
    public void Buying_in_the_store_opens_the_chest_and_each_tap_shows_one_of_its_cards()
    {
        StartMeta();
        // Fixes the chest's draw. It has to follow StartMeta, which brings up the screen that
        // holds the generator.
        Screen.random = new Random(7);
        Screen.Show(EMetaPanel.Store);
        run.Run(2 * GameRun.Frame);
        var coinOffer = Screen.OfferButtons.First(o => o.Offer.Name == "CoinChest").Button;
        var keyOffer = Screen.OfferButtons.First(o => o.Offer.Name == "KeyChest").Button;
        var premium = Screen.OfferButtons.First(o => o.Offer.Name == "PremiumChest").Button;
        Assert.True(coinOffer.interactable);
        Assert.False(keyOffer.interactable);   // 1 key of 2
        Assert.False(premium.interactable);    // no real-money payments here
        var coins = Wallet.coins;
        Tap(coinOffer);
        Assert.Equal(EMetaPanel.Chest, Screen.OpenPanel);
        // The second value is the number of taps the chest takes, one for each card it shows.
        var (_, max) = Screen.ChestTaps;
        Assert.InRange(max, 2, 3);
        Screen.OnTapReceived();                // the lid is still shut: nothing to show yet
        Assert.Equal(0, Screen.ChestTaps.Taps);
        // Taps count from the moment the lid is open, so the test waits for that before it starts
        // counting.
        Assert.True(run.RunUntil(() => Screen.ChestOpen, 3f));
        for (var i = 1; i <= max; i++)
        {
            Screen.OnTapReceived();
            Assert.Equal(i, Screen.ChestTaps.Taps);
        }
        // The chest costs 100 coins but may hold coins itself, so the wallet can end higher than
        // the price alone would leave it.
        Assert.True(Wallet.coins >= coins - 100);
    }

    /// <summary>
    /// Sends the same request by pad or by keyboard; the rows of the test share both ways between
    /// the panels.
    /// </summary>
    void Back(bool pad)
    {
        if (pad) input.TapButton(GamepadButton.B);
        else input.TapKey(Key.Escape);
        run.Run(2 * GameRun.Frame);
    }

    [Theory]
    [InlineData(EMetaPanel.Inventory, EMetaPanel.None, false)]
    [InlineData(EMetaPanel.Store, EMetaPanel.None, true)]
    [InlineData(EMetaPanel.Quests, EMetaPanel.None, false)]
    [InlineData(EMetaPanel.Upgrade, EMetaPanel.Inventory, true)]
    [InlineData(EMetaPanel.Chest, EMetaPanel.None, false)]
    public void Esc_or_B_closes_the_top_panel_one_layer_a_press_with_the_settings_above_all(EMetaPanel open, EMetaPanel under, bool pad)
    {
        StartMeta();
        switch (open)
        {
            // The upgrade is opened from the inventory, so closing it must lead back there and not
            // to the bare map.
            case EMetaPanel.Upgrade:
                OpenInventory();
                Screen.ShowUpgrade(Wallet.metaCardList.First());
                break;
            case EMetaPanel.Chest:
                // Opens a chest without buying one, so the chest panel has something to show.
                Screen.Store!.OpenLevelEnd(EChestType.ECT_Epic1, 1);
                break;
            default:
                Screen.Show(open);
                break;
        }
        run.Run(2 * GameRun.Frame);
        Assert.Equal(open, Screen.OpenPanel);
        var settings = run.World.FindObjectOfType<SettingsPanelUI>()!;
        // Opened last, so the settings lie on top: the first press must close them alone, and the
        // second the panel beneath.
        settings.Open();
        run.Run(GameRun.Frame);

        Back(pad);
        Assert.False(settings.IsOpen);
        Assert.Equal(open, Screen.OpenPanel);
        Back(pad);
        Assert.Equal(under, Screen.OpenPanel);
        // With the quests panel closed, the embark button must be usable again.
        if (open == EMetaPanel.Quests) Assert.True(Screen.embarkButton!.interactable);
        Assert.Equal(0, Screen.ChestTaps.MaxTaps); // no chest left behind
    }

    [Fact]
    public void Quitting_and_restarting_keeps_wallet_cards_slots_and_quests()
    {
        StartMeta();
        ChestOpening.GrantCard(run.Session.Content.GetAsset<ChestCardBaseSO>("assets/meta/chests/FlameCard"), 4, Wallet);
        // The test itself never asks for a save, so these changes have to reach the store through
        // the game's own calls.
        Wallet.ChangeCointCount(500);
        Wallet.EquipMetaCard(Wallet.metaCardList.First(c => c.cardName == "FLAME"), 2);
        Wallet.EquipMetaCard(Wallet.metaCardList.First(c => c.cardName == "HAWK"), 1);
        var quests = Screen.dailyQuestMetaDataSO!;
        Assert.True(quests.Claim(Screen.dailyQuestsUIDataSO!.questDataList.First(q => q.questType == "Login"), Wallet));
        Screen.EarnCoins(50); // a watched coin ad
        // Read after the claim and the ad, so the amount covers every payment made above.
        var coins = Wallet.coins;

        run.Quit();
        StartMeta();
        Assert.Equal(coins, Wallet.coins);
        Assert.Equal(new[] { null, "HAWK", "FLAME" }, Wallet.equippedCardsList.Select(c => c?.cardName));
        Assert.Equal(4, Wallet.metaCardList.First(c => c.cardName == "FLAME").cardProgress);
        Assert.True(Screen.dailyQuestMetaDataSO!.IsClaimed("Login"));
        Screen.Show(EMetaPanel.Quests);
        // The stored claim must also reach the panel, where the button of a claimed quest stays
        // shut.
        Assert.False(Screen.ClaimButtons.First(c => c.Quest.questType == "Login").Button.interactable);
    }

    [Fact]
    public void Embarking_copies_the_equipped_cards_and_an_empty_slot_never_breaks_it()
    {
        StartMeta();
        var record = Screen.aircraftProgressSO!;
        // Kept for comparison: embarking without an aircraft must not overwrite the last one used.
        var before = (record.aircraftType, record.weaponCount);
        ChestOpening.GrantCard(run.Session.Content.GetAsset<ChestCardBaseSO>("assets/meta/chests/ChopperCard"), 1, Wallet);
        Wallet.EquipMetaCard(Wallet.metaCardList.First(c => c.cardName == "SOLDIER"), 2);
        Assert.True(Screen.embarkButton!.Click());
        Assert.Equal(before, (record.aircraftType, record.weaponCount)); // empty aircraft slot: the record stays
        // SOLDIER stands in slot 2 with slot 0 empty, yet the copied list holds one card and no
        // null for the gap.
        Assert.Equal(new[] { "SOLDIER" }, Screen.equippedUnitsSO!.equippedUnitCards.Select(c => c.cardName));
        // While no scene is active the index is null, and null >= 3 is false, so the wait simply
        // goes on.
        Assert.True(run.RunUntil(() => run.World.Scenes.ActiveScene?.BuildIndex >= 3, 3f));

        run.Quit();
        StartMeta();
        // HORNET is owned since the ChopperCard was granted before the quit, so this equip also
        // relies on the card having been saved.
        Wallet.EquipMetaCard(Wallet.metaCardList.First(c => c.cardName == "HORNET"), 1);
        var b = Screen.embarkButton!;
        Assert.True(b.Click(), $"active {b.GameObject.ActiveInHierarchy} interactable {b.interactable} scale {b.Transform.LocalScale}");
        var r = Screen.aircraftProgressSO!;
        // With an aircraft in slot 1, embarking fills the whole record from the card at level 1,
        // and the UAV types keep their order.
        Assert.Equal((EAircraftType.EAT_Chopper, 1, 2, 2, 180, 12), (r.aircraftType, r.aircraftTypeLevel, r.weaponCount, r.missileCount, r.health, r.damage));
        Assert.Equal(new[] { EUAVType.EUAVT_Healer, EUAVType.EUAVT_Bullet }, r.uavTypes);
    }
}

/// <summary>
/// Checks that the panel option accepts a known panel name, and that a missing or unknown name
/// gives the same message.
/// </summary>
public class ShowMetaPanelOptionTests
{
    [Theory]
    [InlineData("--show-meta-panel store", EMetaPanel.Store, null)]
    [InlineData("--show-meta-panel upgrade", EMetaPanel.Upgrade, null)]
    [InlineData("--show-meta-panel tutorial", EMetaPanel.Tutorial, null)]
    [InlineData("--show-meta-panel", EMetaPanel.None, "--show-meta-panel needs inventory, upgrade, store, chest, quests or tutorial")]
    [InlineData("--show-meta-panel win", EMetaPanel.None, "--show-meta-panel needs inventory, upgrade, store, chest, quests or tutorial")]
    public void The_meta_panel_option_names_one_panel(string args, EMetaPanel panel, string? problem)
    {
        var o = GameOptions.Parse(("--dev " + args).Split(' '), out var error);
        Assert.Equal(problem, error);
        // A refused command line may yield no options at all, which counts as no panel here.
        Assert.Equal(panel, o?.ShowMetaPanel ?? EMetaPanel.None);
    }
}
