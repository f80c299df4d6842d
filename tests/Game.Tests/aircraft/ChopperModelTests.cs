using System.Numerics;
using Engine;

namespace Game.Tests.aircraft;

/// <summary>
/// The helicopter of the first level as authored: once the rotors run, only the blades turn, each about
/// its own axis, and every other part (the mast included) keeps its pose on the body.
/// </summary>
public sealed class ChopperModelTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "skyforge-chopper-" + Guid.NewGuid().ToString("N"));
    readonly GameSession session;

    public ChopperModelTests()
    {
        session = GameSession.Create(new GameOptions { Scene = 3, DataDir = dataDir, Aircraft = EAircraftType.EAT_Chopper });
        session.World.ThrowOnCallbackException = true;
        Assert.True(session.Start(), session.World.Scenes.LastError);
        for (var i = 0; i < 30; i++) session.Step(Dt); // landed start: rotors parked
    }

    public void Dispose()
    {
        session.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    Transform Body => GameManager.instance!.PlayerAircraft!.Transform.Find("Model/Body")!;

    /// <summary>A part's rotation in the body's frame, so the aircraft's own motion does not count.</summary>
    Quaternion OnBody(Transform part) => Quaternion.Inverse(Body.Rotation) * part.Rotation;

    static IEnumerable<Transform> Parts(Transform root)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            yield return child;
            foreach (var deeper in Parts(child)) yield return deeper;
        }
    }

    static bool IsBlade(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.Name is "MainRotor" or "TailRotor") return true;
        return false;
    }

    [Fact]
    public void Only_the_blades_turn_and_the_mast_keeps_its_pose()
    {
        Assert.Contains(Parts(Body), t => t.GameObject.Name == "Mast");
        var parts = Parts(Body).Where(t => !IsBlade(t)).ToList();
        var before = parts.Select(OnBody).ToList();
        var mainRotor = Parts(Body).First(t => t.GameObject.Name == "MainRotor");
        var bladeBefore = OnBody(mainRotor);

        EventManager.AircraftTakeOffStartEvent();
        for (var i = 0; i < 20; i++) session.Step(Dt);

        Assert.True(MathEx.Angle(bladeBefore, OnBody(mainRotor)) > 1f, "the main rotor should be turning");
        for (var i = 0; i < parts.Count; i++)
            Assert.True(MathEx.Angle(before[i], OnBody(parts[i])) < 0.01f,
                $"{parts[i].GameObject.Name} turned {MathEx.Angle(before[i], OnBody(parts[i]))}° on the body");
    }

    [Theory]
    [InlineData("MainRotor", 0f, 1f, 0f)] // flat on the mast: about the body's up
    [InlineData("TailRotor", 1f, 0f, 0f)] // upright beside the fin: about the body's side axis
    public void Each_rotor_spins_about_its_own_axis(string name, float x, float y, float z)
    {
        var rotor = Parts(Body).First(t => t.GameObject.Name == name);
        EventManager.AircraftTakeOffStartEvent();
        session.Step(Dt);
        var before = OnBody(rotor);
        session.Step(Dt);
        // The turn of one frame, as a rotation in the body's frame.
        var turn = OnBody(rotor) * Quaternion.Inverse(before);
        var axis = Vector3.Normalize(new Vector3(turn.X, turn.Y, turn.Z));
        Assert.True(MathEx.Angle(Quaternion.Identity, turn) > 1f, $"{name} did not turn");
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(axis, new Vector3(x, y, z))), 3);
    }
}
