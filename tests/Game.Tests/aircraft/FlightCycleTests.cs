using System.Numerics;
using Engine;

namespace Game.Tests.aircraft;

/// <summary>
/// Plays the real first level headless with a scripted finger: landed start, the pilot walks onto the
/// take-off pad, take-off, flight to the world bounds, landing over the landing area, a crash and the
/// reset onto the landing spot, then the next take-off, flight and landing, for both aircraft kinds.
/// </summary>
public sealed class FlightCycleTests : IDisposable
{
    readonly GameRun run = new();
    readonly ScriptedInput finger = new();
    EventLog? log;

    List<(string Name, float Time)> events => log!.Raised;

    World World => run.World;
    float Now => run.Now;

    public void Dispose()
    {
        log?.Dispose();
        run.Dispose();
    }

    void Start(EAircraftType kind)
    {
        log = new EventLog(run, () => Now);
        run.StartReturning(new GameOptions { Scene = 3, Aircraft = kind }, finger);
        // The cycle is timed in game seconds; the level's interstitials would hold it for real ones.
        World.FindObjectOfType<InterstitialAdUIController>()!.Enabled = false;
    }

    void Run(float seconds, Action? each = null) => run.Run(seconds, () => { PickCardIfOffered(); each?.Invoke(); });

    bool RunUntil(Func<bool> done, float seconds, Action? each = null) => run.RunUntil(done, seconds, () => { PickCardIfOffered(); each?.Invoke(); });

    /// <summary>Kills on the way level the player up: key 1 takes the first card, as a player would.</summary>
    void PickCardIfOffered() => finger.Hold(Key.Alpha1, ChoiceUI.Current is { IsShowing: true } && !World.Input.GetKey(Key.Alpha1));

    static readonly Vector2 Center = new(540, 700);

    /// <summary>Holds the finger pushed along a world direction in the horizontal plane (screen x = world x, y = z).</summary>
    void Steer(Vector3 worldDirection)
    {
        var d = new Vector2(worldDirection.X, worldDirection.Z).Normalized();
        if (!World.Input.PointerHeld)
        {
            finger.Press(Center);
            return;
        }
        finger.Pointer = Center + d * 200f;
    }

    void Lift()
    {
        if (World.Input.PointerHeld) finger.Release();
    }

    Transform Aircraft => GameManager.instance!.PlayerAircraft!.Transform;
    Transform Pilot => GameManager.instance!.PlayerController!.Transform;
    Vector3 LandingSpot => Aircraft.GameObject.GetComponent<AircraftLandingNTakeOffSystem>()!.LandingSpotLocation!.Position;
    Vector3 TakeOffPad => World.FindObjectOfType<TakeOffArea>()!.Transform.Position;

    string Sequence => string.Join(" ", events.Select(e => e.Name));

    float TimeOf(string name, int occurrence = 1) => log!.TimeOf(name, occurrence);

    void WalkPilotOntoPadAndWait()
    {
        // The opening camera holds input for 2.5 s.
        Assert.True(RunUntil(() => InputManager.Instance!.CheckInput && Pilot.GameObject.ActiveInHierarchy, 4f));
        Assert.True(RunUntil(() => (Pilot.Position - TakeOffPad).Flat().Length() < 1.0f, 6f,
            () => Steer(TakeOffPad - Pilot.Position)), $"pilot at {Pilot.Position}, pad at {TakeOffPad}");
        Lift();
        var before = events.Count;
        Assert.True(RunUntil(() => events.Skip(before).Any(e => e.Name == "AircraftTakeOff"), 5f), Sequence);
    }

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void The_landing_and_take_off_cycle_plays_with_its_events_in_order(EAircraftType kind)
    {
        Start(kind);
        var gm = GameManager.instance!;
        Assert.Equal(kind, gm.aircraftType);

        // Landed start: once, 0.1 s in, on the spot; the pilot takes over.
        Run(0.5f);
        Assert.Equal("UpgradeStart", Sequence);
        Assert.InRange(TimeOf("UpgradeStart"), 0.08f, 0.15f);
        Assert.True(Vector3.Distance(LandingSpot, Aircraft.Position) < 0.01f);
        Assert.True(Pilot.GameObject.ActiveInHierarchy);
        Assert.False(gm.PlayerAircraftController!.Enabled);

        // Take-off: a second standing still, 0.25 s, then a 2 s climb to flight height.
        WalkPilotOntoPadAndWait();
        Assert.Equal("UpgradeStart PrepareForTakeOff UpgradeEnd AircraftTakeOff AircraftReset", Sequence);
        Assert.InRange(TimeOf("UpgradeEnd") - TimeOf("PrepareForTakeOff"), 0.24f, 0.3f);
        Assert.InRange(TimeOf("AircraftTakeOff") - TimeOf("UpgradeEnd"), 1.98f, 2.06f);
        Assert.False(Pilot.GameObject.ActiveInHierarchy);
        Assert.Equal(9.5f, Aircraft.Position.Y, 2);
        Assert.Equal(LandingSpot.Z + 60f, Aircraft.Position.Z, 1);

        // Flight to the east wall: the airplane is turned back, the helicopter held in.
        if (kind == EAircraftType.EAT_AirPlane)
        {
            Assert.True(RunUntil(() => gm.IsTurningBack, 12f, () => Steer(MathEx.Right)), $"at {Aircraft.Position}");
            Lift();
            Assert.True(RunUntil(() => !gm.IsTurningBack, 3f));
            Assert.True(Aircraft.Forward.X < -0.5f, $"heading {Aircraft.Forward} after the turn-back");
            Assert.True(gm.IsInWorldBounds(Aircraft.Position));
        }
        else
        {
            Run(9f, () => Steer(MathEx.Right));
            Assert.Equal(60f, Aircraft.Position.X, 2);
            Lift();
        }

        // Home over the landing area: half a second inside starts the landing, 2 s later it is landed.
        FlyHomeAndLand();
        Assert.InRange(TimeOf("UpgradeStart", 2) - TimeOf("LandingStarted"), 1.98f, 2.06f);

        // Up again, then shot down: the wreck falls, crashes and is reset landed on the spot 2 s later.
        Run(0.3f);
        WalkPilotOntoPadAndWait();
        Run(1f);
        var health = gm.PlayerAircraftHealthComp!;
        health.DamageHealth(1000f);
        var death = Now;
        Assert.True(RunUntil(() => events.Count(e => e.Name == "UpgradeStart") == 3, 4f), Sequence);
        Assert.InRange(TimeOf("UpgradeStart", 3) - death, 1.95f, 2.1f);
        Assert.True(Vector3.Distance(LandingSpot, Aircraft.Position) < 0.01f);
        Assert.False(health.IsAlive); // until the next take-off ends
        var marker = Aircraft.GameObject.GetComponent<AircraftControllerHelper>()!;
        Assert.False(marker.bCanMoveHelper || marker.helper!.ActiveSelf, "the steering marker is parked, as after a landing");

        // The crash reset must not look like a landing (the spot lies inside the landing area).
        Run(2f);
        Assert.Equal(
            "UpgradeStart PrepareForTakeOff UpgradeEnd AircraftTakeOff AircraftReset LandingStarted UpgradeStart " +
            "PrepareForTakeOff UpgradeEnd AircraftTakeOff AircraftReset AircraftDeath UpgradeStart", Sequence);

        // The next take-off flies the whole climb and revives the aircraft; it answers the stick and lands again.
        WalkPilotOntoPadAndWait();
        Assert.True(health.IsAlive);
        Assert.True(gm.PlayerAircraft!.IsAlive);
        Assert.Equal(9.5f, Aircraft.Position.Y, 2);
        Assert.Equal(LandingSpot.Z + 60f, Aircraft.Position.Z, 1);
        Assert.True(marker.bCanMoveHelper && marker.helper!.ActiveSelf);
        var x = Aircraft.Position.X;
        Run(1.5f, () => Steer(MathEx.Right));
        Assert.True(Aircraft.Position.X > x + 3f, $"from x {x} to {Aircraft.Position} steering east");
        FlyHomeAndLand();
        Assert.Equal(4, events.Count(e => e.Name == "UpgradeStart"));
        Assert.Equal(0f, Vector3.Distance(LandingSpot, Aircraft.Position), 2);
        Assert.EndsWith("AircraftDeath UpgradeStart PrepareForTakeOff UpgradeEnd AircraftTakeOff AircraftReset LandingStarted UpgradeStart", Sequence);
    }

    /// <summary>Steers for the landing spot until a landing starts, then lets go until the aircraft is landed.</summary>
    void FlyHomeAndLand()
    {
        var landings = events.Count(e => e.Name == "UpgradeStart");
        var started = events.Count(e => e.Name == "LandingStarted");
        Assert.True(RunUntil(() => events.Count(e => e.Name == "UpgradeStart") > landings, 40f,
            () => { if (events.Count(e => e.Name == "LandingStarted") == started) Steer(LandingSpot - Aircraft.Position); else Lift(); }),
            $"{Sequence}; aircraft at {Aircraft.Position}");
        Lift();
        Assert.True(Vector3.Distance(LandingSpot, Aircraft.Position) < 0.01f);
    }
}
