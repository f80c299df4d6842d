using System.Globalization;
using Engine.Content;

/// <summary>
/// One row of the difficulty curve: how much tougher the enemy is than authored. Multipliers scale the
/// authored values; levels are added to them. In <see cref="DifficultyCurve.perRoundAfter"/> the same
/// fields are what each round past the listed ones adds.
/// </summary>
public sealed class DifficultyStep
{
    /// <summary>Health of enemy land units and aircraft.</summary>
    public float enemyHealth = 1f;
    /// <summary>Damage of everything the enemy fires: units, towers, turrets, aircraft, missiles.</summary>
    public float enemyDamage = 1f;
    /// <summary>Health of enemy buildings with levels (barracks, hangars, towers), not the headquarters.</summary>
    public float buildingHealth = 1f;
    public float headquartersHealth = 1f;
    /// <summary>Units an enemy barracks or hangar makes per second, against authored: 2 halves the interval.</summary>
    public float productionRate = 1f;
    /// <summary>Added to the level of every enemy unit made.</summary>
    public int unitLevel;
    /// <summary>Levels of enemy towers and turrets (authored ones have none).</summary>
    public int towerLevel;
    /// <summary>Units in each block of an enemy wave, against authored.</summary>
    public float waveSize = 1f;
}

/// <summary>The enemy's numbers for one level: what the curve gives for its site and its round combined.</summary>
public readonly record struct Difficulty(
    int Level, int Round, int Site,
    float EnemyHealth, float EnemyDamage, float BuildingHealth, float HeadquartersHealth,
    float ProductionRate, int UnitLevel, int TowerLevel, float WaveSize,
    float TowerLevelDamage, float TowerLevelHealth)
{
    /// <summary>The authored level: every multiplier 1, nothing added.</summary>
    public static readonly Difficulty Authored = new(1, 1, 1, 1f, 1f, 1f, 1f, 1f, 0, 0, 1f, 0f, 0f);

    /// <summary>A tower's or turret's damage against authored: the enemy's damage, raised per tower level.</summary>
    public float TowerDamage => EnemyDamage * (1f + TowerLevelDamage * TowerLevel);

    /// <summary>A tower's or turret's health against authored: building health, raised per tower level.</summary>
    public float TowerHealth => BuildingHealth * (1f + TowerLevelHealth * TowerLevel);
}

/// <summary>
/// How the enemy hardens over the map: a row per site (level 1 is site 1; after the last site the map
/// starts a new round) and a row per round, multiplied together (levels added). Rounds past the listed
/// ones add <see cref="perRoundAfter"/> each, up to <see cref="maxRound"/>.
/// </summary>
public sealed class DifficultyCurve : DataAsset, IContentChecked
{
    public const float MaxMultiplier = 20f;
    public const int MaxAddedLevel = 20;
    /// <summary>Bounds of a site and round combined, up to <see cref="maxRound"/>.</summary>
    public const float MaxCombined = 100f;
    public const int MaxCombinedLevel = 50;

    /// <summary>Sites of the map: levels of one round.</summary>
    public int levelsPerRound = 6;
    /// <summary>One row per site, site 1 first.</summary>
    public List<DifficultyStep> levels = new();
    /// <summary>Round 1 first; at least one.</summary>
    public List<DifficultyStep> rounds = new();
    /// <summary>What every round past the listed ones adds to the last listed one (zeros: the last repeats).</summary>
    public DifficultyStep perRoundAfter = new() { enemyHealth = 0f, enemyDamage = 0f, buildingHealth = 0f, headquartersHealth = 0f, productionRate = 0f, waveSize = 0f };
    /// <summary>Rounds past this one play as this one: the curve stops rising.</summary>
    public int maxRound = 10;
    /// <summary>Share of its authored damage a tower or turret gains per level.</summary>
    public float towerLevelDamage = 0.5f;
    /// <summary>Share of its authored health a tower or turret gains per level.</summary>
    public float towerLevelHealth = 0.25f;

    public void CheckContent(ContentCheck check)
    {
        check.Range(levelsPerRound, 1, 100, nameof(levelsPerRound));
        if (levels.Count != levelsPerRound)
            check.Fail(nameof(levels), string.Create(CultureInfo.InvariantCulture, $"expected {levelsPerRound} rows (one per site, levelsPerRound), got {levels.Count}"));
        if (rounds.Count == 0) check.Fail(nameof(rounds), "expected a row for round 1 at least");
        check.Range(maxRound, rounds.Count, 1000, nameof(maxRound));
        check.Range(towerLevelDamage, 0f, 10f, nameof(towerLevelDamage));
        check.Range(towerLevelHealth, 0f, 10f, nameof(towerLevelHealth));
        for (var i = 0; i < levels.Count; i++) CheckRow(check, $"levels[{i}]", levels[i], increments: false);
        for (var i = 0; i < rounds.Count; i++) CheckRow(check, $"rounds[{i}]", rounds[i], increments: false);
        CheckRow(check, nameof(perRoundAfter), perRoundAfter, increments: true);
        // The highest round must still give numbers a level can hold.
        for (var site = 1; site <= levelsPerRound; site++)
        {
            var top = For((maxRound - 1) * levelsPerRound + site);
            var highest = MathF.Max(MathF.Max(MathF.Max(top.EnemyHealth, top.EnemyDamage), MathF.Max(top.TowerHealth, top.TowerDamage)),
                MathF.Max(MathF.Max(top.HeadquartersHealth, top.ProductionRate), top.WaveSize));
            if (highest > MaxCombined || top.UnitLevel > MaxCombinedLevel || top.TowerLevel > MaxCombinedLevel)
                check.Fail(nameof(perRoundAfter), string.Create(CultureInfo.InvariantCulture,
                    $"site {site} in round {maxRound} (maxRound) reaches x{highest} or {Math.Max(top.UnitLevel, top.TowerLevel)} added levels; at most x{MaxCombined} and {MaxCombinedLevel}"));
        }
    }

    static void CheckRow(ContentCheck check, string at, DifficultyStep? row, bool increments)
    {
        if (row == null) check.FailAt(at, at, "expected a row");
        var min = increments ? 0f : 0.01f;
        Multiplier(check, at, row.enemyHealth, min, nameof(row.enemyHealth));
        Multiplier(check, at, row.enemyDamage, min, nameof(row.enemyDamage));
        Multiplier(check, at, row.buildingHealth, min, nameof(row.buildingHealth));
        Multiplier(check, at, row.headquartersHealth, min, nameof(row.headquartersHealth));
        Multiplier(check, at, row.productionRate, min, nameof(row.productionRate));
        Multiplier(check, at, row.waveSize, min, nameof(row.waveSize));
        Added(check, at, row.unitLevel, nameof(row.unitLevel));
        Added(check, at, row.towerLevel, nameof(row.towerLevel));
    }

    static void Multiplier(ContentCheck check, string at, float value, float min, string field)
    {
        if (!(value >= min && value <= MaxMultiplier))
            check.FailAt($"{at}.{field}", field, string.Create(CultureInfo.InvariantCulture, $"{value} is outside {min} to {MaxMultiplier}"));
    }

    static void Added(ContentCheck check, string at, int value, string field)
    {
        if (value < 0 || value > MaxAddedLevel)
            check.FailAt($"{at}.{field}", field, string.Create(CultureInfo.InvariantCulture, $"{value} is outside 0 to {MaxAddedLevel}"));
    }

    /// <summary>The round a level number falls in: levels 1 to <see cref="levelsPerRound"/> are round 1.</summary>
    public int RoundOf(int level) => (Math.Max(1, level) - 1) / Math.Max(1, levelsPerRound) + 1;

    /// <summary>The site of the map a level number plays, from 1.</summary>
    public int SiteOf(int level) => (Math.Max(1, level) - 1) % Math.Max(1, levelsPerRound) + 1;

    /// <summary>The enemy's numbers for a level number (1 and up).</summary>
    public Difficulty For(int level)
    {
        level = Math.Max(1, level);
        var round = RoundOf(level);
        var site = SiteOf(level);
        var s = site <= levels.Count ? levels[site - 1] : null;
        var played = Math.Min(round, Math.Max(maxRound, 1));
        var listed = Math.Max(1, rounds.Count);
        var r = rounds.Count > 0 ? rounds[Math.Min(played, listed) - 1] : null;
        var extra = Math.Max(0, played - listed);

        float M(Func<DifficultyStep, float> f) => (s == null ? 1f : f(s)) * ((r == null ? 1f : f(r)) + extra * f(perRoundAfter));
        int A(Func<DifficultyStep, int> f) => (s == null ? 0 : f(s)) + (r == null ? 0 : f(r)) + extra * f(perRoundAfter);

        return new Difficulty(level, round, site,
            M(x => x.enemyHealth), M(x => x.enemyDamage), M(x => x.buildingHealth), M(x => x.headquartersHealth),
            M(x => x.productionRate), A(x => x.unitLevel), A(x => x.towerLevel), M(x => x.waveSize),
            towerLevelDamage, towerLevelHealth);
    }
}
