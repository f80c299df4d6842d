namespace Game.Tests.app;

/// <summary>The logo and the loading screen a run starts with.</summary>
public class StartScreensTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_loading_bar_fills_with_the_load_and_never_runs_back()
    {
        var s = run.Create(new GameOptions { Headless = true, Scene = 1 });
        Assert.True(s.Start(), s.World.Scenes.LastError);
        var shares = new List<float>();
        Assert.True(run.RunUntil(() => s.World.FindObjectOfType<LoadingScreen>() == null, 5f,
            () => { if (s.World.FindObjectOfType<LoadingScreen>() is { } screen) shares.Add(screen.Shown); }));
        Assert.True(shares.Count > 10);
        Assert.Equal(shares.OrderBy(x => x), shares);
        Assert.InRange(shares[^1], 0.2f, 1f);   // the wait fills the first quarter, the load the rest
        Assert.Equal(1f, SceneSystem.LoadShare(1f, 1f));
    }

    [Theory]
    [InlineData(0f, 0f, 35f, 0f)]      // comes in from the side, banked, no title yet
    [InlineData(0.7f, 1f, 0f, 1f)]     // levelled out at rest, title up
    [InlineData(3f, 1f, 0f, 1f)]
    public void The_logo_plane_swoops_in_and_levels_out_as_the_title_pops_up(float t, float arrived, float bank, float title)
    {
        var pose = LogoEmblem.PoseAt(t, 0.6f, 35f, 0.12f);
        Assert.Equal(arrived, pose.Arrived, 0.01f);
        Assert.Equal(bank, pose.Bank, 0.01f);
        Assert.Equal(title, pose.Title, 0.01f);
        Assert.InRange(pose.Bob, -0.12f, 0.12f);
    }
}
