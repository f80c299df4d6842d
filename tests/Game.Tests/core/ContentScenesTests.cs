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
}
