/*
 * Tests drone content from two sides. The first class writes small broken JSON files into a
 * scratch content folder, lets loading fail and looks for the place and the problem in the error
 * text. The second plays the authored first level with a bot, waits for take-off through the event
 * log and then samples the drones on every frame. Each class releases its scratch folder or game
 * run in Dispose.
 */
using Engine;
using Engine.Content;
using Game.Tests.aircraft;

namespace Game.Tests.drones;

/// <summary>Bad drone content stops the scene with the file, the path and the field.</summary>
public class DronesContentTests : IDisposable
{
    readonly ScratchContent content = new();

    /// <summary>
    /// A valid entry: 180 degrees in steps of 90 gives 180 / 90 + 1 = 3 slots. The failing case
    /// with 90 / 90 gives only 2.
    /// </summary>
    const string Ring = """{ "positionAreaAngle": 180, "angleBetweenPositions": 90, "angleOffset": 0 }""";

    /// <summary>
    /// The theory's cases refer to these files by path. The drone prefab is valid, so the case with
    /// two pads gets past the template check; each ability breaks one value.
    /// </summary>
    public DronesContentTests()
    {
        content.Write("prefabs/drone", """{ "name": "Drone" }""");
        content.Write("assets/restless", """{ "type": "UAVAbility_MissileSO", "cooldown": -1 }""");
        content.Write("assets/neverHeals", """{ "type": "UAVAbility_HealSO", "healInterval": 0 }""");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The pads become the object's children: 2 gives Pad0 and Pad1, 0 gives none.
    /// </summary>
    string LoadError(string component, int pads) =>
        content.LoadError(component, string.Join(", ", Enumerable.Range(0, pads).Select(i => $$"""{ "name": "Pad{{i}}" }""")));

    /// <summary>
    /// Each case breaks one rule, so the reported place can be pinned down. A fault in a linked
    /// asset is reported under that asset's file, not under the component that refers to it.
    /// </summary>
    [Theory]
    [InlineData($$"""{ "type": "AircraftUAVHandler", "posValues": [ {{Ring}}, {{Ring}} ] }""", 3, "components[0].posValues", "expected 3 entries")]
    [InlineData($$"""{ "type": "AircraftUAVHandler", "posValues": [ {{Ring}}, { "positionAreaAngle": 180, "angleBetweenPositions": 0 }, {{Ring}} ] }""", 3,
        "posValues[1].angleBetweenPositions", "more than 0")]
    [InlineData($$"""{ "type": "AircraftUAVHandler", "posValues": [ {{Ring}}, {{Ring}}, { "positionAreaAngle": 90, "angleBetweenPositions": 90 } ] }""", 3,
        "posValues[2]", "lays out 2 slots, expected at least 3")]
    [InlineData("""{ "type": "UAVBaseManager" }""", 3, "components[0].uavTemplate", "expected the drone prefab")]
    [InlineData("""{ "type": "UAVBaseManager", "uavTemplate": "prefabs/drone" }""", 2, "children", "expected 3 pads")]
    [InlineData("""{ "type": "UAVController", "landingDuration": 0 }""", 0, "components[0].landingDuration", "more than 0")]
    [InlineData("""{ "type": "UAVController", "abilities": ["assets/restless"] }""", 0, "assets/restless.json", "cooldown")]
    [InlineData("""{ "type": "UAVController", "abilities": ["assets/neverHeals"] }""", 0, "assets/neverHeals.json", "healInterval")]
    public void Bad_values_name_their_file_and_field(string component, int pads, string where, string problem)
    {
        var error = LoadError(component, pads);
        Assert.Contains(where, error);
        Assert.Contains(problem, error);
    }
}

/// <summary>The first level as authored: the record's drones escort both aircraft kinds and fight.</summary>
public sealed class LevelDronesTests : IDisposable
{
    readonly GameRun run = new();
    readonly EventLog events;

    public LevelDronesTests() => events = new EventLog(run, () => 0f);

    public void Dispose()
    {
        // The event log was built on the run, so it goes first.
        events.Dispose();
        run.Dispose();
    }

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void The_first_levels_gun_and_missile_drones_escort_the_aircraft_and_attack(EAircraftType kind)
    {
        var session = run.StartWithBot(new GameOptions { Scene = 3, Aircraft = kind });
        var world = session.World;
        Assert.True(run.RunUntil(() => events.Count("AircraftTakeOff") == 1, 40f), events.ToString());

        var drones = world.FindObjectsOfType<UAVController>();
        // Sorting by slot makes the check independent of the order in which the objects are found,
        // and it also fixes their number at two.
        Assert.Equal(new[] { EUAVType.EUAVT_Bullet, EUAVType.EUAVT_Missile }, drones.OrderBy(d => d.PositionIndex).Select(d => d.UAVType));
        // drones[0] may be either kind, so the expected skin follows its type.
        Assert.NotNull(drones[0].Transform.GetChild(0).Find(drones[0].UAVType == EUAVType.EUAVT_Bullet ? "GunDroneSkin" : "MissileDroneSkin"));
        Assert.NotSame(drones[0].Ability, drones[1].Ability);

        var aircraft = GameManager.instance!.PlayerAircraft!.Transform;
        var farthest = 0f;
        var attacked = 0;
        var flying = 0;
        // Also counts flown frames, so call it once per frame. The latest of these four events
        // decides, and one is certain to be found because the take-off was awaited above.
        bool Escorting()
        {
            var last = events.Raised.FindLast(e => e.Name is "AircraftTakeOff" or "LandingStarted" or "UpgradeStart" or "AircraftDeath").Name;
            if (last == "AircraftTakeOff") flying++;
            return last == "AircraftTakeOff";
        }
        run.Run(25f, () =>
        {
            if (!Escorting()) return;
            foreach (var d in drones)
            {
                farthest = MathF.Max(farthest, WeaponMath.HorizontalDistance(d.Transform.Position, aircraft.Position));
                if (d.Target != null) attacked++;
            }
        });
        Assert.True(attacked > 0, "no drone ever had a target");
        // Guards the distance check below: farthest starts at 0 and would pass if the aircraft had
        // hardly flown.
        Assert.True(flying > 600, $"flown {flying} frames");
        Assert.InRange(farthest, 0f, 20f);
        // A ReadyTime above zero is taken as proof of a shot. Drones whose first weapon is not an
        // AircraftWeapon add nothing, so one firing gun is enough.
        var shots = drones.Sum(d => d.WeaponsArray[0] is AircraftWeapon g && g.ReadyTime > 0f ? 1 : 0);
        Assert.True(shots > 0, "no drone gun fired");
    }
}
