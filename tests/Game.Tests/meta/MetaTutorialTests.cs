/*
 * Plays the meta tutorial from the state the first win leaves, mostly with an AutoPilot as the
 * player, and checks its steps, where its hint and hand point, and how it ends. OpenAfterFirstWin
 * arranges the level and the chest between creating and starting the run. The tests then follow
 * tutorialState through the Tutorial lookup, which turns null once the tutorial is gone, while
 * Flag tells whether it is still pending. SwitchInput lets a test take the controls from the bot
 * at a chosen step and hand them back.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.meta;

/// <summary>The first-run meta tutorial after the first level's win: its steps, the skip, and that it never locks the player in.</summary>
public class MetaTutorialTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    T Asset<T>(string path) where T : Engine.Content.DataAsset => run.Session.Content.GetAsset<T>(path);
    TutorialData Flag => Asset<TutorialData>("assets/progress/TutorialData");
    /// <summary>
    /// Searched for on each read, so it is null before the controller exists and again after it has
    /// ended; the tests use that null as the sign of the end.
    /// </summary>
    MetaUITutorialController? Tutorial => run.World.FindObjectOfType<MetaUITutorialController>();

    /// <summary>The meta scene as the first level's win leaves it: level 2, its chest due, the tutorial pending.</summary>
    void OpenAfterFirstWin(Func<World, IInputSource> input, bool chest = true)
    {
        var s = run.Create(new GameOptions { Headless = true, Scene = 2 });
        // Input comes from a factory because an AutoPilot needs the world, and that exists only
        // after Create.
        s.World.Input.Source = input(s.World);
        Asset<LevelProgress>("assets/progress/LevelProgress").CurrentLevel = 2;
        Asset<EndGameUnlockablesSO>("assets/progress/EndGameUnlockablesSO").CanOpenChest = chest;
        // A precondition: the flag must still be pending in the run's data, or the tests below
        // would pass or fail for the wrong reason.
        Assert.True(Flag.HasTutorial);
        Assert.True(s.Start(), s.World.Scenes.LastError);
        run.Run(GameRun.Frame * 2);
    }

    [Fact]
    public void The_bot_follows_every_step_equip_upgrade_map_embark_and_the_flag_is_saved()
    {
        OpenAfterFirstWin(w => new AutoPilot(w));
        var states = new List<int>();
        var soldier = () => MetaScreen.instance!.playerMetaDataSO!.metaCardList.First(c => c.cardName == "SOLDIER");
        Assert.True(run.RunUntil(() =>
        {
            // Adds a state only when it differs from the last one noted, so a step lasting many
            // frames counts once. A step back would still show, as 4, 3, 4, and fail the
            // comparison below.
            if (Tutorial is { } t && (states.Count == 0 || states[^1] != t.tutorialState)) states.Add(t.tutorialState);
            // The run ends when a level scene is active, which means the bot got as far as
            // embarking.
            return run.World.Scenes.ActiveScene!.BuildIndex >= SceneSystem.FirstLevelSceneIndex;
        }, 60f), $"stuck in tutorial state {Tutorial?.tutorialState}");
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, states);
        Assert.False(Flag.HasTutorial);
        run.Quit();

        // Created but not started: only the stored data matters here, so the wallet is loaded by
        // hand. What it holds must therefore have been written during the first run.
        run.Create(new GameOptions { Headless = true, Scene = 2 });
        Assert.False(Flag.HasTutorial);
        var wallet = Asset<PlayerMetaData>("assets/meta/PlayerMetaData");
        wallet.LoadData();
        Assert.Contains(wallet.equippedCardsList, c => c?.cardName == "FLAME");
        Assert.Equal(2, wallet.metaCardList.First(c => c.cardName == "SOLDIER").cardLevel);
    }

    [Theory]
    [InlineData(1080f)] // portrait
    [InlineData(3413f)] // landscape
    public void Each_steps_line_keeps_clear_of_the_mini_map_and_the_card_slots(float logicWidth)
    {
        OpenAfterFirstWin(w => new AutoPilot(w));
        run.World.ScreenSize = new Vector2(logicWidth, 1920f);
        var seen = new HashSet<int>();
        var lastState = -1;
        Assert.True(run.RunUntil(() =>
        {
            // Without a running tutorial and a hint with text there is nothing to measure, so the
            // condition only reports whether a level has been reached. That is also what ends the
            // run, since the measuring path returns false.
            if (Tutorial is not { IsRunning: true, Hint: { } hint } t || hint.Text.Length == 0) return run.World.Scenes.ActiveScene!.BuildIndex >= SceneSystem.FirstLevelSceneIndex;
            // Rectangles are those of the latest layout: a step's first frame still shows the step before.
            if (t.tutorialState != lastState) { lastState = t.tutorialState; return false; }
            var line = hint.GetComponent<UiRect>()!.ScreenRect;
            var screen = MetaScreen.instance!;
            var avoid = new List<(string, ScreenRect)>();
            // Steps 1 and 7 are checked against the mini-map, steps 2, 3 and 6 against the first
            // three card slots. Targets that are not active in the scene are left out, as they
            // cannot be covered.
            if (t.tutorialState is 1 or 7 && run.World.FindObjectOfType<WorldMapController>() is { } map && map.GameObject.ActiveInHierarchy)
                avoid.Add(("the mini-map", map.GetComponent<UiRect>()!.ScreenRect));
            if (t.tutorialState is 2 or 3 or 6)
                for (var i = 0; i < 3; i++)
                    if (screen.SlotTarget(i)?.GetComponent<UiRect>() is { } slot && slot.GameObject.ActiveInHierarchy) avoid.Add(($"slot {i}", slot.ScreenRect));
            foreach (var (what, r) in avoid) Assert.False(line.Overlaps(r), $"step {t.tutorialState}: \"{hint.Text}\" at {line} covers {what} at {r}");
            seen.Add(t.tutorialState);
            return false;
        }, 60f));
        // Guards against an empty success: if the hint had not been measured in these steps, the
        // overlap checks above would have passed without looking at anything.
        Assert.Superset(new HashSet<int> { 1, 2, 3, 6, 7 }, seen);
    }

    [Fact]
    public void The_equip_step_points_at_the_flame_card_and_leads_to_a_unit_slot_past_no_other_card()
    {
        AutoPilot? bot = null;
        var useBot = true;
        // The delegate is asked on each read, so flipping useBot changes the player in mid-run.
        // With the bot off, each read gets a fresh ScriptedInput that presses nothing, which
        // leaves the tutorial waiting in its step.
        OpenAfterFirstWin(w => { bot = new AutoPilot(w); return new SwitchInput(() => useBot ? bot : new ScriptedInput()); });
        Assert.True(run.RunUntil(() => Tutorial?.tutorialState == 2, 30f));
        useBot = false;
        run.Run(0.25f);
        var screen = MetaScreen.instance!;
        var (from, to) = Tutorial!.Drag!.Value;
        Assert.Equal("FLAME", screen.CardViews.First(v => v.View.GetComponent<UiRect>() == from).Card.cardName);
        // The flame card belongs in a unit slot, so the aircraft slot would be a wrong target.
        Assert.NotSame(screen.SlotTarget(PlayerMetaData.AircraftSlot)!.GetComponent<UiRect>(), to);
        var hand = Tutorial.Hand!.ScreenRect;
        // The point tested lies at 0.42 of the hand's width and 0.95 of its height: for a hand 100
        // by 200 placed at the origin, that is (42, 190).
        Assert.True(from.ScreenRect.Contains(new Vector2(hand.X + hand.Width * 0.42f, hand.Y + hand.Height * 0.95f)), "the hand rests on the card first");
        Vector2 Centre(ScreenRect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        foreach (var (card, view) in screen.CardViews)
        {
            var rect = view.GetComponent<UiRect>()!;
            if (rect == from) continue;
            // Samples the straight line between the two centres in twentieths. The dragged card
            // itself is skipped above, because the line starts inside it.
            for (var t = 0f; t <= 1f; t += 0.05f)
                Assert.False(rect.ScreenRect.Contains(Vector2.Lerp(Centre(from.ScreenRect), Centre(to.ScreenRect), t)), $"the drag crosses {card.cardName}");
        }
        Assert.False(screen.AircraftInfo!.GameObject.ActiveSelf); // its aircraft line would contradict the step

        // The bot finishes the drag, and the aircraft info must come back with the next step, not
        // stay hidden for good.
        useBot = true;
        Assert.True(run.RunUntil(() => Tutorial?.tutorialState == 3, 10f));
        Assert.True(screen.AircraftInfo.GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_the_pop_up_before_the_upgrade_goes_back_a_step_and_skip_ends_it_at_once()
    {
        AutoPilot? bot = null;
        // One kept instance, since the test taps through it later; an input made anew on each read
        // would lose that tap.
        var hand = new ScriptedInput();
        var useBot = true;
        OpenAfterFirstWin(w => { bot = new AutoPilot(w); return new SwitchInput(() => useBot ? bot : hand); });
        Assert.True(run.RunUntil(() => Tutorial?.tutorialState == 4, 30f));
        useBot = false;
        run.Run(0.2f);
        MetaScreen.instance!.UpgradeCloseButton!.Click();
        run.Run(GameRun.Frame * 2);
        // Step 4 needs the open pop-up, so closing it returns to step 3 and the player can open it
        // again.
        Assert.Equal(3, Tutorial!.tutorialState);

        var skip = Tutorial.SkipButton!.Rect.ScreenRect;
        hand.Tap(new Vector2(skip.X + skip.Width / 2f, skip.Y + skip.Height / 2f));
        run.Run(GameRun.Frame * 3);
        Assert.Null(Tutorial);
        Assert.False(Flag.HasTutorial);
    }

    [Fact]
    public void A_tutorial_whose_card_cannot_be_upgraded_ends_itself_instead_of_waiting()
    {
        OpenAfterFirstWin(_ => new ScriptedInput(), chest: false); // no chest: the soldier card is 0 of 10
        // The input presses nothing, so the end has to come from the tutorial itself.
        Assert.True(run.RunUntil(() => Tutorial == null, 3f));
        Assert.False(Flag.HasTutorial);
        // The inventory tab must be usable again, or the player would be left locked in.
        Assert.True(MetaScreen.instance!.inventoryBTN!.interactable);
    }

    [Fact]
    public void No_tutorial_runs_before_the_first_level_is_won()
    {
        var s = run.Create(new GameOptions { Headless = true, Scene = 2 });
        Assert.True(s.Start(), s.World.Scenes.LastError);
        run.Run(GameRun.Frame * 3);
        Assert.Null(Tutorial);
        Assert.True(Flag.HasTutorial); // still pending for the first level
    }

    sealed class SwitchInput(Func<IInputSource> pick) : IInputSource
    {
        public InputSnapshot Read() => pick().Read();
    }
}
