using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.hud;

/// <summary>The first level's modals as authored: the pause menu lies over the tutorial layer and takes its taps.</summary>
public sealed class ModalPlayTests : IDisposable
{
    readonly GameRun run = new();
    readonly ScriptedInput input = new();

    public void Dispose() => run.Dispose();

    World World => run.World;

    void Tap(Vector2 at)
    {
        input.Tap(at);
        run.Session.Step(GameRun.Frame);
        run.Session.Step(GameRun.Frame);
    }

    [Fact]
    public void The_pause_menu_covers_the_tutorial_skip_and_a_tap_on_it_skips_nothing()
    {
        run.Start(new GameOptions { Headless = true, Scene = 3 }, input);
        run.Run(0.5f);
        var tutorial = World.FindObjectOfType<InGameTutorialManager>()!;
        Assert.Equal(ETutorialStep.Build, tutorial.Step); // a first run
        var skip = tutorial.skipButton!;
        var ui = World.GetSystem<UiSystem>();
        var centre = skip.Rect.ScreenRect.Min + skip.Rect.ScreenRect.Size / 2f;
        Assert.Same(skip.Rect, ui.Raycast(centre));

        var pause = World.FindObjectOfType<PauseMenuUI>()!;
        pause.Show();
        run.Session.Step(GameRun.Frame);
        var hit = ui.Raycast(centre);
        Assert.NotNull(hit);
        Assert.True(hit!.Transform.IsChildOf(pause.pauseMenuBackground!.Transform), $"{hit.GameObject.Name} takes the tap");
        Tap(centre);
        Assert.Equal(ETutorialStep.Build, tutorial.Step);

        pause.Resume();
        run.Session.Step(GameRun.Frame);
        Tap(centre);
        Assert.Equal(ETutorialStep.Done, tutorial.Step);
    }
}
