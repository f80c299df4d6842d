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

    /// <summary>References from a folder to one above it or on its own layer.</summary>
    static HashSet<string> Upward(FolderGraph graph) => graph.References
        .Where(r => r.FromFolder != r.ToFolder && Rank(r.FromFolder) >= 0 && Rank(r.ToFolder) >= 0)
        .Where(r => Rank(r.ToFolder) <= Rank(r.FromFolder))
        .Select(r => r.ToString())
        .ToHashSet();

    [Fact]
    public void ReferencesPointDown()
    {
        var upward = Upward(FolderGraph.Game).Order(StringComparer.Ordinal).ToList();
        Assert.True(upward.Count == 0, "References up the folder order (or across a layer):\n" + string.Join("\n", upward));
    }

    [Fact]
    public void FoldersFormNoCycle()
    {
        var cycles = FolderGraph.Game.Cycles();
        Assert.True(cycles.Count == 0, "Folders that use each other: " + string.Join("; ", cycles.Select(c => string.Join(" ", c))));
    }

    /// <summary>A level manager in core that reaches up to an aircraft type in one way or another.</summary>
    [Theory]
    [InlineData("Plane? plane;")]                                              // a field
    [InlineData("List<Plane> planes = new();")]                                // a generic argument
    [InlineData("bool Flies(Engine.Component c) => c is Plane;")]               // a type pattern
    [InlineData("void Wake(Engine.GameObject g) => g.GetComponent<Plane>();")]  // a generic call
    [InlineData("int Limit() => Plane.MaxGuns;")]                              // a constant
    [InlineData("void Land(Engine.Component c) => c.LandNow();")]              // an extension method
    [InlineData("object Find() => new[] { Plane.Make() };")]                   // an inferred array
    [InlineData("bool Down(Engine.Component c) => c.IsLanded;")]               // an extension property
    public void APlantedUpwardReferenceIsCaughtAndMakesACycle(string member)
    {
        const string root = "/fixture/src/Game";
        var graph = FolderGraph.Build(root,
        [
            ($"{root}/core/Manager.cs", "public sealed class Manager : Engine.Component { " + member + " }"),
            ($"{root}/aircraft/Plane.cs",
                "public sealed class Plane : Engine.Component { public const int MaxGuns = 4; " +
                "public static Plane Make() => new(); HealthBox? health; }"),
            ($"{root}/aircraft/PlaneLanding.cs",
                "public static class PlaneLanding { public static void LandNow(this Engine.Component c) { } " +
                "extension(Engine.Component c) { public bool IsLanded => false; } }"),
            ($"{root}/core/HealthBox.cs", "public sealed class HealthBox : Engine.Component { }"),
        ]);

        var upward = Upward(graph);
        Assert.Contains(upward, r => r is "core/Manager -> aircraft/Plane" or "core/Manager -> aircraft/PlaneLanding");
        Assert.DoesNotContain("aircraft/Plane -> core/HealthBox", upward);
        Assert.Equal([["aircraft", "core"]], graph.Cycles());
    }
}
