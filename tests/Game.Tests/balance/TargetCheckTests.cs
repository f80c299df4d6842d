using Balance;

namespace Game.Tests.balance;

/// <summary>The targets that compare players, flights, rounds and loops, checked on made-up records.</summary>
public sealed class TargetCheckTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "skyforge-targets-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    Targets Load(string json)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "targets.json");
        File.WriteAllText(file, json);
        return Targets.Load(file);
    }

    /// <summary>A run of one level: "win@100" is a win at 100 s; flights as "metal/hammers" pairs from flight 0.</summary>
    static RunRecord Run(string player, int seed, string result, int level = 2, double metalAtEnd = 0, int panels = 3, params string[] flights)
    {
        var (outcome, time) = (result.Split('@')[0], double.Parse(result.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture));
        var l = new LevelRecord { Scene = 2 + level, SceneName = $"Level0{(level - 1) % 6 + 1}", LevelNumber = level, Result = outcome, GameTime = time, MetalAtEnd = metalAtEnd };
        for (var i = 0; i < panels; i++) l.LevelUpTimes.Add(30 * i);
        foreach (var f in flights)
        {
            var parts = f.Split('/');
            l.FlightRows.Add(new FlightRow { Flight = l.FlightRows.Count, MetalEarned = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), HammersEarned = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) });
        }
        return new RunRecord { Player = player, Seed = seed, Levels = { l } };
    }

    public static TheoryData<string, RunRecord[], string, bool> LevelCases => new()
    {
        // The idle player's loss must come neither too soon nor too late.
        { """{ "idleLosesWithinSeconds": [60, 180] }""", [Run("idle", 1, "lose@100"), Run("idle", 2, "lose@170")], "idleLosesWithinSeconds", true },
        { """{ "idleLosesWithinSeconds": [60, 180] }""", [Run("idle", 1, "lose@100"), Run("idle", 2, "lose@50")], "idleLosesWithinSeconds", false },
        // Upgrades matter: nobuy wins fewer seeds, or is 20 % slower at its median.
        { """{ "slowerThanBot": { "nobuy": 1.2 } }""", [Run("bot", 1, "win@100"), Run("bot", 2, "win@100"), Run("nobuy", 1, "win@125"), Run("nobuy", 2, "win@119")], "slowerThanBot nobuy", true },
        { """{ "slowerThanBot": { "nobuy": 1.2 } }""", [Run("bot", 1, "win@100"), Run("bot", 2, "win@100"), Run("nobuy", 1, "win@110"), Run("nobuy", 2, "win@110")], "slowerThanBot nobuy", false },
        { """{ "slowerThanBot": { "nobuy": 1.2 } }""", [Run("bot", 1, "win@100"), Run("bot", 2, "win@100"), Run("nobuy", 1, "win@90"), Run("nobuy", 2, "lose@150")], "slowerThanBot nobuy", true },
        // Flights 2 and 3 against flight 1 (flight 0 is the ground time before the first take-off).
        { """{ "laterFlightIncome": 0.4 }""", [Run("bot", 1, "win@100", flights: ["5/0", "100/10", "50/4", "40/5"])], "laterFlightIncome", true },
        { """{ "laterFlightIncome": 0.4 }""", [Run("bot", 1, "win@100", flights: ["5/0", "100/10", "50/4", "39/5"])], "laterFlightIncome", false },
        { """{ "laterFlightIncome": 0.4 }""", [Run("bot", 1, "win@100", flights: ["5/0", "100/10", "50/3"])], "laterFlightIncome", false },
        // Hammers flight 1 does not earn are not checked.
        { """{ "laterFlightIncome": 0.4 }""", [Run("bot", 1, "win@100", flights: ["5/0", "100/0", "50/0"])], "laterFlightIncome", true },
        { """{ "botLevelUpPanels": 3 }""", [Run("bot", 1, "win@100", panels: 3), Run("bot", 2, "win@100", panels: 2)], "botLevelUpPanels", false },
        // A share of the metal earned over every flight of the level.
        { """{ "unspentMetalShareAtWin": 0.3 }""", [Run("bot", 1, "win@100", metalAtEnd: 60, flights: ["0/0", "100/0", "100/0"])], "unspentMetalShareAtWin", true },
        { """{ "unspentMetalShareAtWin": 0.3 }""", [Run("bot", 1, "win@100", metalAtEnd: 61, flights: ["0/0", "100/0", "100/0"])], "unspentMetalShareAtWin", false },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void A_level_target_holds_or_misses_by_what_the_players_measured(string target, RunRecord[] runs, string name, bool ok)
    {
        var verdicts = Load($$"""{ "levels": { "*": {{target}} } }""").Check(runs);
        var v = Assert.Single(verdicts);
        Assert.Equal(("Level02 " + name, ok), (v.Name, v.Ok));
    }

    [Fact]
    public void A_level_can_leave_out_a_players_target_that_every_level_has()
    {
        var targets = Load("""{ "levels": { "*": { "winRate": { "random": [0, 0.3] }, "slowerThanBot": { "nobuy": 1.2 } }, "Level01": { "winRate": { "random": null }, "slowerThanBot": { "nobuy": null } } } }""");
        RunRecord[] runs = [Run("bot", 1, "win@60", level: 1), Run("random", 1, "win@90", level: 1), Run("nobuy", 1, "win@50", level: 1), Run("random", 1, "win@90")];
        Assert.Equal(["Level02 winRate random"], targets.Check(runs).Select(v => v.Name));
    }

    [Fact]
    public void Later_rounds_want_every_bot_win_and_a_clumsy_flyer_who_wins_less_and_keep_out_of_the_level_targets()
    {
        var targets = Load("""{ "levels": { "*": { "botWinSeconds": [120, 300] } }, "rounds": { "botWinsEvery": true, "winRateFalls": ["clumsy"] } }""");
        RunRecord[] first = [Run("bot", 1, "win@150", level: 1), Run("bot", 1, "win@150"), Run("clumsy", 1, "win@200", level: 1), Run("clumsy", 1, "win@200")];
        // Round 2 plays levels 7 and 8 of the map: a bot win at 400 s there is no level target's business.
        RunRecord[] second = [Run("bot", 1, "win@400", level: 7), Run("bot", 1, "lose@200", level: 8), Run("clumsy", 1, "win@200", level: 7), Run("clumsy", 1, "lose@200", level: 8)];
        var verdicts = targets.Check([.. first, .. second]);
        Assert.Equal(["Level01 botWinSeconds ok", "Level02 botWinSeconds ok", "round 2 botWinsEvery MISS", "round 2 winRateFalls clumsy ok"],
            verdicts.Select(v => $"{v.Name} {(v.Ok ? "ok" : "MISS")}"));
        Assert.Contains("Level02 seed 1 lose", verdicts[2].Measured);

        second[3].Levels[0].Result = "win";
        Assert.False(targets.Check([.. first, .. second]).Single(v => v.Name == "round 2 winRateFalls clumsy").Ok);
    }

    static RunRecord Loop(string player, int seed, params double[] times)
    {
        var run = new RunRecord { Player = player, Seed = seed };
        var level = 1;
        foreach (var t in times)
        {
            // A negative time is a loss of that many seconds: the loop plays the level again.
            run.Levels.Add(new LevelRecord { SceneName = $"Level0{(level - 1) % 6 + 1}", LevelNumber = level, Result = t < 0 ? "lose" : "win", GameTime = Math.Abs(t) });
            if (t > 0) level++;
        }
        return run;
    }

    [Fact]
    public void A_loop_compares_the_time_to_win_a_level_and_a_round_with_the_bots_counting_lost_tries()
    {
        var targets = Load("""{ "levels": { "*": { "botWinSeconds": [1, 2] } }, "loop": { "fasterThanBot": { "spender": { "by": 0.15, "levels": [6], "rounds": [2] } } } }""");
        double[] bot = [60, 100, 120, 160, 160, 180, 60, 150, 130, 230, 220, 240];
        double[] spender = [60, 100, 120, 160, 160, 150, 60, 130, 110, 190, 180, 200];
        var verdicts = targets.Check([Loop("bot", 1, bot), Loop("spender", 1, spender)], loop: true);
        // Level targets are for level runs: a loop's level 1 in 60 s is no miss of botWinSeconds.
        Assert.Equal(["loop fasterThanBot spender level 6 ok", "loop fasterThanBot spender round 2 ok"], verdicts.Select(v => $"{v.Name} {(v.Ok ? "ok" : "MISS")}"));
        Assert.Equal("spender 150.0 s, bot 180.0 s (17% shorter)", verdicts[0].Measured);

        // A lost try at level 6 adds its time: 150 + 20 is only 6 % shorter.
        double[] retried = [60, 100, 120, 160, 160, -20, 150, 60, 130, 110, 190, 180, 200];
        verdicts = targets.Check([Loop("bot", 1, bot), Loop("spender", 1, retried)], loop: true);
        Assert.False(verdicts[0].Ok);
        // A loop that stops before round 2 ends leaves the round unchecked.
        Assert.Single(targets.Check([Loop("bot", 1, bot[..9]), Loop("spender", 1, spender[..9])], loop: true));
    }
}
