/// <summary>
/// The game's folders in one order: a type may use types of its own folder and of folders lower down,
/// never of a folder higher up or on the same layer. A lower folder that needs to reach up owns an
/// interface or event that the upper one implements or raises.
/// </summary>
public sealed class FolderLayerTests
{
    /// <summary>Top to bottom; folders on one line are on the same layer and may not use each other.</summary>
    static readonly string[][] Layers =
    [
        ["bots", "sandbox"],   // drive and show everything
        ["app"],               // session, options, content checks, the sound director
        ["hud"],               // the level's screen: shows what the features below report
        ["levelflow"],         // boosts, quests, tutorial, the end of a level
        ["waves"],             // tower defence
        ["flags"],
        ["forces"],            // units, commanders, spawners
        ["meta"],              // cards, chests, store, overworld
        ["buildings"],         // buildings, defences, base upgrades
        ["progression"],       // the level-up choice and its cards
        ["economy"],           // resources, upgrade pads, the counters
        ["drones"],
        ["aircraft"],          // flight, landing and take-off, input, camera
        ["weapons"],
        ["settings"],          // the player's settings, stored (their panel is in hud)
        ["services"],          // ads, analytics, remote config, developer overlay
        ["core"],              // events, pools, health, level state, level experience
        ["audio"],
        ["persistence"],       // saves and the session's stores
        ["platform"],          // files, store formats, outside-service stand-ins and their settings
        ["data", "util"],      // shared records; small helpers on the engine alone
    ];

    /// <summary>
    /// Upward references still left, as "folder/Type -> folder/Type". This list may only shrink: the test
    /// fails on a new upward reference and on an entry that no longer exists.
    /// </summary>
    static readonly string[] Allowed =
    [
        "aircraft/AircraftDataManager -> economy/AircraftFireRateWeaponUpgrader",
        "aircraft/AircraftDataManager -> economy/AircraftHealthUpgrader",
        "aircraft/AircraftUpgradeHelper -> drones/AircraftUAVHandler",
        "aircraft/AircraftUpgradeHelper -> drones/UAVBaseManager",
        "buildings/BuildingActivator -> forces/UnitSpawner",
        "buildings/BuildingBase -> forces/UnitManager",
        "core/GameManager -> aircraft/Aircraft",
        "core/GameManager -> aircraft/AircraftController",
        "core/GameManager -> aircraft/InputManager",
        "core/GameManager -> aircraft/PlayerAircraftController",
        "core/GameManager -> aircraft/PlayerController",
        "core/GameManager -> buildings/BuildingBase",
        "core/GameManager -> buildings/Headquaters",
        "core/GameManager -> forces/AirUnitsHandlerData",
        "core/GeneralSettings -> levelflow/InGameQuestDataSO",
    ];

    static int Rank(string folder)
    {
        for (var i = 0; i < Layers.Length; i++)
            if (Layers[i].Contains(folder)) return i;
        return -1;
    }

    [Fact]
    public void EveryFolderHasALayer()
    {
        var missing = FolderGraph.Game.Folders.Where(f => Rank(f) < 0).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "Folders under src/Game with no place in Layers: " + string.Join(", ", missing));
    }

    [Fact]
    public void ReferencesPointDown()
    {
        var upward = FolderGraph.Game.References
            .Where(r => r.FromFolder != r.ToFolder && Rank(r.FromFolder) >= 0 && Rank(r.ToFolder) >= 0)
            .Where(r => Rank(r.ToFolder) <= Rank(r.FromFolder))
            .Select(r => r.ToString())
            .ToHashSet();
        var added = upward.Except(Allowed).Order(StringComparer.Ordinal).ToList();
        var gone = Allowed.Except(upward).Order(StringComparer.Ordinal).ToList();
        Assert.True(added.Count == 0, "References up the folder order (or across a layer):\n" + string.Join("\n", added));
        Assert.True(gone.Count == 0, "Allowed upward references that no longer exist; remove them from the list:\n" + string.Join("\n", gone));
    }

    /// <summary>Any cycle left runs through an allowed upward reference; the rest of the graph has none.</summary>
    [Fact]
    public void FoldersFormNoCycle()
    {
        var cycles = FolderGraph.Game.Cycles(r => Allowed.Contains(r.ToString()));
        Assert.True(cycles.Count == 0, "Folders that use each other: " + string.Join("; ", cycles.Select(c => string.Join(" ", c))));
    }
}
