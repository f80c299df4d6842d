/*
 * Checks InGameExpController on its own, then through the HUD. Gains fill Exp towards TotalExp;
 * crossing it raises the level, carries the rest over and sets a higher threshold. Most tests log
 * the controller's two events and the global level-up event into one list, so they can check the
 * order as well as the counts.
 */
using Engine;
using Engine.UI;
using Game.Tests.weapons;

namespace Game.Tests.progression;

/// <summary>Experience thresholds, one level-up event per level crossed, and the HUD bar.</summary>
public class ExperienceTests : IDisposable
{
    // The hub the level-up events go to belongs to this world, current for every test of the class.
    readonly World world = new();
    readonly List<string> raised = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate that was added; a second
    /// lambda with the same body would not match.
    /// </summary>
    readonly Action onLevelUp;

    public ExperienceTests()
    {
        onLevelUp = () => raised.Add("LevelUp");
        EventManager.OnPlayerLevelUp += onLevelUp;
    }

    public void Dispose() => EventManager.OnPlayerLevelUp -= onLevelUp;

    InGameExpController Controller()
    {
        // Starts at level 1 with 0 experience and a first threshold of 40.
        var c = new InGameExpController(1, 0, 40);
        c.CurrentLevelChangedEvent += level => raised.Add("Level" + level);
        c.CurrentExpChangedEvent += (exp, total) => raised.Add($"Exp{exp}/{total}");
        return c;
    }

    /// <summary>
    /// The thresholds run 40, 44, 52, 64, 80, 100, 124. A gain of 100 pays 40 and 44, leaving 16 of
    /// 52 at level 3. A gain of 500 pays the first six, 380 in all, leaving 120 of 124 at level 7.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40 }, 2, 0, 44, 1)]
    [InlineData(new[] { 39 }, 1, 39, 40, 0)]
    [InlineData(new[] { 39, 1 }, 2, 0, 44, 1)]
    [InlineData(new[] { 100 }, 3, 16, 52, 2)]           // one pickup worth two levels raises both
    [InlineData(new[] { 40, 44, 52, 64, 80 }, 6, 0, 100, 5)]
    [InlineData(new[] { 500 }, 7, 120, 124, 6)]
    public void Experience_crosses_thresholds_one_level_at_a_time(int[] gains, int level, int exp, int total, int levelUps)
    {
        var c = Controller();
        foreach (var g in gains) c.IncreaseCurrentExp(g);
        Assert.Equal((level, exp, total), (c.PlayerLevel, c.Exp, c.TotalExp));
        Assert.Equal(levelUps, raised.Count(e => e == "LevelUp"));
    }

    [Fact]
    public void With_a_spacing_a_burst_of_experience_raises_one_level_up_per_spacing_and_ends_where_it_would_have()
    {
        var c = new InGameExpController(1, 0, 40, levelUpSpacingSec: 12f);
        var times = new List<float>();
        var t = 0f;
        c.CurrentLevelChangedEvent += _ => times.Add(t);
        c.IncreaseCurrentExp(500);
        // The first level-up comes at once and costs 40; the other 460 is held, although it is far
        // above the new threshold of 44.
        Assert.Equal((2, 460, 44), (c.PlayerLevel, c.Exp, c.TotalExp)); // the bar stays full while it waits
        c.IncreaseCurrentExp(0);
        c.Tick(0f); // a paused frame runs no spacing out
        Assert.Equal(2, c.PlayerLevel);
        while (t < 100f)
        {
            // The clock moves before the tick so that an event raised inside it records the right
            // time. Steps of 0.5 add up exactly in a float, so the times can be compared without a
            // tolerance.
            t += 0.5f;
            c.Tick(0.5f);
        }
        Assert.Equal(new[] { 0f, 12f, 24f, 36f, 48f, 60f }, times);
        // The same end state as the 500 row without spacing.
        Assert.Equal((7, 120, 124), (c.PlayerLevel, c.Exp, c.TotalExp));
        Assert.Equal(6, raised.Count(e => e == "LevelUp"));
    }

    [Fact]
    public void Level_events_come_before_the_experience_event_of_the_same_gain()
    {
        var c = Controller();
        c.IncreaseCurrentExp(100);
        // Each level raises its own pair of events, while the experience event comes once, with
        // the final numbers.
        Assert.Equal(new[] { "Level2", "LevelUp", "Level3", "LevelUp", "Exp16/52" }, raised);
    }

    [Fact]
    public void A_negative_gain_changes_nothing_and_raises_nothing()
    {
        var c = Controller();
        c.IncreaseCurrentExp(10);
        // Drops the event of the first gain, so the list shows only what the negative one raises.
        raised.Clear();
        c.IncreaseCurrentExp(-5);
        Assert.Equal(10, c.Exp);
        Assert.Empty(raised);
    }

    [Fact]
    public void Reset_keeps_the_level_and_its_threshold()
    {
        var c = Controller();
        // 50 pays the 40 and leaves 10 at level 2, which the reset then clears.
        c.IncreaseCurrentExp(50);
        c.ResetExp();
        Assert.Equal((2, 0, 44), (c.PlayerLevel, c.Exp, c.TotalExp));
        Assert.Equal("Exp0/44", raised[^1]);
    }

    [Fact]
    public void The_hud_shows_level_bar_and_text_from_the_levels_controller()
    {
        using var w = new WeaponsWorld();
        var canvas = w.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var level = w.World.CreateObject("Level", canvas.Transform).Add(new UiText());
        var bar = w.World.CreateObject("Bar", canvas.Transform).Add(new UiSlider());
        var text = w.World.CreateObject("Text", canvas.Transform).Add(new UiText());
        w.World.CreateObject("ExperienceUI").Add(new ExperienceUI { levelTxt = level, experienceBar = bar, experienceText = text });
        w.Step();
        Assert.Equal(("LV.1", 0f, "0 / 40"), (level.Text, bar.Value, text.Text));

        w.Gm.InGameExpController.IncreaseCurrentExp(10);
        Assert.Equal(("LV.1", 0.25f, "10 / 40"), (level.Text, bar.Value, text.Text));

        // 10 + 52 = 62; 40 of it pays for level 2, and the remaining 22 is half of 44.
        w.Gm.InGameExpController.IncreaseCurrentExp(52);
        Assert.Equal(("LV.2", 0.5f, "22 / 44"), (level.Text, bar.Value, text.Text));

        // A level-up waiting out its spacing: more than the goal is held, the bar and its text read full.
        w.World.FindObjectOfType<ExperienceUI>()!.ChangeExperience(60, 44);
        Assert.Equal((1f, "44 / 44"), (bar.Value, text.Text));
    }
}
