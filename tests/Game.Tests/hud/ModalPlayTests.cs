/*
 * Plays the pause menu over a running level, headless, with scripted taps and keys. Both tests
 * start scene 3, let it run for half a second, then alternate input with session steps, because
 * input only takes effect while a frame runs. The results are read from the tutorial's step, from
 * UI raycasts and from the menu's own flags. The run and the input source are made anew for each
 * test, so no state passes between them.
 */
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

    /// <summary>
    /// Runs two frames after the tap is queued, so a caller can assert on its effect straight away.
    /// </summary>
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
        // Establishes that the skip button is the top hit here, so the different hit found later
        // can only come from the open menu.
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
        // The same tap at the same point now skips, which shows that the menu stopped the earlier
        // one and that it was not badly aimed.
        Tap(centre);
        Assert.Equal(ETutorialStep.Done, tutorial.Step);
    }

    UiButton Button(string name) =>
        World.FindObjectsOfType<UiButton>().Single(b => b.GameObject.Name == name);

    void TapButton(string name)
    {
        // The layout is refreshed before the centre is read, as a panel opened in the last frame
        // may still have old rectangles.
        World.GetSystem<UiSystem>().Refresh();
        Tap(Button(name).Rect.ScreenRect.Center);
    }

    void Key(Key key)
    {
        input.TapKey(key);
        run.Session.Step(GameRun.Frame);
    }

    [Fact]
    public void The_world_map_entry_asks_first_and_Esc_or_Enter_on_the_question_keeps_the_level()
    {
        run.Start(new GameOptions { Headless = true, Scene = 3 }, input);
        run.Run(0.5f);
        var pause = World.FindObjectOfType<PauseMenuUI>()!;
        var level = World.Scenes.ActiveScene!.BuildIndex;
        Key(Engine.Key.Escape);
        Assert.True(pause.IsOpen);

        TapButton("OverworldButton");
        Assert.True(pause.IsAsking);
        Assert.Equal(level, World.Scenes.ActiveScene!.BuildIndex);
        var ui = World.GetSystem<UiSystem>();
        var restart = Button("RestartButton").Rect.ScreenRect.Center;
        Assert.False(ui.Raycast(restart)!.Transform.IsChildOf(pause.restartButton!.Transform), "the menu behind the question takes presses");
        Key(Engine.Key.Escape);                 // one layer: the question, the menu stays
        Assert.False(pause.IsAsking);
        Assert.True(pause.IsOpen);

        TapButton("OverworldButton");
        Key(Engine.Key.Enter);                  // nothing focused: the first button, stay
        Assert.False(pause.IsAsking);
        Assert.True(pause.IsOpen);
        Assert.Equal(level, World.Scenes.ActiveScene!.BuildIndex);

        TapButton("OverworldButton");
        TapButton("LeaveButton");
        Assert.True(run.RunUntil(() => World.Scenes.ActiveScene?.BuildIndex == SceneSystem.MetaSceneIndex, 5f));
        // A hold left behind here would carry the level's pause over to the map.
        Assert.False(World.Pause.IsHeldBy(PauseReasons.PauseMenu));
    }
}
