namespace Game.Tests.platform;

/// <summary>The stand-in ad network's callbacks, which reach the game a frame after the news.</summary>
public sealed class HouseAdNetworkTests
{
    [Fact]
    public void A_unit_loading_again_posts_its_callback_without_allocating_and_a_listener_added_meanwhile_hears_it()
    {
        var settings = new AdSettings { rewardedUnitId = "rewarded", interstitialUnitId = "interstitial", bannerUnitId = "banner" };
        var callbacks = new MainThreadCallbacks();
        var ads = new HouseAdNetwork(settings, callbacks, seed: 1) { FailRate = 1f };
        var heard = new List<string>(8);
        var now = 0.0;
        void Cycle()
        {
            ads.Load("interstitial");
            now += settings.loadDelayMax + 0.1;
            ads.Tick(now);
        }

        Cycle();
        ads.LoadFailed += heard.Add;
        Assert.True(callbacks.Drain());
        Assert.Equal(["interstitial"], heard);
        // The callback queue's two lists take turns: the second has grown once both have run.
        Cycle();
        callbacks.Drain();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        callbacks.Drain();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(["interstitial", "interstitial", "interstitial"], heard);

        // An id the network does not know still gets its answer.
        ads.Load("nobody");
        callbacks.Drain();
        Assert.Equal("nobody", heard[^1]);
    }
}
