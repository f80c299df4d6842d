/*
 * Starts a complete game session on a level scene and checks what its content shows in space.
 * Start builds the session and must come first, because Run and both tests read the session and
 * the GameManager it brings up. One test flies for a few seconds and compares the curtain
 * material's glow point with the aircraft. The other stays at the start position and uses Corners
 * and Underside to compare the scenery's height with the lowest point of a tilted aircraft.
 * Dispose closes the session before deleting its data folder.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests.core;

/// <summary>What the levels show, checked on the authored content.</summary>
public sealed class LevelLookTests : IDisposable
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// The random suffix gives each test instance its own data folder, so saved data from one case
    /// can't reach another.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "skyforge-look-" + Guid.NewGuid().ToString("N"));
    GameSession session = null!;

    void Start(EAircraftType kind = EAircraftType.EAT_AirPlane, int scene = 3)
    {
        session = GameSession.Create(new GameOptions { Scene = scene, DataDir = dataDir, Aircraft = kind });
        session.World.ThrowOnCallbackException = true;
        Assert.True(session.Start(), session.World.Scenes.LastError);
    }

    public void Dispose()
    {
        // The session is still null when Start failed before assigning it. A data folder that was
        // never created raises DirectoryNotFoundException, which is an IOException and so passes
        // silently.
        session?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt) session.Step(Dt);
    }

    [Fact]
    public void The_bounds_curtain_glows_around_the_flying_aircraft()
    {
        Start();
        Run(0.5f);
        EventManager.AircraftTakeOffStartEvent();
        Run(3f); // the climb, then a second of flight
        var curtain = GameManager.instance!.WorldBoundsMaterial!;
        Assert.Equal(ShaderKind.ProximityGlow, curtain.shader);
        var aircraft = GameManager.instance.PlayerAircraft!.Transform.Position;
        var glow = curtain.GlowPoint;
        Assert.True(Vector3.Distance(aircraft, new Vector3(glow.X, glow.Y, glow.Z)) < 0.5f, $"glow at {glow}, aircraft at {aircraft}");
    }

    static IEnumerable<Vector3> Corners(MeshRenderer r, Matrix4x4 into)
    {
        // Row-vector order: the leftmost matrix applies first, so a corner goes from mesh space to
        // the object, then to the world, then through the caller's matrix.
        var m = r.LocalMatrix * r.Transform.LocalToWorld * into;
        var (lo, hi) = (r.Mesh.BoundsMin, r.Mesh.BoundsMax);
        // Bits 0, 1 and 2 of i choose the high end of X, Y and Z. For example, i = 5 gives hi.X,
        // lo.Y, hi.Z.
        for (var i = 0; i < 8; i++)
            yield return Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m);
    }

    /// <summary>Lowest point of the aircraft's model below its origin, at the steepest bank or pitch it flies with.</summary>
    static float Underside(Transform aircraft, MeshRenderer[] model)
    {
        Matrix4x4.Invert(aircraft.LocalToWorld, out var toAircraft);
        // A plane tilts by banking around Z, a chopper by pitching around X. An aircraft without
        // the plane controller must have the chopper one.
        var tilt = aircraft.GameObject.GetComponent<PlayerAircraftController>() is { } plane
            ? MathEx.Euler(0, 0, plane.maxBankAngle)
            : MathEx.Euler(aircraft.GameObject.GetComponent<PlayerChopperController>()!.pitchAngle, 0, 0);
        // Starting at zero keeps the result at or below the origin. Both the tilt and its inverse
        // are tried, since the lowest corner may differ between left and right or nose and tail.
        var low = 0f;
        foreach (var r in model)
            foreach (var c in Corners(r, toAircraft))
                low = MathF.Min(low, MathF.Min(Vector3.Transform(c, tilt).Y, Vector3.Transform(c, Quaternion.Inverse(tilt)).Y));
        return low;
    }

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane, 3)]
    [InlineData(EAircraftType.EAT_Chopper, 3)]
    [InlineData(EAircraftType.EAT_AirPlane, 4)]
    [InlineData(EAircraftType.EAT_Chopper, 4)]
    public void Nothing_inside_the_bounds_rises_into_the_flight_height(EAircraftType kind, int scene)
    {
        Start(kind, scene);
        var gm = GameManager.instance!;
        var aircraft = gm.PlayerAircraft!.Transform;
        var altitude = aircraft.GameObject.GetComponent<AircraftLandingNTakeOffSystem>()!.aircraftAltitude;
        var renderers = session.World.FindObjectsOfType<MeshRenderer>();
        var model = aircraft.Find("Model")!;
        // Underside is zero or negative, so the sum lowers the limit: an altitude of 20 with an
        // underside of -1.5 leaves 18.5 for the scenery.
        var keel = altitude + Underside(aircraft, renderers.Where(r => r.Transform.IsChildOf(model)).ToArray());
        var walls = gm.worldBounds!.Transform;
        var area = gm.worldBounds.Bounds;
        var tall = new List<string>();
        foreach (var r in renderers)
        {
            if (r.Transform.IsChildOf(aircraft) || r.Transform.IsChildOf(walls)) continue;
            // Enemy aircraft fly at the flight height by design.
            if (r.GameObject.GetComponentInParent<NPCAircraftController>() != null) continue;
            var corners = Corners(r, Matrix4x4.Identity).ToArray();
            // One corner strictly within the area in X and Z is enough to count the mesh; its top
            // is then taken over all eight corners, including those outside.
            var inside = corners.Any(c => c.X > area.Min.X && c.X < area.Max.X && c.Z > area.Min.Z && c.Z < area.Max.Z);
            var top = corners.Max(c => c.Y);
            if (inside && top > keel) tall.Add($"{r.GameObject.Name} at {r.Transform.Position} reaches {top:0.0}");
        }
        Assert.True(tall.Count == 0, $"the {kind} flies with its underside down to {keel:0.0}: " + string.Join("; ", tall));
    }
}
