/*
 * Checks which scene SceneSystem picks for a level and how the game moves between scenes.
 * SceneSystemTests uses bare worlds with made-up build lists and asks SceneToLoad directly.
 * SceneFlowTests plays the real content through GameRun and steps until the active scene has the
 * wanted build index: 0 is the logo, 1 loading, 2 the overworld, and levels start at 3.
 * SceneSystem.instance and EventManager are static, so each test has to shut its worlds down.
 */
using _Scripts._Behavioral.Overworld;
using Engine;

namespace Game.Tests.core;

public class SceneSystemTests : IDisposable
{
    readonly List<World> worlds = new();

    public void Dispose()
    {
        foreach (var w in worlds) w.Shutdown();
    }

    SceneSystem Fixture(int levelScenes, int level, bool singleSceneGame = false)
    {
        var world = new World { ThrowOnCallbackException = true };
        worlds.Add(world);
        // Three fixed scenes come first, so levelScenes = 4 gives indices 0 to 6 with the levels
        // at 3 to 6.
        world.Scenes.SetBuildList(Enumerable.Range(0, 3 + levelScenes).Select(i => new SceneEntry(i, $"s{i}", "Game", $"scenes/s{i}")));
        var system = new SceneSystem { currentLevelSO = new LevelProgress { currentLevel = level }, singleSceneGame = singleSceneGame };
        world.CreateObject("scene flow").AddComponent(system);
        return system;
    }

    /// <summary>
    /// With at least one level scene the index is 3 + (level - 1) % levelScenes: level 8 of 4 gives
    /// 3 + 7 % 4 = 6, level 7 of 5 gives 3 + 6 % 5 = 4.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 3)]
    [InlineData(4, 5, 3)]
    [InlineData(4, 8, 6)]
    [InlineData(5, 6, 3)]
    [InlineData(5, 7, 4)]
    [InlineData(1, 9, 3)]
    [InlineData(4, 0, 3)]  // a level below 1 counts as level 1
    [InlineData(4, -7, 3)]
    [InlineData(0, 2, 2)]  // no level scene: the meta scene rather than a division by zero
    public void The_level_picks_its_scene_and_wraps_around(int levelScenes, int level, int expected)
    {
        var system = Fixture(levelScenes, level);
        Assert.Equal(expected, system.SceneToLoad());
    }

    [Fact]
    public void A_single_scene_game_loads_scene_two_for_every_level()
    {
        foreach (var level in new[] { 1, 2, 9 })
        {
            var system = Fixture(4, level, singleSceneGame: true);
            Assert.Equal(2, system.SceneToLoad());
            // Ends this world before the next Fixture builds another, so two scene systems never
            // live at once. Dispose shuts it down again, so Shutdown has to bear a second call.
            system.World.Shutdown();
        }
    }

    [Fact]
    public void A_second_scene_system_in_the_same_scene_removes_itself()
    {
        var first = Fixture(1, 1);
        var world = first.World;
        var second = new SceneSystem();
        world.CreateObject("second").AddComponent(second);
        Assert.Same(first, SceneSystem.instance);
        // Asked before any step, so the duplicate has to be gone as soon as AddComponent returns.
        Assert.False(second.Exists());
        world.Step(0.02f);
        Assert.Same(first, SceneSystem.instance);
        world.Destroy(first.GameObject);
        world.Step(0.02f);
        Assert.Null(SceneSystem.instance);
    }
}

/// <summary>Plays the real start-up chain from the content folder.</summary>
public class SceneFlowTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    GameSession Start(int scene = 0) => run.Start(new GameOptions { Scene = scene });

    void RunUntil(GameSession s, Func<bool> done, float seconds) =>
        Assert.True(run.RunUntil(done, seconds), $"still in scene {s.World.Scenes.ActiveScene?.Name}");

    static int Current(GameSession s) => s.World.Scenes.ActiveScene!.BuildIndex;

    [Theory]
    [InlineData(true, 1, 3, false)]  // first run: straight into the first level
    [InlineData(true, 4, 2, false)]  // tutorial pending but past level 1: flag cleared, overworld
    [InlineData(false, 1, 2, false)]
    [InlineData(false, 6, 2, false)]
    public void Start_up_goes_logo_loading_then_level_or_overworld(bool tutorial, int level, int expectedScene, bool tutorialAfter)
    {
        var session = Start();
        var tutorialData = session.Content.GetAsset<TutorialData>("assets/progress/TutorialData");
        var progress = session.Content.GetAsset<LevelProgress>("assets/progress/LevelProgress");
        // Both values are set while the chain is still at its start, so they are in place when it
        // chooses between level and overworld.
        tutorialData.HasTutorial = tutorial;
        progress.CurrentLevel = level;

        var status = session.Content.GetAsset<LevelStatusContainer>("assets/progress/LevelStatusContainer");
        Assert.Equal(ELevelStatus.LEVEL_FAIL, status.levelStatus);

        // Loading is awaited on its own, so a chain that skipped it would fail here.
        RunUntil(session, () => Current(session) == 1, 1.2f);
        RunUntil(session, () => Current(session) == expectedScene, 2f);
        // With the tutorial on and level 1 the flag has to stay set, whatever the tutorialAfter
        // column holds; the other rows go by the column.
        Assert.Equal(tutorial && level == 1 ? true : tutorialAfter, tutorialData.HasTutorial);
        Assert.True(SceneSystem.instance.Exists());
        // The current instance has to belong to the active scene and not be left over from an
        // earlier one.
        Assert.Same(session.World.Scenes.ActiveScene, SceneSystem.instance.GameObject.Scene);
    }

    [Fact]
    public void The_logo_scene_resets_the_last_result_to_failure()
    {
        // Starting in level scene 3 keeps the logo scene from running until it is loaded below,
        // after the win has been set by hand.
        var session = Start(3);
        var status = session.Content.GetAsset<LevelStatusContainer>("assets/progress/LevelStatusContainer");
        status.levelStatus = ELevelStatus.LEVEL_WIN;
        session.World.Scenes.LoadScene(0);
        // Two frames give the scene change and the new scene's first callbacks time to run.
        session.Step(1f / 60f);
        session.Step(1f / 60f);
        Assert.Equal(ELevelStatus.LEVEL_FAIL, status.levelStatus);
    }

    [Fact]
    public void Scene_changes_leave_no_handler_of_an_old_scene_subscribed()
    {
        var baseline = EventManager.SubscriberCount();
        var session = Start(2);
        var inMeta = EventManager.SubscriberCount();
        // The overworld must add handlers of its own, or the equal counts below would prove
        // nothing.
        Assert.True(inMeta > baseline);

        SceneSystem.instance!.LoadLevel();
        RunUntil(session, () => Current(session) == 3, 1f);
        var inLevel = EventManager.SubscriberCount();

        EventManager.SceneEndEvent(); // the retry button: reload the level
        session.Step(1f / 60f);
        Assert.Equal(3, Current(session));
        // Exact equality catches a leak, where the count grows with each reload, as well as
        // handlers the reloaded scene did not add again.
        Assert.Equal(inLevel, EventManager.SubscriberCount());

        SceneSystem.instance!.LoadOverworld();
        session.Step(1f / 60f);
        Assert.Equal(2, Current(session));
        Assert.Equal(inMeta, EventManager.SubscriberCount());
        // After three scene changes a single scene system is left, so none was carried over.
        Assert.Single(session.World.FindObjectsOfType<SceneSystem>());
    }
}
