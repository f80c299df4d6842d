/*
 * Writes small JSON content into a `ScratchContent` and checks the error the loader gives for it.
 * The constructor lays down the project file and the prefabs and assets that the cases refer to;
 * xUnit builds a new instance for each case, so no case sees another's files. `LoadError` is given
 * a component, with optional child objects, and `LevelError` a whole scene. Most assertions look
 * for two fragments of the message, one saying where the fault is and one saying what is wrong.
 */
namespace Game.Tests.core;

/// <summary>
/// Content that used to be accepted and then won at once, ran for ever, produced nothing or ran memory
/// out stops the load with the file, the JSON path and what is allowed.
/// </summary>
public sealed class LevelContentTests : IDisposable
{
    readonly ScratchContent content = new();

    public LevelContentTests()
    {
        // The levels below tag their objects `Player` and `EnemyUnit`, so both tags are declared
        // here.
        content.Write("project", """{ "layers": ["Default"], "tags": ["Untagged", "Player", "EnemyUnit"] }""");
        // A valid asset of the wrong type, for the row that names it where quest counters are
        // expected.
        content.Write("assets/red", """{ "type": "Material", "color": "#FF0000" }""");
        content.Write("assets/quests", """{ "type": "InGameQuestDataSO" }""");
        // The sound template. It also serves as `commanderTemplate` in the rows with a bad unit,
        // so that the unit's template is the only thing at fault.
        content.Write("prefabs/soldier", """{ "components": [ { "type": "LandUnit", "unitType": "EUT_REGULAR" }, { "type": "LandUnitAttributes", "health": 24, "spawnRateInSec": 3 } ] }""");
        // This and the next three prefabs carry one bad value each, to show that a fault is found
        // in a template that is only referred to.
        content.Write("prefabs/slowSoldier", """{ "components": [ { "type": "LandUnitAttributes", "spawnRateInSec": 0 } ] }""");
        content.Write("prefabs/ghostSoldier", """{ "components": [ { "type": "LandUnitAttributes", "health": -5 } ] }""");
        content.Write("prefabs/lameSoldier", """{ "components": [ { "type": "LandUnitAttributes", "movementSpeed": -1 } ] }""");
        content.Write("prefabs/missile", """{ "components": [ { "type": "HealthComponent", "maxHealth": 0 } ] }""");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// A bad value in the component is located by its path in the scene, one in a template by the
    /// template's own file and path; the first template row also expects the place that names it.
    /// The room counts agree with square cells of side radius / √2: for radius 0.01 a side of 100
    /// takes 14143 cells, and 14143² + 1 = 200024450; for 0.1 it takes 1415, and 1415² = 2002225.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "HealthComponent", "maxHealth": 0 }""", "components[0].maxHealth", "0 is outside the allowed range: more than 0, at most 1000000")]
    [InlineData("""{ "type": "HealthComponent", "maxHealth": -50 }""", "components[0].maxHealth", "more than 0, at most 1000000")]
    [InlineData("""{ "type": "HealthComponent", "maxHealth": 1e9 }""", "components[0].maxHealth", "more than 0, at most 1000000")]
    [InlineData("""{ "type": "GeneralSettings", "inGameQuestDataSO": "assets/red" }""", "components[0].inGameQuestDataSO", "'assets/red' is a Material, expected LevelQuestCounters")]
    [InlineData("""{ "type": "PoolManager", "aircraftMissilePoolSize": 5000000 }""", "components[0].aircraftMissilePoolSize", "5000000 is outside 0 to 5000")]
    [InlineData("""{ "type": "PoolManager", "homingMissilePoolSize": -1 }""", "components[0].homingMissilePoolSize", "-1 is outside 0 to 5000")]
    [InlineData("""{ "type": "UnitsGatheringArea", "gridSize": [100, 100] }""", "components[0].gridSize", "expected whole numbers from 1 to 16, got 100, 100")]
    [InlineData("""{ "type": "GatheringAreaController", "socketIncreasePerUpgrade": 50 }""", "components[0].socketIncreasePerUpgrade", "outside 0 to 8")]
    [InlineData("""{ "type": "GatheringAreaController", "maxUpgradeAmount": 1000 }""", "components[0].maxUpgradeAmount", "outside 0 to 10")]
    [InlineData("""{ "type": "UnitManager", "commanderTemplate": "prefabs/soldier", "units": [ { "unitType": "EUT_REGULAR", "template": "prefabs/slowSoldier" } ] }""",
        "prefabs/slowSoldier.json at $.components[0].spawnRateInSec", "0 is outside 0.05 to 600 (in the template named at scenes/test.json $.objects[0].components[0].units[0].template)")]
    [InlineData("""{ "type": "UnitManager", "commanderTemplate": "prefabs/soldier", "units": [ { "unitType": "EUT_REGULAR", "template": "prefabs/ghostSoldier" } ] }""",
        "prefabs/ghostSoldier.json at $.components[0].health", "expected more than 0, got -5")]
    [InlineData("""{ "type": "UnitManager", "commanderTemplate": "prefabs/soldier", "mechUnits": [ { "unitType": "EUT_TANK_MK1", "template": "prefabs/lameSoldier" } ] }""",
        "prefabs/lameSoldier.json at $.components[0].movementSpeed", "-1 is outside 0 to 100")]
    [InlineData("""{ "type": "PoolManager", "homingMissilePoolSize": 2, "homingMissileTemplate": "prefabs/missile" }""",
        "prefabs/missile.json at $.components[0].maxHealth", "more than 0, at most 1000000")]
    [InlineData("""{ "type": "CommanderSpawner", "spareCommanders": 5000000 }""", "components[0].spareCommanders", "5000000 is outside 0 to 50")]
    [InlineData("""{ "type": "RandomDistributor", "radius": 0.01, "sampleRegion": [100, 100] }""", "components[0].radius", "0.01 is too small for the region: room for 200024450 points, at most 10000")]
    [InlineData("""{ "type": "RandomDistributor", "rejectionSamples": 1000000000 }""", "components[0].rejectionSamples", "1000000000 is outside 0 to 1000")]
    [InlineData("""{ "type": "DecorationScatter", "prefabs": ["prefabs/soldier"], "size": [100, 100], "radius": 0.1 }""", "components[0].radius", "0.1 is too small for the box: room for 2002225 decorations, at most 10000")]
    public void Bad_values_stop_the_load_with_their_file_path_and_range(string component, string where, string problem)
    {
        var error = content.LoadError(component);
        // Fragments are enough, so a row may leave out the parts of the message it does not care
        // about.
        Assert.Contains(where, error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void Areas_of_one_controller_share_a_socket_limit()
    {
        // 16 by 9 is 144 sockets and neither side is over 16, so one area passes alone; two make
        // 288, over the shared 256.
        var area = """{ "components": [ { "type": "UnitsGatheringArea", "gridSize": [16, 9] } ] }""";
        var error = content.LoadError("""{ "type": "GatheringAreaController" }""", $"{area}, {area}");
        // The error points at the first area, not at the controller whose limit is exceeded.
        Assert.Contains("children[0].components[0].gridSize", error);
        Assert.Contains("hold 288 sockets together; at most 256", error);
        // Upgrades may not grow an area past its limit either.
        error = content.LoadError("""{ "type": "GatheringAreaController", "socketIncreasePerUpgrade": 8, "maxUpgradeAmount": 10 }""",
            """{ "name": "Yard", "components": [ { "type": "UnitsGatheringArea", "gridSize": [3, 2] } ] }""");
        // 8 and 10 are each the highest value their own range allows, so only the product is at
        // fault: 80 added cells take a 3 by 2 area past 64.
        Assert.Contains("10 upgrades of 8 grow area 'Yard' past 64 cells a side", error);
    }

    /// <summary>
    /// These constants are single scene objects, to be combined by `Level`; each bad level leaves
    /// out or contradicts one need.
    /// </summary>
    const string Manager = """{ "components": [ { "type": "GameManager" } ] }""";
    /// <summary>
    /// The tag decides the side: this object and the next differ in nothing else.
    /// </summary>
    const string PlayerHq = """{ "tag": "Player", "components": [ { "type": "HealthComponent" }, { "type": "Headquaters" } ] }""";
    const string EnemyHq = """{ "tag": "EnemyUnit", "components": [ { "type": "HealthComponent" }, { "type": "Headquaters" } ] }""";
    /// <summary>
    /// Offers a template for `EUT_REGULAR` only, so a spawner asking for another type has nothing
    /// to make.
    /// </summary>
    const string Units = """{ "components": [ { "type": "UnitManager", "commanderTemplate": "prefabs/soldier", "units": [ { "unitType": "EUT_REGULAR", "template": "prefabs/soldier" } ] } ] }""";

    /// <summary>
    /// With two dollar signs single braces are plain JSON and double braces insert the objects.
    /// Argument order sets the index in the error path: the fourth argument is `$.objects[3]`.
    /// </summary>
    static string Level(params string[] objects) => $$"""{ "kind": "Game", "objects": [ {{string.Join(", ", objects)}} ] }""";

    /// <summary>
    /// The rows build up a level step by step, and each is refused for the next thing it lacks:
    /// manager, player headquarters, a way to win, a `UnitManager`, then a template for the type
    /// made. Adding `Units` before the spawner moves the spawner from index 3 to 4, which is why
    /// the expected paths differ.
    /// </summary>
    public static TheoryData<string, string, string> BadLevels => new()
    {
        { Level(), "scenes/level.json at $.objects, field 'objects'", "a level needs a GameManager" },
        { Level(Manager), "$.objects", "a Headquaters of the player's side" },
        { Level(Manager, EnemyHq), "$.objects", "a Headquaters of the player's side" },
        { Level(Manager, PlayerHq), "$.objects", "tagged \"EnemyUnit\" or a TDWaveManager, or it can never be won" },
        { Level(Manager, PlayerHq, EnemyHq, """{ "tag": "EnemyUnit", "components": [ { "type": "UnitSpawner", "spawnUnitType": "EUT_TANK_MK2" } ] }"""),
            "$.objects[3].components[0].spawnUnitType", "UnitSpawner makes EUT_TANK_MK2, but the level has no UnitManager" },
        { Level(Manager, PlayerHq, EnemyHq, Units, """{ "tag": "EnemyUnit", "components": [ { "type": "UnitSpawner", "spawnUnitType": "EUT_TANK_MK2" } ] }"""),
            "$.objects[4].components[0].spawnUnitType", "the level's UnitManager (at $.objects[3].components[0]) has no template for it (templates: EUT_REGULAR)" },
        { Level(Manager, PlayerHq, EnemyHq, Units, """{ "id": "block", "components": [ { "type": "TDUnitSpawner", "spawnedUnitType": "EUT_FLAMETHROWER", "bUseDataForSpawn": false, "gridLocation": "#block" } ] }"""),
            "$.objects[4].components[0].spawnedUnitType", "TDUnitSpawner makes EUT_FLAMETHROWER" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_level_that_could_not_end_or_would_produce_nothing_is_refused(string scene, string where, string problem)
    {
        var error = content.LevelError(scene);
        // `LevelError` gives null for a level that loads, so this separates "was accepted" from
        // "was refused with another message".
        Assert.NotNull(error);
        Assert.Contains(where, error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void A_level_with_both_headquarters_and_templates_for_its_spawners_loads()
    {
        // The same kind of spawner as in the refused rows, but asking for `EUT_REGULAR`, which
        // `Units` can supply.
        Assert.Null(content.LevelError(Level(Manager, PlayerHq, EnemyHq, Units,
            """{ "tag": "EnemyUnit", "components": [ { "type": "UnitSpawner", "spawnUnitType": "EUT_REGULAR" } ] }""")));
        // The waves may win the level instead of an enemy headquarters; other scene kinds need none of this.
        Assert.Null(content.LevelError(Level(Manager, PlayerHq, """{ "id": "waves" }""", """{ "components": [ { "type": "TDWaveManager", "waveParent": "#waves" } ] }""")));
    }
}
