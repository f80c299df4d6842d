/*
 * Checks how the outside services come up with the game: when they answer, that they start once,
 * and how window focus feeds the pause. Starting a session makes the services ask for
 * initialisation, and the answers arrive on the next frame, so the first test looks both before
 * and after running one. The others play further and count requests, activations and surviving
 * objects.
 */
using Engine;

namespace Game.Tests.services;

public class StartupTests : IDisposable
{
    readonly ServicesRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Services_start_before_the_first_event_and_call_back_on_the_next_frame()
    {
        run.Start(level: 4);
        var platform = run.Platform;
        // Woken with the scene, the services have asked; they answer on the next frame, never inside the call.
        Assert.True(platform.Attribution.IsStarted);
        Assert.False(platform.Ads.IsInitialized);
        Assert.False(platform.Social.IsInitialized);
        Assert.Equal(0, platform.Social.Activations);

        // A single frame is enough for the pending callbacks, and the counts below rely on no more
        // than that.
        run.Run.Run(GameRun.Frame);
        Assert.True(platform.Ads.IsInitialized);
        Assert.True(platform.Social.IsInitialized);
        Assert.Equal(1, platform.Social.Activations);
        // The build text was set before the level's first event.
        var start = Assert.Single(run.Analytics());
        Assert.Equal(GameVersion.Current, start.GetProperty("build").GetString());
        Assert.Equal("Level_004", start.GetProperty("name").GetString());
    }

    [Fact]
    public void Analytics_initialises_once_however_often_it_is_asked()
    {
        run.Start();
        run.Run.Run(0.2f);
        Assert.True(run.Platform.Analytics.IsInitialized);
        // Initialisation is asked for twice, yet the log holds one level start, so the repeat had
        // no further effect.
        Assert.Equal(2, run.Platform.Analytics.InitializeRequests);
        Assert.Single(run.Analytics());
    }

    [Fact]
    public void The_run_wide_services_survive_from_the_logo_to_the_level_and_start_once()
    {
        run.Start(scene: 0);
        // Kept from the logo scene so that the check after the scene changes compares the object
        // itself and not just its type.
        var first = RunWideServices.instance;
        Assert.NotNull(first);
        // Logo (1 s), loading, then the first level while its tutorial is pending; each scene holds a copy.
        Assert.True(run.Run.RunUntil(() => SceneSystem.instance?.sceneType == SceneTypes.Game, 5f));
        // Gives the level a moment to settle, so that the copy it brought along is gone before the
        // objects are counted.
        run.Run.Run(0.1f);
        Assert.Same(first, RunWideServices.instance);
        Assert.Single(run.Session.World.FindObjectsOfType<RunWideServices>());
        Assert.Single(run.Session.World.FindObjectsOfType<SDKManager>());
        // Still one activation after three scenes: the later copies did not start the service
        // again.
        Assert.Equal(1, run.Platform.Social.Activations);
        Assert.Equal(new[] { "Start" }, run.Analytics().Select(e => e.GetProperty("status").GetString()));
    }

    [Fact]
    public void A_hidden_window_holds_the_game_paused_without_freeing_other_holders()
    {
        run.Start();
        run.Run.Run(GameRun.Frame);
        var world = run.Session.World;
        // The pause menu's hold is taken first, so that the window's return has another hold it
        // could wrongly release.
        world.Pause.Hold(PauseReasons.PauseMenu);
        run.Platform.Focus.Report(false);
        // Checked without running a frame, so the focus report takes the hold at once.
        Assert.True(world.Pause.IsHeldBy(PauseStack.WindowHidden));
        run.Platform.Focus.Report(true);
        Assert.False(world.Pause.IsHeldBy(PauseStack.WindowHidden));
        Assert.True(world.Pause.IsHeldBy(PauseReasons.PauseMenu));
        // Time stays stopped because one holder is left; it is the last release that lets the game
        // run.
        Assert.Equal(0f, world.Time.TimeScale);
    }
}
