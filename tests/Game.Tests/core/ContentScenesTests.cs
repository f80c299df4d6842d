using Engine.Content;

namespace Game.Tests.core;

public class ContentScenesTests
{
    public static IEnumerable<object[]> SceneIndices()
    {
        var scenes = new ContentLibrary(ContentLibrary.Locate()).ReadBuildList().Count;
        for (var i = 0; i < scenes; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(SceneIndices))]
    public void Every_scene_of_the_build_loads_and_runs_a_second(int index)
    {
        using var run = new GameRun();
        run.Start(new GameOptions { Scene = index });
        run.Run(1f);
        // The logo and loading scenes move on by themselves; whatever runs now loaded cleanly.
        Assert.NotNull(run.World.Scenes.ActiveScene);
        Assert.Null(run.World.Scenes.LastError);
    }

    public static IEnumerable<object[]> LevelIndices() => SceneIndices().Where(i => (int)i[0] >= SceneSystem.FirstLevelSceneIndex);

    // The shared level prefabs leave what lies outside them to the level's overrides; a level that forgets
    // one would load with the field empty.
    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Every_level_hands_its_shared_prefabs_what_lies_outside_them(int index)
    {
        using var run = new GameRun();
        run.Start(new GameOptions { Scene = index });
        var world = run.World;

        Assert.Equal("WorldBounds", GameManager.instance!.worldBounds!.GameObject.Name);
        var flight = CameraManager.Instance!.virtualCamera!;
        Assert.Equal("Cameras/AircraftCamera", flight.Transform.Parent!.GameObject.Name + "/" + flight.GameObject.Name);
        Assert.Equal(new[] { "AircraftCamera", "WinCamera", "LoseCamera" },
            world.FindObjectOfType<LevelAircraftChoice>()!.followCameras.Select(c => c.GameObject.Name));
        Assert.Equal("AdCounter", world.FindObjectOfType<InterstitialAdUIController>()!.adCounterUI!.Name);
    }
}
