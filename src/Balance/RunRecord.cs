namespace Balance;

/// <summary>What one run asks for: a level scene from its start, or the loop from the logo for some levels.</summary>
/// <param name="Level">The saved level number the run starts with; 0 leaves a fresh data folder's.</param>
public sealed record RunPlan(string Player, int Seed, int Scene, int LoopLevels, IReadOnlyList<string> Sets, int FrameCap, int Level = 0)
{
    public bool IsLoop => LoopLevels > 0;

    public override string ToString() => IsLoop ? $"loop of {LoopLevels} / {Player} / seed {Seed}" : $"scene {Scene} / {Player} / seed {Seed}";
}

/// <summary>One run's record: its levels as they were played and, in a loop, the wallet after each.</summary>
public sealed class RunRecord
{
    public string Player { get; set; } = "";
    public int Seed { get; set; }
    /// <summary>Set when the run could not be played (bad content, a crash); its levels may be missing.</summary>
    public string? Error { get; set; }
    public List<LevelRecord> Levels { get; set; } = new();
    public List<WalletRow> Wallet { get; set; } = new();
}

/// <summary>One level as played: the result, counts, a sample a game second, a row a flight, the prices it was built with.</summary>
public sealed class LevelRecord
{
    public int Scene { get; set; }
    public string SceneName { get; set; } = "";
    /// <summary>The saved level number the level was played at.</summary>
    public int LevelNumber { get; set; }
    /// <summary>win, lose, or running when the frame cap came first.</summary>
    public string Result { get; set; } = "running";
    /// <summary>Game seconds from the level's load to its result.</summary>
    public double GameTime { get; set; }
    public int Frames { get; set; }
    public int AircraftDeaths { get; set; }
    /// <summary>Take-offs.</summary>
    public int Flights { get; set; }
    public double MetalAtEnd { get; set; }
    public int HammersAtEnd { get; set; }
    /// <summary>Game seconds (from the level's load) of each level-up panel.</summary>
    public List<double> LevelUpTimes { get; set; } = new();
    public List<Sample> Samples { get; set; } = new();
    public List<FlightRow> FlightRows { get; set; } = new();
    public List<PriceRow> Prices { get; set; } = new();
}

/// <summary>The level's state at one game second.</summary>
public sealed class Sample
{
    public double Time { get; set; }
    public double AircraftHealth { get; set; }
    public double Metal { get; set; }
    public int Hammers { get; set; }
    public int Experience { get; set; }
    public int PlayerLevel { get; set; }
    public int PlayerUnits { get; set; }
    public int EnemyUnits { get; set; }
    public int PlayerBuildings { get; set; }
    public int EnemyBuildings { get; set; }
    public double PlayerHq { get; set; }
    public double EnemyHq { get; set; }
}

/// <summary>
/// One flight: from a take-off to the next (the first row is the ground time before the first take-off),
/// so a row holds what the flight earned and what the landing after it bought.
/// </summary>
public sealed class FlightRow
{
    public int Flight { get; set; }
    public double Start { get; set; }
    public double End { get; set; }
    public double MetalEarned { get; set; }
    public double MetalSpent { get; set; }
    public int HammersEarned { get; set; }
    public int HammersSpent { get; set; }
    /// <summary>What rose a level, e.g. "BarracksSite+1 GunPad+2".</summary>
    public string Bought { get; set; } = "";
}

/// <summary>An upgrade's price list as the loaded level has it: a pad (hammers) or a base-upgrade site (metal).</summary>
public sealed class PriceRow
{
    public string Kind { get; set; } = "";
    public string Name { get; set; } = "";
    public string Currency { get; set; } = "";
    /// <summary>The prices of the first few levels, in order.</summary>
    public List<double> Prices { get; set; } = new();
}

/// <summary>The overworld wallet after a level of a loop.</summary>
public sealed class WalletRow
{
    public int LevelsPlayed { get; set; }
    public string SceneName { get; set; } = "";
    public string Result { get; set; } = "";
    public long Coins { get; set; }
    public long Keys { get; set; }
    /// <summary>Each owned card as name:level:progress/max, split by spaces.</summary>
    public string Cards { get; set; } = "";
    /// <summary>The coins of each owned card's next upgrade, in the order of <see cref="Cards"/>.</summary>
    public List<long> UpgradeCosts { get; set; } = new();
}
