/*
 * Checks when ads are requested, both through a running game and on the retry counter alone.
 * LoadRetry counts failures, holds at most one pending retry and doubles its wait up to a cap. The
 * platform adds its own load delay on top, so the running tests compare against ranges and not
 * exact times. Two of them hold the game paused, because loading follows real time.
 */
namespace Game.Tests.services;

public class AdLoadingTests : IDisposable
{
    readonly ServicesRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Failed_loads_back_off_two_four_and_eight_seconds_with_one_retry_pending()
    {
        run.WithInstallSettings("{ \"adFailRate\": 1 }").Start();
        var ads = run.Platform.Ads;
        var failures = new List<double>();
        // The other units fail as well, so only the rewarded unit's failures are timed.
        ads.LoadFailed += unit => { if (unit == ads.Settings.rewardedUnitId) failures.Add(run.Session.World.Time.RealTime); };
        // The game stays paused so the frames are cheap; ads run on real time.
        run.Session.World.Pause.Hold(PauseReasons.PauseMenu);
        // The three waits add up to 2 + 4 + 8 = 14 seconds plus the load delays, well inside the
        // 40 second limit.
        run.Run.RunUntil(() => failures.Count == 4, 40f);

        Assert.Equal(4, failures.Count);
        var settings = ads.Settings;
        for (var k = 1; k < failures.Count; k++)
        {
            var gap = failures[k] - failures[k - 1];
            var backOff = LoadRetry.DelayFor(k);
            // A gap is the back-off after failure k plus one load delay. The two extra frames
            // allow for the retry and the result each being noticed only on a frame.
            Assert.InRange(gap, backOff + settings.loadDelayMin, backOff + settings.loadDelayMax + 2 * GameRun.Frame);
        }
        Assert.Equal(4, RewardedAdManager.instance!.Retry.retryAttempt);
    }

    [Fact]
    public void A_load_after_failures_starts_the_count_again()
    {
        var retry = new LoadRetry();
        retry.Failed(0);
        // The count rises to 2, but the retry stays due at 2.0, as set by the first failure, and
        // does not move to 0.5 + 4 = 4.5.
        retry.Failed(0.5); // a second failure meanwhile keeps the one pending retry
        Assert.False(retry.Due(1.9));
        // Due hands the retry out once: asking again at 2.1 gives false, although the time has
        // passed.
        Assert.True(retry.Due(2.0));
        Assert.False(retry.Due(2.1));
        Assert.Equal(2, retry.retryAttempt);
        retry.Loaded();
        Assert.Equal(0, retry.retryAttempt);
        Assert.False(retry.IsPending);
    }

    /// <summary>
    /// The wait is 2 to the power of the failures, held at 64 from the sixth on; 40 failures must
    /// neither overflow nor exceed it.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void The_back_off_doubles_up_to_a_minute_and_four_seconds(int failures, float seconds) =>
        Assert.Equal(seconds, LoadRetry.DelayFor(failures));

    [Fact]
    public void A_load_while_loading_or_ready_is_ignored()
    {
        run.Start(scene: 2);
        run.Run.Run(GameRun.Frame); // the managers ask for their units on their first frame
        var ads = run.Platform.Ads;
        var unit = ads.Settings.interstitialUnitId;
        // Taken after the managers' own requests, so the interstitial is already loading and none
        // of the three calls below may raise the count.
        var before = ads.LoadRequests;
        ads.Load(unit);
        ads.Load(unit);
        Assert.True(run.Run.RunUntil(() => ads.IsReady(unit), 3f));
        ads.Load(unit);
        Assert.True(ads.IsReady(unit));
        Assert.Equal(before, ads.LoadRequests);
    }

    [Fact]
    public void Units_load_after_a_short_real_time_delay()
    {
        run.Start(scene: 2);
        var ads = run.Platform.Ads;
        var world = run.Session.World;
        world.Pause.Hold(PauseReasons.PauseMenu); // a paused game still loads its ads
        Assert.True(run.Run.RunUntil(() => ads.IsReady(ads.Settings.rewardedUnitId), 3f));
        // The clock has run since the start of the session, so the reading is the load delay
        // itself plus up to two frames.
        Assert.InRange(world.Time.RealTime, ads.Settings.loadDelayMin, ads.Settings.loadDelayMax + 2 * GameRun.Frame);
    }
}
