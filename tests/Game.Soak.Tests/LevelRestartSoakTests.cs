using System.Runtime.CompilerServices;
using Engine;
using Engine.Animation;

namespace Game.Tests.loop;

/// <summary>
/// Two hundred level restarts in one session: each level is played by the bot for a moment and then
/// restarted, in turn through every level scene. One frame into a level, what is alive must not depend on
/// how many levels came before: the managed heap after a full collection, the scenes, the tweens, the
/// routines and the hub's subscriptions.
/// </summary>
[Trait("Category", "Soak")]
public sealed class LevelRestartSoakTests : IDisposable
{
    const int Restarts = 200;
    // Samples before this many restarts are left out: pools, caches and the JIT settle first.
    const int Settled = 20;

    readonly GameRun run = new();
    readonly List<WeakReference<Scene>> scenes = new();

    public void Dispose() => run.Dispose();

    readonly record struct Sample(long Heap, int Scenes, int Tweens, int Routines, int Subscriptions);

    [Fact]
    public void Restarting_levels_two_hundred_times_leaves_nothing_of_the_levels_before()
    {
        var session = run.Create(new GameOptions { Headless = true, Scene = SceneSystem.FirstLevelSceneIndex, Seed = 3, Autoplay = true });
        session.Content.GetAsset<TutorialData>("assets/progress/TutorialData").TutorialFinished();
        session.World.Input.Source = new AutoPilot(session.World);
        session.World.Scenes.SceneLoaded += scene => scenes.Add(new WeakReference<Scene>(scene));
        Assert.True(session.Start(), session.World.Scenes.LastError);
        var progress = session.Content.GetAsset<LevelProgress>(GameSession.LevelProgressAsset);
        var round = session.World.Scenes.SceneCount - SceneSystem.FirstLevelSceneIndex;

        // Each level scene once early and once late: the same scenes, the same frame into them. Only those
        // restarts are measured (a full collection each), the others just play.
        var lateStart = Restarts - round + 1;
        var earlyStart = Settled + (lateStart - Settled) % round;
        bool Compared(int i) => i >= earlyStart && i < earlyStart + round || i >= lateStart;

        var samples = new Sample[Restarts + 1];
        for (var i = 1; i <= Restarts; i++)
        {
            // Played for a different moment each time: the pilot walks, the aircraft takes off and fights.
            run.Run(0.25f + i % 5 * 0.25f);
            progress.CurrentLevel = 1 + i % round;
            var level = Restart();
            Assert.True(run.RunUntil(() => run.World.Scenes.ActiveScene?.BuildIndex == level && GameManager.instance.Exists(), 5f), $"restart {i} never reached scene {level}");
            // One frame in, as the bot lets go of the scene before.
            session.Step(GameRun.Frame);
            if (Compared(i)) samples[i] = Measure(session.World);
        }

        for (var k = 0; k < round; k++)
        {
            var early = samples[earlyStart + k];
            var late = samples[lateStart + k];
            Assert.Equal(1, late.Scenes);
            Assert.Equal((early.Tweens, early.Routines, early.Subscriptions), (late.Tweens, late.Routines, late.Subscriptions));
            // A kept scene costs over a megabyte; this allows a few bytes per restart.
            Assert.True(late.Heap - early.Heap < 256 * 1024, $"the heap grew from {early.Heap} to {late.Heap} bytes over {lateStart - earlyStart} restarts");
        }
    }

    // The lose panel's restart. Apart, so that no temporary of the test's frame holds the old scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int Restart()
    {
        var system = SceneSystem.instance!;
        var level = system.SceneToLoad();
        system.RestartGame();
        return level;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    Sample Measure(World world)
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        GC.WaitForPendingFinalizers();
        scenes.RemoveAll(static w => !w.TryGetTarget(out _));
        return new Sample(heap, scenes.Count, world.Tweens().ActiveCount, world.Routines.Count, EventManager.SubscriberCount());
    }
}
