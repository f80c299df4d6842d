using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests.core;

/// <summary>What the first level shows, checked on the authored content.</summary>
public sealed class LevelLookTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "skyforge-look-" + Guid.NewGuid().ToString("N"));
    readonly GameSession session;

    public LevelLookTests()
    {
        session = GameSession.Create(new GameOptions { Scene = 3, DataDir = dataDir });
        session.World.ThrowOnCallbackException = true;
        Assert.True(session.Start(), session.World.Scenes.LastError);
    }

    public void Dispose()
    {
        session.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt) session.Step(Dt);
    }

    [Fact]
    public void The_bounds_curtain_glows_around_the_flying_aircraft()
    {
        Run(0.5f);
        EventManager.AircraftTakeOffStartEvent();
        Run(3f); // the climb, then a second of flight
        var curtain = GameManager.instance!.WorldBoundsMaterial!;
        Assert.Equal(ShaderKind.ProximityGlow, curtain.shader);
        var aircraft = GameManager.instance.PlayerAircraft!.Transform.Position;
        var glow = curtain.GlowPoint;
        Assert.True(Vector3.Distance(aircraft, new Vector3(glow.X, glow.Y, glow.Z)) < 0.5f, $"glow at {glow}, aircraft at {aircraft}");
    }
}
