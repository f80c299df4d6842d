using Engine;

namespace Game.Tests.loop;

/// <summary>
/// A whole level played by the bot: no steady frame (one in which nothing was made, woken, enabled,
/// disabled, destroyed or started, and no outside event arrived) allocates. The first play of a process
/// fills caches that last the run (number texts, first-call statics); the level is then played again in
/// a fresh session, as a player's next level is, and that play is checked.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void A_level_played_to_its_end_allocates_in_no_steady_frame(int scene)
    {
        PlayToEnd(scene);
        var steady = PlayToEnd(scene);
        Assert.True(steady.Frames > 1000, $"only {steady.Frames} steady frames: the check would prove little");
        Assert.True(steady.AllocatingFrames == 0,
            $"{steady.AllocatingFrames} of {steady.Frames} steady frames allocated {steady.Bytes} bytes, the first at frame {steady.FirstAllocatingFrame}");
    }

    SteadyFrames PlayToEnd(int scene)
    {
        var session = run.StartWithBot(new GameOptions { Scene = scene, Seed = 1 });
        Assert.True(run.RunUntil(() => GameManager.instance is { IsGameOver: true, DidWin: true }, 200f), "the bot did not win the level");
        return session.World.Steady;
    }
}
