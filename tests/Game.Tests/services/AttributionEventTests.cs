/*
 * Plays a level or the meta scene through ServicesRun and checks the attribution records that the
 * run left on disk: their names, their order and their parameters. A test starts the session
 * before it reads a static such as SDKManager.instance, triggers events through the game's own
 * calls, then parses the log with run.Attribution. A played level writes its own "Level Start"
 * record as well, so the tests expect it, skip it or filter it out.
 */
using System.Globalization;

namespace Game.Tests.services;

public class AttributionEventTests : IDisposable
{
    readonly ServicesRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(".")]
    [InlineData(",")]
    public void Level_length_sends_the_level_and_the_real_seconds_whatever_the_decimal_mark(string decimalMark)
    {
        // The current culture is ambient state that outlives the test, so the finally block puts
        // it back even when the run throws.
        var previous = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only and setting its separator would throw, hence the clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = decimalMark;
        CultureInfo.CurrentCulture = culture;
        try
        {
            run.Start(level: 3);
            run.Run.Run(GameRun.Frame);
            var sdk = SDKManager.instance!;
            // Moving the start back gives a level of 95.5 seconds without playing it. No frame
            // runs before the event fires, so the length is exactly 95.5.
            sdk.gameStartTime = run.Session.World.Time.RealTime - 95.5;
            sdk.FireLevelEndEvent();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        var events = run.Attribution("event");
        // The single FireLevelEndEvent call accounts for both "Level End" and "Level Length".
        Assert.Equal(new[] { "Level Start", "Level End", "Level Length" }, events.Select(e => e.GetProperty("name").GetString()));
        // The value keeps its dot in the "," case too, so the number is written independently of
        // the current culture.
        Assert.Equal(new[] { ("currentLevel", "3"), ("LevelLength", "95.5") }, ServicesRun.Parameters(events[2]));
    }

    [Fact]
    public void Each_send_carries_its_own_parameters_and_only_the_first_dash_splits()
    {
        run.Start(level: 2);
        run.Run.Run(GameRun.Frame);
        var manager = AnalyticsEventManager.instance!;
        // Names and values are both cut at their first dash: "2-Twin-Guns" gives currentLevel 2
        // and BoostType "Twin-Guns", whose own dash survives.
        manager.FireAttributionEventByName("Selected Boost", "currentLevel-BoostType", "2-Twin-Guns");
        // The same event again with another value would show parameters left over from the send
        // before.
        manager.FireAttributionEventByName("Selected Boost", "currentLevel-BoostType", "2-Shield");
        manager.FireAttributionEventByName("Key Chest");
        // A name the manager does not know leaves no record, so four calls give three events.
        manager.FireAttributionEventByName("No Such Event", "currentLevel", "2");

        var events = run.Attribution("event").Skip(1).ToList(); // after the level's own "Level Start"
        Assert.Equal(3, events.Count);
        Assert.Equal(new[] { ("currentLevel", "2"), ("BoostType", "Twin-Guns") }, ServicesRun.Parameters(events[0]));
        Assert.Equal(new[] { ("currentLevel", "2"), ("BoostType", "Shield") }, ServicesRun.Parameters(events[1]));
        Assert.Empty(ServicesRun.Parameters(events[2]));
    }

    [Fact]
    public void The_store_chests_the_daily_progress_chest_and_embarking_send_their_events()
    {
        run.Start(scene: 2, level: 4);
        Assert.True(run.Run.RunUntil(() => OverworldManager.IsLoaded, 3f));
        var screen = MetaScreen.instance!;
        // Fetches a content asset of the running session by its path.
        T Asset<T>(string path) where T : Engine.Content.DataAsset => run.Session.Content.GetAsset<T>(path);
        screen.playerMetaDataSO!.ChangeKeyCount(5);
        Assert.Equal(EStorePurchase.Opened, screen.Store!.Buy(Asset<StoreUIDataSO>("assets/meta/store/KeyChest")));
        Assert.Equal(EStorePurchase.Opened, screen.Store.Buy(Asset<StoreUIDataSO>("assets/meta/store/DailyChest")));
        // done(false) reports an ad that was not watched to its end. The two AdChest requests
        // together leave one "Daily Rewarded Chest" record, the one for done(true).
        Assert.Equal(EStorePurchase.WaitingForAd, screen.Store.Buy(Asset<StoreUIDataSO>("assets/meta/store/AdChest"), done => done(false)));
        Assert.Equal(EStorePurchase.WaitingForAd, screen.Store.Buy(Asset<StoreUIDataSO>("assets/meta/store/AdChest"), done => done(true)));
        Assert.Equal(EStorePurchase.Opened, screen.Store.Buy(Asset<StoreUIDataSO>("assets/meta/store/CoinChest"))); // no event of its own
        // Enough daily coins make the first quest chest claimable, without which the click below
        // would not succeed.
        screen.dailyQuestMetaDataSO!.DailyCoins = 10_000;
        screen.Show(EMetaPanel.Quests);
        Assert.True(screen.DailyChestButtons[0].Click());
        var slots = screen.playerMetaDataSO.equippedCardsList;
        // A slot past the end of the list or holding null is reported as "None", the text the
        // events are expected to carry.
        string Slot(int i) => i < slots.Count && slots[i] is { } c ? c.cardName : "None";
        screen.embarkButton!.OnClick.Invoke(); // the press itself waits for the chest panel to close

        // Level Start records are dropped, so the indexes below count just the four chests (0 to
        // 3) and the three embark events (4 to 6).
        var events = run.Attribution("event").Where(e => e.GetProperty("name").GetString() != "Level Start").ToList();
        Assert.Equal(new[] { "Key Chest", "Daily Free Chest", "Daily Rewarded Chest", "Daily Objective Chest", "Equiped Aircraft", "Equiped Land Unit", "Equiped Mech Unit" },
            events.Select(e => e.GetProperty("name").GetString()));
        Assert.All(events.Take(4), e => Assert.Empty(ServicesRun.Parameters(e)));
        // The events come in the order aircraft, land unit, mech, but read equipped slots 1, 0 and
        // 2. Changing the slot order would swap the reported types.
        Assert.Equal(new[] { ("currentLevel", "4"), ("AircraftType", Slot(1)) }, ServicesRun.Parameters(events[4]));
        Assert.Equal(new[] { ("currentLevel", "4"), ("LandUnitType", Slot(0)) }, ServicesRun.Parameters(events[5]));
        Assert.Equal(new[] { ("currentLevel", "4"), ("MechUnitType", Slot(2)) }, ServicesRun.Parameters(events[6]));
    }

    [Fact]
    public void With_the_remote_flag_off_no_attribution_event_is_sent()
    {
        run.Start(veskTest: false);
        AnalyticsEventManager.instance!.FireAttributionEventByName("Key Chest");
        run.Run.Run(3f);
        Assert.Empty(run.Attribution("event"));
        // Banner revenue is reported only while the flag is on.
        Assert.Empty(run.Attribution("revenue"));
        // Analytics still has its one record, so the flag holds back attribution and not the
        // analytics log.
        Assert.Single(run.Analytics());
    }

    [Fact]
    public void The_records_hold_no_key_or_token()
    {
        run.Start();
        run.Run.Run(3f);
        var settings = run.Platform.Settings;
        // ReadAllText throws on a missing file, so both logs must have been written during the
        // three seconds played.
        var text = File.ReadAllText(Path.Combine(run.Run.DataDir, AttributionLog.FileName))
            + File.ReadAllText(Path.Combine(run.Run.DataDir, AnalyticsLog.FileName));
        Assert.DoesNotContain(settings.adSdkKey, text);
        Assert.DoesNotContain(settings.attributionAppToken, text);
        // The added quotes match a token only as a whole JSON string. Its letters inside a longer
        // text do not count.
        Assert.All(settings.eventTokens.Values, token => Assert.DoesNotContain("\"" + token + "\"", text));
    }
}
