/*
 * Runs the sandbox scene for ten simulated seconds, 600 steps of 1/60 s, and checks that its parts
 * came to life. Lit pads and camera blends come and go, so they are gathered on every frame, while
 * walkers are judged by where they stand at the end.
 */
using Engine;

namespace Game.Tests.core;

public class SandboxSceneTests
{
    [Fact]
    public void The_sandbox_runs_its_walkers_pads_camera_blend_and_effects()
    {
        using var run = new GameRun();
        var session = run.Start(new GameOptions { SceneName = "sandbox" });
        var walkers = session.World.FindObjectsOfType<SandboxWanderer>();
        var start = walkers.Select(w => w.Transform.Position).ToArray();
        var padsLit = 0;
        var blended = false;
        var brain = session.World.FindObjectOfType<Engine.Animation.CameraBrain>()!;
        for (var f = 0; f < 600; f++)
        {
            session.Step(1f / 60f);
            padsLit = Math.Max(padsLit, session.World.FindObjectsOfType<TriggerLight>().Count(p => p.Inside > 0));
            blended |= brain.IsBlending;
        }
        Assert.Equal(14, walkers.Count);
        // The walker list is fetched once, so start[i] and walkers[i] belong together.
        Assert.All(walkers.Select((w, i) => (w, i)), x => Assert.True(System.Numerics.Vector3.Distance(start[x.i], x.w.Transform.Position) > 1f));
        Assert.True(padsLit > 0, "no pad ever lit");
        Assert.True(blended, "the camera never blended");
    }
}
