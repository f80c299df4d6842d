/*
 * Drives the daily quest data through day changes, claims and restarts, with a manual clock in
 * place of the real one. Each test gets its own MetaFixture, whose session holds the quest, wallet
 * and row assets. CheckNewDay must run first to store a day; after that Tick compares the clock
 * with the stored day and returns true just when it resets the progress. Restart opens a new
 * session on the same data folder, so both the clock and the loaded data have to be set up again
 * after it.
 */
namespace Game.Tests.meta;

public class DailyQuestTests : IDisposable
{
    readonly MetaFixture meta = new();
    /// <summary>
    /// Starts 400 ms before midnight, so a small step forward crosses into 15 March and a whole day
    /// back still lands late in the evening.
    /// </summary>
    readonly ManualMetaClock clock = new(new DateTime(2026, 3, 14, 23, 59, 59, 600));

    public DailyQuestTests() => meta.Quests.clock = clock;

    public void Dispose() => meta.Dispose();

    /// <summary>
    /// Reads the row from the current session's asset, so a row fetched before Restart belongs to
    /// the old session. First throws if no row has the key.
    /// </summary>
    QuestData Row(string key) => meta.QuestRows.questDataList.First(q => q.questType == key);

    /// <summary>
    /// A new data folder holds no earlier day, so storing the first date is not a reset and
    /// CheckNewDay returns false, yet the login still counts as 1.
    /// </summary>
    [Fact]
    public void The_first_run_stores_today_as_an_iso_date_and_counts_the_login()
    {
        Assert.False(meta.Quests.CheckNewDay());
        Assert.Equal("2026-03-14", meta.Quests.lastLoginDate);
        Assert.Equal(1, meta.Quests.GetPropertyByType(DailyQuestMetaData.Login));
    }

    [Fact]
    public void Midnight_resets_exactly_once_even_when_the_tick_skips_zero()
    {
        var quests = meta.Quests;
        quests.CheckNewDay();
        quests.IncreasePropertyByType("Tower", 5);
        quests.DailyCoins = 120;
        quests.openedChestIndexesList.Add(0);
        var resets = 0;
        Action count = () => resets++;
        // The event is static and would outlive this test, so the handler is taken off in the
        // finally block even when an assertion fails.
        EventManager.OnResetDailyProgress += count;
        try
        {
            Assert.False(quests.Tick());
            // Jumps 1.8 s, from 23:59:59.6 to 00:00:01.4, so no tick sees a time left of exactly
            // zero; the reset has to come from comparing days.
            clock.Now = new DateTime(2026, 3, 15, 0, 0, 1, 400);
            Assert.True(quests.Tick());
            Assert.False(quests.Tick());
            clock.Now = clock.Now.AddHours(5);
            Assert.False(quests.Tick());
        }
        finally { EventManager.OnResetDailyProgress -= count; }
        Assert.Equal(1, resets);
        Assert.Equal("2026-03-15", quests.lastLoginDate);
        Assert.Equal((0, 0u), (quests.GetPropertyByType("Tower"), quests.DailyCoins));
        Assert.Empty(quests.openedChestIndexesList);
        // The clock now reads 05:00:01.4, which leaves 24 h less 5 h less 1.4 s, or 18:59:58.6.
        Assert.Equal(TimeSpan.FromHours(19) - TimeSpan.FromMilliseconds(1400), quests.TimeLeft);
    }

    [Fact]
    public void A_clock_set_back_waits_until_the_stored_day_is_past()
    {
        var quests = meta.Quests;
        quests.CheckNewDay();
        quests.IncreasePropertyByType("Tower", 3);
        // The clock now reads 13 March while 14 March is stored. An earlier day is no new day, so
        // the three towers stay counted.
        clock.Now = clock.Now.AddDays(-1);
        Assert.False(quests.Tick());
        Assert.Equal(3, quests.GetPropertyByType("Tower"));
        Assert.Equal(new DateTime(2026, 3, 15), quests.NextMidnight); // the stored day's end, not the clock's
        clock.Now = new DateTime(2026, 3, 15, 0, 0, 1);
        Assert.True(quests.Tick());
        Assert.Equal(0, quests.GetPropertyByType("Tower"));
    }

    [Fact]
    public void Setting_the_clock_back_and_forth_serves_each_day_once()
    {
        var quests = meta.Quests;
        quests.CheckNewDay();
        var day = clock.Now;
        var resets = 0;
        // Forward a day, back, forward again, back, two days on, back: only the first sight of a day resets.
        foreach (var (offset, reset) in new[] { (1, true), (0, false), (1, false), (0, false), (2, true), (1, false), (2, false) })
        {
            clock.Now = day.AddDays(offset);
            var did = quests.Tick();
            Assert.True(did == reset, $"day +{offset}: reset {did}");
            if (did) resets++;
        }
        Assert.Equal(2, resets);
    }

    [Fact]
    public void A_day_stored_in_another_format_counts_as_another_day()
    {
        // The raw entry names the same day as the clock, but its text differs from 2026-03-14. It
        // therefore counts as another day, and the 40 coins loaded with it drop to 0.
        meta.Session.Storage.Objects.Save("DailyQuestMetaData", new RawEntry(("lastLoginDate", "3/14/2026"), ("dailyCoins", 40u)));
        meta.Quests.LoadData();
        Assert.True(meta.Quests.CheckNewDay());
        Assert.Equal(0u, meta.Quests.DailyCoins);
    }

    [Fact]
    public void A_claim_pays_once_into_wallet_and_daily_coins_and_stays_claimed_after_a_restart()
    {
        var quests = meta.Quests;
        var wallet = meta.Wallet;
        var coins = wallet.coins;
        var towers = Row("Tower");
        // The row asks for five towers: four are refused, the fifth makes the claim valid, and a
        // second claim is refused because the first was recorded.
        quests.IncreasePropertyByType("Tower", 4);
        Assert.False(quests.Claim(towers, wallet));
        quests.IncreasePropertyByType("Tower", 1);
        Assert.True(quests.Claim(towers, wallet));
        Assert.False(quests.Claim(towers, wallet));
        Assert.Equal((coins + 100, 100u), (wallet.coins, quests.DailyCoins));

        meta.Restart();
        meta.Quests.clock = clock;
        meta.Quests.LoadData();
        meta.Wallet.LoadData();
        Assert.True(meta.Quests.IsClaimed("Tower"));
        Assert.False(meta.Quests.Claim(Row("Tower"), meta.Wallet));
        Assert.Equal(coins + 100, meta.Wallet.coins);
    }

    /// <summary>
    /// The first dash is replaced by the amount, and text up to a second dash follows it directly
    /// as a unit. What comes after the second dash is dropped, so "today" vanishes. Without a dash
    /// the amount goes at the end after a space.
    /// </summary>
    [Theory]
    [InlineData("Destroy - towers", 5, "Destroy 5 towers")]
    [InlineData("Fly -m- today", 300, "Fly 300m")]
    [InlineData("Win levels", 2, "Win levels 2")]
    public void The_row_text_puts_the_amount_at_the_dash(string info, int amount, string text) =>
        Assert.Equal(text, new QuestData { questInfo = info, requiredAmount = amount }.Text());

    /// <summary>
    /// 250 coins reach the first two thresholds but not the third, 500 reach all five, and 99 fall
    /// short of the first.
    /// </summary>
    [Theory]
    [InlineData(250u, new[] { true, true, false, false, false })]
    [InlineData(500u, new[] { true, true, true, true, true })]
    [InlineData(99u, new[] { false, false, false, false, false })]
    public void Daily_chests_open_from_their_thresholds_in_data(uint dailyCoins, bool[] open)
    {
        meta.Quests.dailyCoins = dailyCoins;
        Assert.Equal(open, Enumerable.Range(0, 5).Select(i => meta.Quests.CanOpenChest(meta.QuestRows, i)));
        Assert.Equal(4, meta.QuestRows.RareChestIndex);
        Assert.Equal(500, meta.QuestRows.BarMaximum);
    }

    [Fact]
    public void Login_is_set_to_one_even_when_it_was_larger()
    {
        meta.Quests.IncreasePropertyByType("Login", 7);
        // With these last two arguments the amount replaces the count instead of adding to it, so
        // 7 becomes 1 and not 8.
        meta.Quests.IncreasePropertyByType("Login", 1, false, true);
        Assert.Equal(1, meta.Quests.GetPropertyByType("Login"));
    }
}
