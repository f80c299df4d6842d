/*
 * Presses the developer keys through a scripted keyboard and checks the record panel, the banner
 * and the two full-screen ads they control. The same ScriptedInput is handed to the session at
 * start and driven by Press, so a key reaches the game through its normal input path. The last
 * test needs no keys: it opens an ad through the start options.
 */
using Engine;

namespace Game.Tests.services;

public class DeveloperOverlayTests : IDisposable
{
    readonly ServicesRun run = new();
    readonly ScriptedInput keys = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Holds the key for one frame and releases it for another. The released frame lets a second
    /// press of the same key count as new, which the double F6 relies on.
    /// </summary>
    void Press(Key key)
    {
        keys.Hold(key);
        run.Session.Step(GameRun.Frame);
        keys.Hold(key, false);
        run.Session.Step(GameRun.Frame);
    }

    [Fact]
    public void F3_shows_the_newest_records_and_F4_to_F6_show_each_ad_kind()
    {
        run.Run.Start(new GameOptions { Headless = true, Scene = 3, Level = 12, Dev = true }, keys);
        var world = run.Session.World;
        var overlay = world.FindObjectOfType<DeveloperOverlay>()!;
        run.Run.Run(3f);
        Press(Key.F3);
        Assert.True(overlay.IsPanelShown);
        // Gathers the texts of the whole world, so the test does not depend on where the panel
        // places its rows.
        var texts = world.FindObjectsOfType<Engine.UI.UiText>().Select(t => t.Text).ToList();
        // The first text has the form of an analytics record and the second is an attribution
        // event name, so the panel draws on both logs.
        Assert.Contains("Start  Level_012", texts);
        Assert.Contains("Level Start", texts);

        // The banner is already up after three seconds, so the first F6 hides it and the second
        // brings it back.
        Press(Key.F6);
        Assert.False(run.Platform.Ads.BannerVisible);
        Press(Key.F6);
        Assert.True(run.Platform.Ads.BannerVisible);

        Press(Key.F5);
        Assert.True(InterstitialAdManager.instance!.IsShowing);
        // The interstitial must have closed and a rewarded ad have loaded before F4 can open one.
        Assert.True(run.Run.RunUntil(() => !InterstitialAdManager.instance.IsShowing, 25f));
        Assert.True(run.Run.RunUntil(() => RewardedAdManager.instance!.IsReady(ERewardedAdType.ERAT_DailyFreeCoin), 3f));
        Press(Key.F4);
        Assert.True(RewardedAdManager.instance!.IsShowing);
        Press(Key.F3);
        Assert.False(overlay.IsPanelShown);
    }

    [Fact]
    public void Without_developer_mode_F3_to_F6_do_nothing()
    {
        run.Run.Start(new GameOptions { Headless = true, Scene = 3, Level = 12 }, keys);
        var overlay = run.Session.World.FindObjectOfType<DeveloperOverlay>()!;
        run.Run.Run(3f);
        // The banner's state is taken before the keys, as the test asks for no change and not for
        // a particular state.
        var banner = run.Platform.Ads.BannerVisible;
        foreach (var key in new[] { Key.F3, Key.F4, Key.F5, Key.F6 }) Press(key);
        Assert.False(overlay.IsPanelShown);
        Assert.Equal(banner, run.Platform.Ads.BannerVisible);
        // No current ad means that neither F4 nor F5 opened one.
        Assert.Null(run.Platform.Ads.Current);
    }

    [Theory]
    [InlineData("rewarded")]
    [InlineData("interstitial")]
    public void The_show_ad_option_opens_that_kind_once_it_has_loaded(string kind)
    {
        run.Run.Start(new GameOptions { Headless = true, Scene = 3, ShowAd = kind });
        Assert.True(run.Run.RunUntil(() => run.Platform.Ads.Current != null, 3f));
        Assert.Equal(kind == "rewarded" ? AdFormat.Rewarded : AdFormat.Interstitial, run.Platform.Ads.Current!.Value.Format);
    }
}
