/*
 * Plays the rewarded coin ads and checks what they pay, how the daily count falls and what
 * survives a restart. Meta builds an overworld button with its AdManager and waits for a loaded
 * ad; WatchOrClose then takes one ad from the click to its end and waits for the next to load.
 * Counts live in AdManagerSO.dailyUsageDict under the name of the button's object. Restarts within
 * a test share the run's data folder, which is how saved counts are checked.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.services;

public class CoinAdTests : IDisposable
{
    const string Asset = "assets/meta/AdManagerSO";

    readonly ServicesRun run = new();
    readonly List<uint> coins = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Goes through run.Session on each use, so after a restart it gives the new session's world.
    /// </summary>
    World World => run.Session.World;

    /// <summary>
    /// Looked up anew on each use for the same reason: an asset kept from before a restart would
    /// show the old session's counts.
    /// </summary>
    AdManagerSO Data => run.Session.Content.GetAsset<AdManagerSO>(Asset);

    /// <summary>The meta scene with an overworld coin button and the manager; waits until the rewarded ad has loaded.</summary>
    (AdManager Manager, AdButtonUI Button) Meta()
    {
        // This name is the key the count is saved under, and the tests look it up by the same
        // text.
        var buttonObject = World.CreateObject("OverworldAdButton");
        buttonObject.AddComponent<UiButton>();
        var adButton = buttonObject.AddComponent<AdButtonUI>();
        // The data asset and the button list are filled before AddComponent, so the manager has
        // both by the time the world knows it.
        var manager = new AdManager { adManagerDataSO = Data, adButtonUIList = { adButton } };
        World.CreateObject("AdManager").AddComponent(manager);
        manager.CoinsEarned += coins.Add;
        Assert.True(run.Run.RunUntil(() => RewardedAdManager.instance!.IsReady(ERewardedAdType.ERAT_DailyFreeCoin), 3f));
        return (manager, adButton);
    }

    /// <summary>
    /// Watching means letting the ad run until it closes by itself; the other path presses the
    /// close button early. Both return with another ad loaded, so calls can follow one another
    /// directly.
    /// </summary>
    void WatchOrClose(AdButtonUI button, bool watch)
    {
        Assert.True(button.button!.Click());
        // The ad needs time to open. Without it IsShowing could still be false and the wait below
        // would end at once.
        run.Run.Run(0.5f);
        if (watch) run.Run.RunUntil(() => !RewardedAdManager.instance!.IsShowing, 25f);
        else HouseAdOverlay.instance!.CloseButton!.Click();
        run.Run.Run(0.2f);
        Assert.True(run.Run.RunUntil(() => RewardedAdManager.instance!.IsReady(ERewardedAdType.ERAT_DailyFreeCoin), 3f));
    }

    [Fact]
    public void The_last_ad_of_the_day_pays_locks_the_button_and_is_saved_under_its_name()
    {
        run.Start(scene: 2);
        var (_, button) = Meta();
        Assert.Equal(3, button.DailyUsageAmount);
        // An ad closed early pays nothing and leaves the count at 3.
        WatchOrClose(button, watch: false);
        Assert.Equal(3, button.DailyUsageAmount);
        Assert.Empty(coins);
        // Three full ads take the count from 3 to 0 and pay 50 each; at 0 the button stops being
        // interactable.
        for (var i = 0; i < 3; i++) WatchOrClose(button, watch: true);
        Assert.Equal(new uint[] { 50, 50, 50 }, coins);
        Assert.False(button.button!.interactable);
        Assert.Equal(new[] { "Daily Coin", "Daily Coin", "Daily Coin" },
            run.Attribution("event").Select(e => e.GetProperty("name").GetString()).Where(n => n == "Daily Coin"));

        run.Run.Quit();
        run.Start(scene: 2);
        // This second session does not go through Meta, so the test loads the saved counts itself.
        Data.LoadData();
        Assert.Equal(0, Data.dailyUsageDict["OverworldAdButton"]);
    }

    [Fact]
    public void The_store_chest_ad_pays_the_chest_only()
    {
        run.Start(scene: 2);
        var (manager, button) = Meta();
        WatchOrClose(button, watch: true);
        var chest = new List<bool>();
        // Passing a callback asks for the chest's ad. The coins stay at the 50 from the first ad
        // and the count at 3 - 1 = 2, so this ad answers the callback and nothing else.
        manager.ShowAd(chest.Add);
        run.Run.RunUntil(() => chest.Count > 0, 25f);
        Assert.Equal(new[] { true }, chest);
        Assert.Equal(new uint[] { 50 }, coins);
        Assert.Equal(2, button.DailyUsageAmount);
    }

    [Fact]
    public void A_new_day_refills_every_button_and_a_restart_the_same_day_keeps_the_refill()
    {
        run.Start(scene: 2);
        var (_, button) = Meta();
        WatchOrClose(button, watch: true);
        // The count was 2 after one ad. Reading 3 after the restart shows that the refill was
        // saved and not just held in memory.
        EventManager.ResetDailyProgressEvent();
        run.Run.Quit();
        run.Start(scene: 2);
        Data.LoadData();
        Assert.Equal(3, Data.dailyUsageDict["OverworldAdButton"]);
    }

    [Fact]
    public void The_store_and_upgrade_pop_up_coin_buttons_pay_their_own_coins_and_keep_their_own_counts()
    {
        run.Start(scene: 2);
        var screen = MetaScreen.instance!;
        var wallet = screen.playerMetaDataSO!;
        Assert.True(run.Run.RunUntil(() => RewardedAdManager.instance!.IsReady(ERewardedAdType.ERAT_DailyFreeCoin), 3f));

        screen.Show(EMetaPanel.Store);
        run.Run.Run(0.1f);
        var store = screen.StoreAdButton!;
        Assert.Equal("StoreAdButton", store.GameObject.Name);
        // The button's own amount drives its label: 75 coins show as "+75".
        Assert.Equal((75u, 3, "+75"), (store.coinAmount, store.DailyUsageAmount, store.adCoinAmountTxt!.Text));
        var before = wallet.coins;
        WatchOrClose(store, watch: true);
        Assert.Equal(before + 75, wallet.coins);
        Assert.Equal(2, Data.dailyUsageDict["StoreAdButton"]);

        screen.ShowUpgrade(wallet.metaCardList.First(c => c.cardType == EMetaCardType.EMCT_Unit));
        run.Run.Run(0.1f);
        var popUp = screen.InventoryAdButton!;
        Assert.Equal((100u, 3), (popUp.coinAmount, popUp.DailyUsageAmount));
        WatchOrClose(popUp, watch: true);
        // 75 from the store and 100 from the pop-up make 175 over the starting balance.
        Assert.Equal(before + 175, wallet.coins);
        Assert.Equal(2, Data.dailyUsageDict["InventoryAdButton"]);
        // The pop-up is shown again with the new coins, its button with the count left.
        Assert.NotSame(popUp, screen.InventoryAdButton);
        Assert.Equal(2, screen.InventoryAdButton!.DailyUsageAmount);
        // Store and pop-up ads share the event name "Equip Coin", one record for each of the two
        // watched.
        Assert.Equal(new[] { "Equip Coin", "Equip Coin" },
            run.Attribution("event").Select(e => e.GetProperty("name").GetString()).Where(n => n == "Equip Coin"));
        // The pop-up's ad has not touched the store's count, which is still 2.
        Assert.Equal(2, Data.dailyUsageDict["StoreAdButton"]);
    }

    [Fact]
    public void A_new_day_found_at_launch_refills_the_coin_ads()
    {
        var clock = new ManualMetaClock(new DateTime(2026, 3, 14, 12, 0, 0));
        // Opens a new session on the same data folder. The clock goes onto the asset between
        // Create and Start, because the check for a new day runs at launch and must already see
        // the test's time.
        GameSession Launch()
        {
            var s = run.Run.Create(new GameOptions { Headless = true, Scene = 2 });
            s.Content.GetAsset<DailyQuestMetaData>("assets/meta/DailyQuestMetaData").clock = clock;
            Assert.True(s.Start(), s.World.Scenes.LastError);
            run.Run.Run(0.5f);
            return s;
        }
        Launch();
        Data.dailyUsageDict["OverworldAdButton"] = 0; // the day's ads watched
        Data.SaveData();

        // Moves the clock exactly one day on, from the 14th to the 15th, so the next launch finds
        // a new day.
        clock.Now = clock.Now.AddDays(1);
        Launch();
        var button = World.FindObjectsOfType<AdButtonUI>().Single(b => b.GameObject.Name == "OverworldAdButton");
        Assert.Equal(3, button.DailyUsageAmount);
        Launch(); // the same day again: the refill was saved and is not repeated
        Assert.Equal(3, Data.dailyUsageDict["OverworldAdButton"]);
    }
}
