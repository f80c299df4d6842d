/*
 * Covers how progress assets behave around their save files: levels, the tutorial flag, site
 * unlocking and the progress meter. A call to fx.Fresh stands for a new run of the game, since it
 * creates an asset, applies the authoring values given in the lambda and loads the file stored
 * under that name. Two Fresh calls with the same name in one test therefore check what the first
 * object saved. fx.Store writes a raw record instead, which lets tests load values that the
 * setters would not produce.
 */
using _Scripts._Behavioral.Overworld;

/// <summary>The behaviour of the progress assets around their saves: restart, events, checks on load.</summary>
public sealed class ProgressAssetTests : IDisposable
{
    readonly SaveFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Quitting_and_restarting_keeps_the_level_and_the_tutorial_flag()
    {
        // First run: authoring data says the tutorial is pending.
        var level = fx.Fresh<LevelProgress>("LevelProgress");
        var tutorial = fx.Fresh<TutorialData>("TutorialData", a => a.hasTutorial = true);
        Assert.True(tutorial.HasTutorial);
        tutorial.TutorialFinished();
        level.IncreaseLevel();
        level.IncreaseLevel();

        // Second run: new objects with the same authoring values.
        var level2 = fx.Fresh<LevelProgress>("LevelProgress");
        // The authoring value is true again, so false can only have come from the save file. The
        // level is 3 because it starts at 1 and was raised twice.
        var tutorial2 = fx.Fresh<TutorialData>("TutorialData", a => a.hasTutorial = true);
        Assert.Equal(3, level2.CurrentLevel);
        Assert.False(tutorial2.HasTutorial);
    }

    [Fact]
    public void The_level_event_fires_on_load_and_on_every_set_even_to_the_same_value()
    {
        fx.Fresh<LevelProgress>("LevelProgress").CurrentLevel = 6;
        var seen = new List<int>();
        // Built by hand instead of through Fresh, because the handler has to be attached before
        // OnLoaded raises the first event.
        var lp = new LevelProgress { Name = "LevelProgress", SaveFolder = fx.Saves };
        lp.OnCurrentLevelChanged += seen.Add;
        lp.OnLoaded();
        var before = File.ReadAllBytes(fx.StoredPath("LevelProgress"));

        lp.CurrentLevel = 6;

        Assert.Equal([6, 6], seen);
        // The level is the same but the bytes must differ, which shows both that the file was
        // written again and that encrypting the same record twice gives different output.
        Assert.NotEqual(before, File.ReadAllBytes(fx.StoredPath("LevelProgress")));
    }

    /// <summary>
    /// Each row sets a level, raises it and then records a win. From 999,999 the raise reaches
    /// 1,000,000 and the win adds nothing. int.MinValue is first brought up to 1, then becomes 2
    /// and 3.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1_000_000)]
    [InlineData(999_999, 1_000_000)]
    [InlineData(1_000_000, 1_000_000)]
    [InlineData(int.MinValue, 3)]
    public void Advancing_the_level_stops_at_the_highest_and_never_wraps(int set, int afterAWin)
    {
        var level = fx.Fresh<LevelProgress>("LevelProgress");
        level.CurrentLevel = set;
        level.IncreaseLevel();
        level.RecordWin(level.CurrentLevel);
        Assert.Equal(afterAWin, level.CurrentLevel);
        Assert.Equal(afterAWin, fx.Fresh<LevelProgress>("LevelProgress").CurrentLevel);
    }

    [Fact]
    public void A_win_moves_the_level_on_once_whoever_records_it()
    {
        var level = fx.Fresh<LevelProgress>("LevelProgress");
        level.CurrentLevel = 4;
        // A win counts only while its level is still the current one: the first call moves 4 to 5,
        // and the next two name levels already passed.
        level.RecordWin(4);
        level.RecordWin(4); // the next-level step after the win itself
        level.RecordWin(3); // a stale win changes nothing
        Assert.Equal(5, fx.Fresh<LevelProgress>("LevelProgress").CurrentLevel);
    }

    [Fact]
    public void The_first_site_is_unlocked_after_loading_even_when_stored_locked()
    {
        // The record is one byte for the unlocked flag, here 0, followed by the level index 1 as a
        // four-byte integer. Site_2 has no file and index 2, so it shows that the unlocking is
        // limited to the first site.
        fx.Store("Site_1", [0, 1, 0, 0, 0]);
        var first = fx.Fresh<LevelData>("Site_1");
        var second = fx.Fresh<LevelData>("Site_2", a => a.levelIndex = 2);
        Assert.True(first.IsUnlocked);
        Assert.False(second.IsUnlocked);
        Assert.True(fx.Fresh<LevelData>("Site_1").isUnlocked);
    }

    /// <summary>
    /// The records hold the raw field bytes: four for a level, eight for a clip rate, and a float
    /// followed by an int for the meter. Levels are held to 1 through 1,000,000 and clip rates to 0
    /// through 1, and NaN becomes 0.
    /// </summary>
    public static TheoryData<string, byte[], string> OutOfRange => new()
    {
        { "level 0", BitConverter.GetBytes(0), "1" },
        { "level -5", BitConverter.GetBytes(-5), "1" },
        { "level int.MaxValue", BitConverter.GetBytes(int.MaxValue), "1000000" },
        { "clip NaN", BitConverter.GetBytes(double.NaN), "0" },
        { "clip 2", BitConverter.GetBytes(2.0), "1" },
        { "clip -1", BitConverter.GetBytes(-1.0), "0" },
        { "progress NaN, index -3", [.. BitConverter.GetBytes(float.NaN), .. BitConverter.GetBytes(-3)], "0 0" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Out_of_range_stored_values_are_brought_into_range(string what, byte[] record, string expected)
    {
        string shown;
        // The start of the case name selects the asset to load, so a new row must begin with
        // "level" or "clip" unless it is meant for the meter.
        if (what.StartsWith("level"))
        {
            fx.Store("LevelProgress", record);
            shown = $"{fx.Fresh<LevelProgress>("LevelProgress").CurrentLevel}";
        }
        else if (what.StartsWith("clip"))
        {
            fx.Store("Road", record);
            shown = $"{fx.Fresh<CurrentSplineLengthData>("Road").CurrentClipRate}";
        }
        else
        {
            fx.Store("Meter", record);
            var p = fx.Fresh<ProgressData>("Meter");
            shown = $"{p.CurrentProgress} {p.CurrentEventIndex}";
        }
        Assert.Equal(expected, shown);
    }

    (ProgressData Meter, GameEventSOSaveable[] Events) Meter(int events)
    {
        var list = Enumerable.Range(0, events).Select(i => fx.Fresh<GameEventSOSaveable>($"Unlockable_{i}")).ToArray();
        var meter = fx.Fresh<ProgressData>("Meter", a => a.gameEvents = list);
        return (meter, list);
    }

    [Fact]
    public void Completing_the_meter_unlocks_the_current_event_and_starts_over()
    {
        var (meter, events) = Meter(2);
        int raised = 0;
        events[0].GameEvent = () => raised++;
        // Unlocking hangs on this subscription. With it, 99 + 1 reaches the total of 100, event 0
        // is unlocked and raised, the index moves to 1 and progress returns to 0.
        meter.SubscribeUnlockCurrentProgressEvent();
        meter.CurrentProgress = 99;

        meter.IncreaseProgress(1);

        Assert.True(events[0].IsUnlocked);
        Assert.False(events[1].IsUnlocked);
        Assert.Equal(1, raised);
        Assert.Equal((1, 0f), (meter.CurrentEventIndex, meter.CurrentProgress));
        var reloaded = Meter(2);
        Assert.Equal((1, 0f), (reloaded.Meter.CurrentEventIndex, reloaded.Meter.CurrentProgress));
        Assert.True(reloaded.Events[0].IsUnlocked);
    }

    [Fact]
    public void With_every_event_used_the_meter_stays_full()
    {
        var (meter, events) = Meter(1);
        meter.SubscribeUnlockCurrentProgressEvent();
        // Uses up the only event, leaving the index at 1, one past the end of the list.
        meter.IncreaseProgress(100);
        Assert.Equal(1, meter.CurrentEventIndex);

        int completed = 0;
        meter.OnProgressCompleted += () => completed++;
        // Completion is still reported, but with no event left to unlock the progress is not
        // reset. It stays at 150 of 100, hence the percentage of 1.5.
        meter.IncreaseProgress(150);

        Assert.Equal(1, completed);
        Assert.Equal(1, meter.CurrentEventIndex);
        Assert.Equal(150f, meter.CurrentProgress);
        Assert.Equal(1.5f, meter.GetProgressPercentage());
        Assert.Same(events[0], meter.gameEvents[0]);
    }

    [Fact]
    public void A_meter_with_no_total_warns_and_does_not_unlock_everything_at_once()
    {
        var meter = fx.Fresh<ProgressData>("Meter", a =>
        {
            a.totalProgress = 0;
            a.gameEvents = [fx.Fresh<GameEventSOSaveable>("U0"), fx.Fresh<GameEventSOSaveable>("U1")];
        });
        Assert.Single(fx.Warnings, w => w.Contains("totalProgress"));
        meter.SubscribeUnlockCurrentProgressEvent();
        // With a total of 0, progress that has just been reset to 0 would already count as
        // complete. One increase must still unlock one event, so the index is 1 and not 2.
        meter.IncreaseProgress(100);
        Assert.Equal(1, meter.CurrentEventIndex);
    }

    [Fact]
    public void The_game_event_asset_relays_to_its_listener()
    {
        var relay = new GameEventsSO();
        relay.RaiseEvent(); // no listener: nothing happens
        int calls = 0;
        // GameEvent is assigned, not added to, so the asset holds whatever delegate was set last.
        relay.GameEvent = () => calls++;
        relay.RaiseEvent();
        Assert.Equal(1, calls);
    }
}
