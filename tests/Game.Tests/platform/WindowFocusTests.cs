using Engine;

namespace Game.Tests.platform;

/// <summary>The window losing the keyboard to another program: a level waits, the overworld plays its music quieter.</summary>
public sealed class WindowFocusTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>Runs frames the way the window host does: the window's state first, then the frame.</summary>
    void Run(float seconds, bool focused) => run.Run(seconds, () => run.Session.ReportWindow(visible: true, focused));

    [Fact]
    public void A_level_holds_while_unfocused_through_a_restart_and_plays_on_when_the_focus_returns()
    {
        run.Start(new GameOptions { Headless = true, Scene = 3 });
        Run(0.5f, focused: true);
        var at = run.Now;
        Run(0.5f, focused: false);
        Assert.Equal(at, run.Now);
        Assert.True(run.World.Pause.IsHeldBy(PauseReasons.WindowUnfocused));
        Assert.False(run.Session.Platform.Focus.MusicDucked); // the level is silent in its pause instead

        SceneSystem.instance!.RestartGame(); // a scene load clears the pause stack: the next report holds again
        Run(0.5f, focused: false);
        Assert.True(run.World.Pause.IsHeldBy(PauseReasons.WindowUnfocused));

        at = run.Now;
        Run(0.5f, focused: true);
        Assert.False(run.World.Pause.IsHeldBy(PauseReasons.WindowUnfocused));
        Assert.True(run.Now > at);
    }

    [Fact]
    public void The_overworld_ducks_its_music_while_unfocused_and_never_pauses()
    {
        run.Start(new GameOptions { Headless = true, Scene = 2 });
        Run(0.2f, focused: false);
        Assert.True(run.Session.Platform.Focus.MusicDucked);
        Assert.False(run.World.Pause.IsPaused);
        Run(0.1f, focused: true);
        Assert.False(run.Session.Platform.Focus.MusicDucked);
    }
}
