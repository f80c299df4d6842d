/*
 * Checks when a level interrupts play with an interstitial and how the next-level step waits for
 * one. The rhythm counts down 30 seconds of unpaused play, warns during the last five, shows the
 * ad while holding the game paused, and starts again once the ad closes. Tests of the next-level
 * step switch the controller off first, so its own ads do not get in the way; ShowInterstitial
 * still works then.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.services;

public class InterstitialRhythmTests : IDisposable
{
    readonly ServicesRun run = new();

    public void Dispose() => run.Dispose();

    World World => run.Session.World;

    /// <summary>
    /// Starts the default level with the remote flag left as shipped, and fails early if the
    /// scene's controller is switched off, since the timings would then mean nothing.
    /// </summary>
    InterstitialAdUIController StartRhythm()
    {
        run.Start();
        var rhythm = World.FindObjectOfType<InterstitialAdUIController>()!;
        Assert.True(rhythm.Enabled, "the level's rhythm is authored on");
        return rhythm;
    }

    /// <summary>
    /// Null stands for a hidden counter. The text sits on the counter's first child, so reordering
    /// its children breaks this lookup.
    /// </summary>
    string? Warning(InterstitialAdUIController rhythm) =>
        rhythm.adCounterUI!.ActiveSelf ? rhythm.adCounterUI.Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text : null;

    [Fact]
    public void The_warning_counts_the_last_seconds_freezes_in_a_pause_and_the_ad_holds_the_game()
    {
        var rhythm = StartRhythm();
        run.Run.Run(24.9f);
        Assert.Null(Warning(rhythm));
        // At 25.1 s there are 4.9 s left, shown as 5 because the number is rounded up. At 24.9 s,
        // with 5.1 s left, nothing is shown yet.
        run.Run.Run(0.2f);
        Assert.Equal("AD IN 5 ...", Warning(rhythm));

        World.Pause.Hold(PauseReasons.PauseMenu);
        run.Run.Run(3f);
        Assert.Equal("AD IN 5 ...", Warning(rhythm));
        World.Pause.Release(PauseReasons.PauseMenu);
        // Two more seconds of play leave 2.9 s, which reads 3. The three paused seconds took
        // nothing off.
        run.Run.Run(2f);
        Assert.Equal("AD IN 3 ...", Warning(rhythm));

        Assert.True(run.Run.RunUntil(() => InterstitialAdManager.instance!.IsShowing, 4f));
        Assert.Null(Warning(rhythm));
        run.Run.Run(0.1f);
        Assert.True(World.Pause.IsHeldBy(PauseReasons.Advertisement));
        var shownAt = rhythm.LastAdShownTime;
        // About 30 and not 33, so this time leaves out the three seconds spent in the pause menu.
        Assert.InRange(shownAt, 29.9f, 30.2f);

        // The close button accepts a click only after the ad has run for a while; six seconds is
        // enough.
        run.Run.Run(6f);
        Assert.True(HouseAdOverlay.instance!.CloseButton!.Click());
        run.Run.Run(0.1f);
        Assert.False(World.Pause.IsPaused);
        // A tenth of a second after closing, about 29.9 s remain, so the countdown restarts at the
        // close and the six seconds of the ad do not count.
        Assert.InRange(rhythm.Countdown, 29.8f, 30f);
    }

    [Fact]
    public void A_win_ends_the_rhythm()
    {
        var rhythm = StartRhythm();
        // At 27 s the warning is up, so the win has to hide it as well as stop the ad that would
        // be due at 30 s.
        run.Run.Run(27f);
        EventManager.WinEvent();
        run.Run.Run(6f);
        Assert.True(rhythm.bIsGameEnd);
        Assert.Null(Warning(rhythm));
        Assert.False(InterstitialAdManager.instance!.IsShowing);
    }

    [Theory]
    [InlineData(10f, true, "next")]            // too soon after the level's start: straight on
    [InlineData(35f, false, "next")]           // the remote flag off: straight on
    [InlineData(35f, true, "ad,next")]         // long enough: an interstitial, then the next step
    public void The_next_level_step_waits_for_an_interstitial_only_when_one_is_due(float playSeconds, bool flag, string expected)
    {
        run.Start(veskTest: flag);
        var rhythm = World.FindObjectOfType<InterstitialAdUIController>()!;
        rhythm.Enabled = false; // only the next-level step's own ad, not the one every 30 s
        var calls = new List<string>();
        run.Run.Run(playSeconds);
        rhythm.ShowInterstitial(() => calls.Add("next"));
        run.Run.Run(0.5f);
        if (InterstitialAdManager.instance!.IsShowing)
        {
            // Noted before the ad is closed. Had the step gone on while the ad was open, the
            // result would read "next,ad".
            calls.Add("ad");
            run.Run.Run(6f);
            HouseAdOverlay.instance!.CloseButton!.Click();
            run.Run.Run(0.1f);
        }
        Assert.Equal(expected, string.Join(",", calls));
    }
    [Fact]
    public void Next_level_after_a_long_enough_level_shows_an_interstitial_and_goes_on_when_it_closes()
    {
        var rhythm = StartRhythm();
        rhythm.Enabled = false; // no ad of the rhythm's own in the way
        run.Run.Run(35f);
        // Full damage to the enemy headquarters wins the level the way play would.
        foreach (var hq in GameManager.instance!.HQs)
            if (!hq.IsPlayerBuilding) hq.Health!.DamageHealth(hq.Health.MaxHealth);
        // The win screen appears after its own delay, so the button is pressed half a second past
        // that.
        run.Run.Run(UIManager.instance!.winUIActivationDelay + 0.5f);
        var next = UIManager.instance.nextLevelButton!;
        next.OnClick.Invoke();
        next.OnClick.Invoke(); // a second press asks for nothing more
        run.Run.Run(0.5f);
        Assert.True(InterstitialAdManager.instance!.IsShowing);
        Assert.False(UIManager.instance!.IsNextLevelOpened);
        // With the half second above, this makes six seconds of ad before the close button is
        // clicked.
        run.Run.Run(5.5f);
        Assert.True(HouseAdOverlay.instance!.CloseButton!.Click());
        run.Run.Run(0.2f);
        Assert.Equal(SceneSystem.MetaSceneIndex, World.Scenes.ActiveScene!.BuildIndex);
        Assert.False(World.Pause.IsPaused);
    }
}
