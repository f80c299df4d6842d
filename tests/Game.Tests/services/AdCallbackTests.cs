/*
 * Runs real ad requests through a headless game and records their callbacks as text in one list,
 * whose order is then compared. A test starts a level, waits for a format to be ready, calls Show
 * and steps frames until the ad ends. Callbacks arrive on later frames, so a short run is needed
 * after a click before the list is read. Other tests cover the pause held during an ad, refused
 * requests, revenue records and the banner strip.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.services;

public class AdCallbackTests : IDisposable
{
    readonly ServicesRun run = new();
    readonly List<string> calls = new();

    public void Dispose() => run.Dispose();

    public enum Ending { Watched, ClosedEarly, FailedToLoad, WindowClosed }

    World World => run.Session.World;

    void StartLevel(bool failing = false)
    {
        // The fail rate goes in before Start, so that the level's first loads already fail.
        if (failing) run.WithInstallSettings("{ \"adFailRate\": 1 }");
        run.Start();
        run.Run.Run(GameRun.Frame);
    }

    /// <summary>
    /// Returns whether the request was accepted. The formats end differently: a rewarded ad reports
    /// a bool for the reward, an interstitial only that it is hidden.
    /// </summary>
    bool Show(AdFormat format) => format == AdFormat.Rewarded
        ? RewardedAdManager.instance!.ShowRewarded(ERewardedAdType.ERAT_ShieldBoost, ok => calls.Add("reward " + ok), () => calls.Add("displayed"))
        : InterstitialAdManager.instance!.ShowInterstitial(() => calls.Add("displayed"), () => calls.Add("hidden"));

    bool Ready(AdFormat format) => format == AdFormat.Rewarded
        ? RewardedAdManager.instance!.IsReady(ERewardedAdType.ERAT_ShieldBoost)
        : InterstitialAdManager.instance!.IsReady;

    /// <summary>
    /// An ad that never loaded leaves out "displayed" but still gets its closing callback, so a
    /// caller waiting on that callback is not left hanging.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Rewarded, Ending.Watched, "displayed,reward True")]
    [InlineData(AdFormat.Rewarded, Ending.ClosedEarly, "displayed,reward False")]
    [InlineData(AdFormat.Rewarded, Ending.FailedToLoad, "reward False")]
    [InlineData(AdFormat.Rewarded, Ending.WindowClosed, "displayed,reward False")]
    [InlineData(AdFormat.Interstitial, Ending.Watched, "displayed,hidden")]
    [InlineData(AdFormat.Interstitial, Ending.ClosedEarly, "displayed,hidden")]
    [InlineData(AdFormat.Interstitial, Ending.FailedToLoad, "hidden")]
    [InlineData(AdFormat.Interstitial, Ending.WindowClosed, "displayed,hidden")]
    public void Every_ad_calls_back_once_on_a_later_frame_however_it_ends(AdFormat format, Ending ending, string expected)
    {
        StartLevel(failing: ending == Ending.FailedToLoad);
        // RunUntil returns false when the time runs out first. With failing loads there is no
        // readiness to wait for, so that case just lets three seconds pass.
        if (ending != Ending.FailedToLoad) Assert.True(run.Run.RunUntil(() => Ready(format), 3f), "the ad never loaded");
        else run.Run.Run(3f);

        // A request with no ad loaded returns false, yet its closing callback still comes in a
        // later frame.
        Assert.Equal(ending != Ending.FailedToLoad, Show(format));
        Assert.Empty(calls); // never inside the request
        // A rewarded request that finds no ad says so on screen.
        Assert.Equal(format == AdFormat.Rewarded && ending == Ending.FailedToLoad, HouseAdOverlay.instance!.IsNoticeShown);
        switch (ending)
        {
            case Ending.Watched:
                // The result of the wait is not asserted: after a timeout the list would be short
                // and the final comparison would fail.
                run.Run.RunUntil(() => calls.Count >= 2, 30f);
                break;
            case Ending.ClosedEarly:
                run.Run.Run(2f);
                var close = HouseAdOverlay.instance!.CloseButton!;
                // A rewarded ad can be left at any time; an interstitial only after its first seconds.
                Assert.Equal(format == AdFormat.Rewarded, close.Click());
                if (format == AdFormat.Interstitial)
                {
                    // The first click came at about 2 seconds and was refused; 4 more bring the ad
                    // to about 6, when the same button accepts it.
                    run.Run.Run(4f);
                    Assert.True(close.Click());
                }
                run.Run.Run(0.1f);
                break;
            case Ending.FailedToLoad:
                run.Run.Run(0.1f);
                break;
            case Ending.WindowClosed:
                run.Run.Run(2f);
                // No frame is run after Quit, so the closing callback has to be delivered during
                // Quit itself.
                run.Run.Quit();
                break;
        }
        Assert.Equal(expected, string.Join(",", calls));
    }

    [Fact]
    public void The_game_is_held_paused_while_a_full_screen_ad_shows()
    {
        StartLevel();
        Assert.True(run.Run.RunUntil(() => Ready(AdFormat.Interstitial), 3f));
        Show(AdFormat.Interstitial);
        run.Run.Run(0.5f);
        Assert.True(World.Pause.IsHeldBy(PauseReasons.Advertisement));
        Assert.True(HouseAdOverlay.instance!.IsFullScreenShown);
        // Game time must stand still over a full second of frames, which shows that the hold
        // really stops the clock and is not just a flag.
        var gameTime = World.Time.GameTime;
        run.Run.Run(1f);
        Assert.Equal(gameTime, World.Time.GameTime);

        // A press anywhere on the ad stays on the ad: the joystick never sees it.
        var input = new ScriptedInput();
        // The scripted source replaces the input only now, once the ad covers the screen; the
        // press lands left of centre at half height.
        World.Input.Source = input;
        input.Press(new Vector2(World.ScreenSize.X * 0.3f, World.ScreenSize.Y * 0.5f));
        run.Session.Step(GameRun.Frame);
        Assert.True(World.Input.PointerOverUi);
        input.Release();

        run.Run.RunUntil(() => calls.Contains("hidden"), 30f);
        // The hidden callback can come before the pause is released, so a few more frames run
        // before the pause and overlay are checked.
        run.Run.Run(0.1f);
        Assert.False(World.Pause.IsPaused);
        Assert.False(HouseAdOverlay.instance.IsFullScreenShown);
    }

    [Fact]
    public void A_reward_earned_once_is_not_given_again_to_the_next_ad_closed_early()
    {
        StartLevel();
        Assert.True(run.Run.RunUntil(() => Ready(AdFormat.Rewarded), 3f));
        Show(AdFormat.Rewarded);
        // Two calls mean "displayed" and "reward True", so the first ad is finished. The next one
        // must load before Show can succeed again.
        run.Run.RunUntil(() => calls.Count == 2, 30f);
        Assert.True(run.Run.RunUntil(() => Ready(AdFormat.Rewarded), 3f));
        Show(AdFormat.Rewarded);
        run.Run.Run(1f);
        // One second is enough here because a rewarded ad can be closed at any time. A reward flag
        // left over from the first ad would turn this result into True.
        Assert.True(HouseAdOverlay.instance!.CloseButton!.Click());
        run.Run.Run(0.1f);
        Assert.Equal("displayed,reward True,displayed,reward False", string.Join(",", calls));
    }

    [Fact]
    public void A_second_request_while_an_ad_shows_is_refused_without_touching_the_first()
    {
        StartLevel();
        Assert.True(run.Run.RunUntil(() => Ready(AdFormat.Rewarded), 3f));
        Show(AdFormat.Rewarded);
        run.Run.Run(0.5f);
        // The refused request gets its own callback with False. It is tagged "second" to tell it
        // from the callback of the ad still showing.
        Assert.False(RewardedAdManager.instance!.ShowRewarded(ERewardedAdType.ERAT_DamageBoost, ok => calls.Add("second " + ok)));
        // Three calls are expected: displayed, the refusal, then the first ad's reward. Their
        // order shows that the refusal did not wait for the running ad.
        run.Run.RunUntil(() => calls.Count >= 3, 30f);
        Assert.Equal("displayed,second False,reward True", string.Join(",", calls));
    }

    [Fact]
    public void Rewarded_revenue_goes_to_attribution()
    {
        StartLevel();
        Assert.True(run.Run.RunUntil(() => Ready(AdFormat.Rewarded), 3f));
        Show(AdFormat.Rewarded);
        run.Run.Run(0.5f);
        // The filter on placement is needed because the level's banner writes revenue records too.
        // The record is there half a second into the ad, before it has been watched.
        var revenue = Assert.Single(run.Attribution("revenue"), r => r.GetProperty("placement").GetString() == "ERAT_ShieldBoost");
        Assert.Equal("USD", revenue.GetProperty("currency").GetString());
        Assert.Equal(run.Platform.Ads.Settings.rewardedUnitId, revenue.GetProperty("adUnit").GetString());
    }

    [Fact]
    public void The_banner_strip_shows_at_the_bottom_of_a_level_and_takes_its_clicks()
    {
        StartLevel();
        var overlay = HouseAdOverlay.instance!;
        Assert.True(run.Run.RunUntil(() => overlay.IsBannerShown, 3f));
        // The safe height equals the configured banner height while the strip shows, and drops to
        // 0 when no banner could load.
        Assert.Equal(run.Platform.Ads.Settings.bannerHeight, overlay.BannerSafeHeight);

        var clicks = new List<string>();
        run.Platform.Ads.Clicked += clicks.Add;
        var input = new ScriptedInput();
        World.Input.Source = input;
        // Screen y counts up from the bottom edge, so y = 20 at half the width falls on the strip.
        input.Tap(new Vector2(World.ScreenSize.X * 0.5f, 20f));
        run.Session.Step(GameRun.Frame);
        Assert.True(World.Input.PointerOverUi);
        run.Run.Run(0.1f);
        // Clicked hands over the unit id. Comparing the whole list also proves that one tap counts
        // once.
        Assert.Equal(new[] { run.Platform.Ads.Settings.bannerUnitId }, clicks);
    }

    [Fact]
    public void The_banner_reports_its_revenue_and_leaves_with_its_level()
    {
        StartLevel();
        var overlay = HouseAdOverlay.instance!;
        Assert.True(run.Run.RunUntil(() => overlay.IsBannerShown, 3f));
        Assert.Single(run.Attribution("revenue"), r => r.GetProperty("placement").GetString() == "banner");

        SceneSystem.instance!.LoadOverworld();
        run.Run.Run(0.2f);
        // The overlay object outlives the scene change, so its banner has to be hidden explicitly;
        // it does not go away with the level's objects.
        Assert.Same(overlay, HouseAdOverlay.instance);
        Assert.False(overlay.IsBannerShown);
        Assert.False(run.Platform.Ads.BannerVisible);
    }

    [Fact]
    public void A_banner_that_cannot_load_leaves_the_whole_screen_to_the_game()
    {
        StartLevel(failing: true);
        // Three seconds is the limit the other tests give a successful load, so a banner that
        // could load would be up by now.
        run.Run.Run(3f);
        Assert.False(HouseAdOverlay.instance!.IsBannerShown);
        Assert.Equal(0f, HouseAdOverlay.instance.BannerSafeHeight);
    }
}
