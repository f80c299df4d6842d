/*
 * Checks how a level number turns into difficulty numbers. Most calculation tests use the small
 * hand-made curve from Small, whose values can be worked out by hand, while one test holds the
 * shipped curve to broad rules, such as a harder second round. The remaining tests write broken
 * JSON through ScratchContent and expect the load error to name the file, the field and the
 * problem.
 */
using Engine.Content;

namespace Game.Tests.core;

/// <summary>The difficulty curve: which row a level number reads, how site and round combine, and its content checks.</summary>
public sealed class DifficultyCurveTests : IDisposable
{
    readonly ScratchContent content = new();

    public void Dispose() => content.Dispose();

    // Three sites; round 2 doubles health and adds a tower level; each round after adds 0.5 health and a unit level, up to round 4.
    static DifficultyCurve Small() => new()
    {
        levelsPerRound = 3,
        levels = [new(), new() { enemyHealth = 1.2f, productionRate = 1.5f }, new() { towerLevel = 1, waveSize = 1.5f }],
        rounds = [new(), new() { enemyHealth = 2f, towerLevel = 1 }],
        perRoundAfter = new() { enemyHealth = 0.5f, enemyDamage = 0f, buildingHealth = 0f, headquartersHealth = 0f, productionRate = 0f, waveSize = 0f, unitLevel = 1 },
        maxRound = 4,
    };

    /// <summary>
    /// With three sites a round, level 5 gives round (5 - 1) / 3 + 1 = 2 and site (5 - 1) % 3 + 1 =
    /// 2, so health is 1.2 * 2 = 2.4. Level 12 is site 3 of round 4, two rounds past the table:
    /// health is 2 + 2 * 0.5 = 3, tower level 1 + 1 = 2 and unit level 2.
    /// </summary>
    [Theory]
    // level, round, site, enemy health, tower level, unit level
    [InlineData(1, 1, 1, 1f, 0, 0)]
    [InlineData(2, 1, 2, 1.2f, 0, 0)]
    [InlineData(3, 1, 3, 1f, 1, 0)]
    [InlineData(4, 2, 1, 2f, 1, 0)]
    [InlineData(5, 2, 2, 2.4f, 1, 0)]
    [InlineData(7, 3, 1, 2.5f, 1, 1)]
    [InlineData(12, 4, 3, 3f, 2, 2)]
    // Past the highest round the curve stops rising.
    [InlineData(13, 5, 1, 3f, 1, 2)]
    [InlineData(3000, 1000, 3, 3f, 2, 2)]
    // Nonsense level numbers read as level 1.
    [InlineData(0, 1, 1, 1f, 0, 0)]
    public void A_level_reads_its_site_times_its_round(int level, int round, int site, float health, int towerLevel, int unitLevel)
    {
        // The reported round is not capped, only the numbers are: level 13 says round 5 but reads
        // the values of round 4.
        var d = Small().For(level);
        Assert.Equal((round, site), (d.Round, d.Site));
        Assert.Equal(health, d.EnemyHealth, 4);
        Assert.Equal(towerLevel, d.TowerLevel);
        Assert.Equal(unitLevel, d.UnitLevel);
    }

    [Fact]
    public void Tower_levels_raise_tower_damage_and_health_on_top_of_the_enemy_numbers()
    {
        var curve = Small();
        // Index 1 is round 2. Small builds a new curve on each call, so these changes do not reach
        // other tests.
        curve.rounds[1].enemyDamage = 1.2f;
        curve.rounds[1].buildingHealth = 1.5f;
        var d = curve.For(6); // site 3 (a tower level) in round 2 (another)
        Assert.Equal(2, d.TowerLevel);
        // Each tower level adds 0.5 to the damage factor and 0.25 to the health factor, added up
        // and not compounded. Two levels give 1.2 * 2 = 2.4 damage and 1.5 * 1.5 = 2.25 health.
        Assert.Equal(1.2f * (1f + 0.5f * 2), d.TowerDamage, 4);
        Assert.Equal(1.5f * (1f + 0.25f * 2), d.TowerHealth, 4);
    }

    [Fact]
    public void The_shipped_curve_keeps_the_first_three_levels_as_authored_and_makes_round_two_harder_everywhere()
    {
        var library = new ContentLibrary(ContentLibrary.Locate());
        var curve = library.GetAsset<DifficultyCurve>("assets/levelflow/DifficultyCurve");
        // Compares whole records, so every number not named in the with expression must equal the
        // authored one. Round is not named, so it must match as well.
        for (var level = 1; level <= 3; level++)
            Assert.Equal(Difficulty.Authored with { Level = level, Site = level, TowerLevelDamage = curve.towerLevelDamage, TowerLevelHealth = curve.towerLevelHealth }, curve.For(level));
        for (var site = 1; site <= curve.levelsPerRound; site++)
        {
            var one = curve.For(site);
            // Adding levelsPerRound keeps the site and moves on one round, so the two results
            // differ only by what the round brings.
            var two = curve.For(curve.levelsPerRound + site);
            Assert.Equal((1, 2), (one.Round, two.Round));
            // At least a tenth more of what the player fights; the later sites sit close to a sure flyer's limit.
            Assert.True(two.EnemyHealth >= one.EnemyHealth * 1.1f && two.EnemyDamage >= one.EnemyDamage * 1.1f
                && two.HeadquartersHealth >= one.HeadquartersHealth * 1.2f && two.ProductionRate >= one.ProductionRate * 1.1f
                && two.WaveSize >= one.WaveSize * 1.1f, $"site {site}: round 2 {two} is not clearly harder than round 1 {one}");
            Assert.True(two.BuildingHealth >= one.BuildingHealth && two.ProductionRate >= one.ProductionRate && two.WaveSize >= one.WaveSize
                && two.UnitLevel >= one.UnitLevel && two.TowerLevel >= one.TowerLevel, $"site {site}: round 2 eases something: {two} against {one}");
        }
        // Later rounds never ease off.
        for (var level = 1; level + curve.levelsPerRound <= curve.levelsPerRound * (curve.maxRound + 1); level++)
            Assert.True(curve.For(level + curve.levelsPerRound).EnemyHealth >= curve.For(level).EnemyHealth, $"level {level + curve.levelsPerRound} eases off");
    }

    /// <summary>
    /// Each row gives a JSON fragment, the path the error must name and part of its message. The
    /// lower limit of maxRound follows the number of round rows, so two rows refuse 1. The maxRound
    /// 500 row is refused for what the growth adds up to by that round, so its error names
    /// perRoundAfter as a whole.
    /// </summary>
    [Theory]
    [InlineData("\"levels\": [{}, {}]", "$.levels", "expected 3 rows")]
    [InlineData("\"levels\": [{}, { \"enemyHealth\": 0 }, {}]", "$.levels[1].enemyHealth", "0 is outside 0.01 to 20")]
    [InlineData("\"levels\": [{}, {}, { \"towerLevel\": -1 }]", "$.levels[2].towerLevel", "outside 0 to 20")]
    [InlineData("\"rounds\": []", "$.rounds", "round 1 at least")]
    [InlineData("\"rounds\": [{}, { \"waveSize\": 40 }]", "$.rounds[1].waveSize", "outside 0.01 to 20")]
    [InlineData("\"perRoundAfter\": { \"productionRate\": -0.5 }", "$.perRoundAfter.productionRate", "outside 0 to 20")]
    [InlineData("\"maxRound\": 1, \"rounds\": [{}, {}]", "$.maxRound", "outside 2 to 1000")]
    [InlineData("\"maxRound\": 500, \"perRoundAfter\": { \"enemyHealth\": 1 }", "$.perRoundAfter", "round 500 (maxRound) reaches")]
    [InlineData("\"towerLevelDamage\": 11", "$.towerLevelDamage", "outside 0 to 10")]
    public void Bad_curves_name_the_file_and_the_field(string fields, string where, string problem)
    {
        // Valid values for the two tables, so that a row has to spell out only what it breaks.
        var defaults = new Dictionary<string, string>
        {
            ["levels"] = "\"levels\": [{}, {}, {}]",
            ["rounds"] = "\"rounds\": [{}]",
        };
        // Leaves out a default when the fragment brings that key itself, so no key appears twice.
        // The row with empty rounds, for example, keeps only the default levels.
        var body = string.Join(", ", defaults.Where(p => !fields.Contains($"\"{p.Key}\"")).Select(p => p.Value).Append(fields));
        content.Write("assets/curve", $$"""{ "type": "DifficultyCurve", "levelsPerRound": 3, {{body}} }""");
        // The curve is loaded through a component that refers to it, yet the error must name the
        // curve's own file.
        var error = content.LoadError("""{ "type": "LevelDifficulty", "curve": "assets/curve" }""");
        Assert.Contains("assets/curve.json", error);
        Assert.Contains(where, error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void A_level_difficulty_needs_its_curve()
    {
        // Here the reference itself is missing, so the error points at the component's field and
        // not at a curve file.
        var error = content.LoadError("""{ "type": "LevelDifficulty" }""");
        Assert.Contains("components[0].curve", error);
    }
}
