using Engine;

namespace Game.Tests.core;

public class ContentScenesTests
{
    public static IEnumerable<object[]> SceneIndices()
    {
        using var session = GameSession.Create(new GameOptions { DataDir = Path.Combine(Path.GetTempPath(), "skyforge-tests-scenes") });
        for (var i = 0; i < session.World.Scenes.SceneCount; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(SceneIndices))]
    public void Every_scene_of_the_build_loads_and_runs_a_second(int index)
    {
        using var session = GameSession.Create(new GameOptions { Scene = index, DataDir = Path.Combine(Path.GetTempPath(), "skyforge-tests-scenes") });
        session.World.ThrowOnCallbackException = true;
        Assert.True(session.Start(), session.World.Scenes.LastError);
        for (var f = 0; f < 60; f++) session.Step(1f / 60f);
        Assert.NotNull(session.World.Scenes.ActiveScene);
    }
}
