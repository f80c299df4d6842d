/*
 * Tests the balance report from its command line to its files: option parsing, the runs it plans,
 * the targets it checks, the exit code, and the content values overridden with --set. Most tests
 * go through Report, which runs the command in-process and captures its text. Passing a player
 * function there replaces real play with made-up records, so target arithmetic is tested quickly
 * and with known numbers; without one, levels are really played. Exit code 0 means the targets
 * hold or their misses are allowed, 1 means a missed target, and 2 means input the report can't
 * use. Files go to a temporary folder of the test's own.
 */
using Balance;
using Engine;
using Engine.Content;

namespace Game.Tests.balance;

/// <summary>The balance report: repeatable runs, its files, the targets it checks and the content overrides it records.</summary>
public sealed class ReportTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's files. The folder
    /// isn't created here; the report or Targets does that when needed.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "skyforge-report-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// For the tests that start a session themselves; those going through Report don't use it.
    /// </summary>
    readonly GameRun run = new();

    public void Dispose()
    {
        run.Dispose();
        // Tests that write no files never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Splits the line at spaces, so no argument may contain one. Empty pieces are dropped because
    /// the round test can leave a trailing space. A line that doesn't parse throws with the
    /// parser's message, so a slip in a test's own options isn't taken for a report failure.
    /// </summary>
    static GameOptions Options(string line) => GameOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error) ?? throw new ArgumentException(error);

    (int Code, string Output) Report(string line, Func<RunPlan, RunRecord>? player = null)
    {
        // Runs the command in this process and returns its exit code with everything it wrote. A
        // given player is called for each planned run and its record used as the result; null
        // leaves the command to play for real.
        var output = new StringWriter();
        var code = ReportCommand.Run(Options(line), output, player: player);
        return (code, output.ToString());
    }

    [Fact]
    public void A_report_of_the_first_level_is_the_same_for_the_same_seed_and_writes_its_files()
    {
        var a = Path.Combine(dir, "a");
        var b = Path.Combine(dir, "b");
        // Targets are switched off, so the exit code speaks for the report itself and not for the
        // balance.
        Assert.Equal(0, Report($"--report {a} --levels 3 --seeds 2 --players bot --jobs 1 --targets none").Code);
        Assert.Equal(0, Report($"--report {b} --levels 3 --seeds 2 --players bot --jobs 1 --targets none").Code);
        foreach (var file in new[] { "summary.csv", "samples.csv", "economy.csv", "prices.csv" })
            Assert.Equal(File.ReadAllText(Path.Combine(a, file)), File.ReadAllText(Path.Combine(b, file)));

        var summary = File.ReadAllLines(Path.Combine(a, "summary.csv"));
        Assert.StartsWith("3,Level01,1,bot,2,win,", summary[1]);
        var samples = File.ReadAllLines(Path.Combine(a, "samples.csv"));
        Assert.True(samples.Length > 60, $"{samples.Length} samples");
        var economy = File.ReadAllLines(Path.Combine(a, "economy.csv"));
        Assert.Contains(economy, l => l.Contains("Site+1", StringComparison.Ordinal));
        var report = File.ReadAllText(Path.Combine(a, "report.md"));
        Assert.Contains("| Level01 (3) | bot | 1/1 |", report);
        // The size is a cheap sign that a chart was drawn: an empty or missing picture fails,
        // though its contents aren't examined.
        foreach (var png in new[] { "time_to_result.png", "hq_Level01.png", "resources_Level01.png", "income_Level01.png" })
            Assert.True(new FileInfo(Path.Combine(a, png)).Length > 10_000, png);
    }

    [Fact]
    public void A_loop_plays_on_from_the_logo_and_reads_the_wallet_after_each_level()
    {
        // The arguments are player, seed, starting scene, number of levels to loop through,
        // overrides and a frame limit. Scene 0 is the logo, and the limit of 0 lets both levels
        // run to their result.
        var record = BalanceRun.Play(new RunPlan("bot", 1, 0, 2, [], 0));
        Assert.Null(record.Error);
        Assert.Equal(["Level01 win", "Level02 win"], record.Levels.Select(l => $"{l.SceneName} {l.Result}"));
        // One wallet row is taken after each level, so two levels give rows 1 and 2, and the coins
        // must have grown between them.
        Assert.Equal([1, 2], record.Wallet.Select(w => w.LevelsPlayed));
        Assert.True(record.Wallet[1].Coins > record.Wallet[0].Coins, $"{record.Wallet[0].Coins} then {record.Wallet[1].Coins} coins");
        Assert.Contains("SOLDIER:", record.Wallet[0].Cards);
    }

    [Fact]
    public void A_serving_run_plays_a_plan_a_line_and_answers_each_with_its_record_line()
    {
        // Both plans stop after 300 frames, far short of a result. The second also asks for scene
        // 4 to be played as level 8 of the map.
        RunPlan[] plans = [new("idle", 3, 3, 0, [], 300), new("bot", 1, 4, 0, [], 300, 8)];
        // After the two plans come an empty line and one that isn't JSON. The empty one gets no
        // answer, while the bad one gets a record with an error, which makes three in all.
        var input = new StringReader(string.Join('\n', plans.Select(p => System.Text.Json.JsonSerializer.Serialize(p))) + "\n\nnot a plan\n");
        var output = new StringWriter();
        Assert.Equal(0, BalanceRun.Serve(input, output));
        // Serving may write other lines to the same output, so answers are recognised by their
        // prefix, which is cut off before the JSON is read.
        var records = output.ToString().Split('\n').Where(l => l.StartsWith(BalanceRun.RecordLine, StringComparison.Ordinal))
            .Select(l => System.Text.Json.JsonSerializer.Deserialize<RunRecord>(l[BalanceRun.RecordLine.Length..])!).ToList();
        Assert.Equal(3, records.Count);
        Assert.Equal(("idle", 3, "Level01", 300), (records[0].Player, records[0].Seed, records[0].Levels.Single().SceneName, records[0].Levels.Single().Frames));
        Assert.Equal(("bot", "Level02", 8), (records[1].Player, records[1].Levels.Single().SceneName, records[1].Levels.Single().LevelNumber));
        Assert.StartsWith("a bad run plan", records[2].Error);
    }

    [Fact]
    public void Seeds_change_how_the_squads_play_a_level_beyond_a_rounding()
    {
        // Left to the squads alone, the first level falls when they have worn the headquarters down.
        var times = new[] { 1, 3, 5 }.Select(seed => BalanceRun.Play(new RunPlan("idle", seed, 3, 0, [], 0)).Levels.Single().GameTime).ToList();
        // A spread above 2 s between the fastest and the slowest of the three seeds shows that the
        // seed alters the fight itself.
        Assert.True(times.Max() - times.Min() > 2.0, string.Join(", ", times));
    }

    /// <summary>
    /// Builds the record of a run that was never played, with just the fields the targets look at.
    /// Scene 3 is named Level01 and any other scene Level02, so tests that use it for levels should
    /// keep to scenes 3 and 4. Level-up times are seconds into the level.
    /// </summary>
    static RunRecord Fake(RunPlan plan, string result, double time, double metal = 0, params double[] levelUps) => new()
    {
        Player = plan.Player,
        Seed = plan.Seed,
        Levels = { new LevelRecord { Scene = plan.Scene, SceneName = plan.Scene == 3 ? "Level01" : "Level02", LevelNumber = plan.Level, Result = result, GameTime = time, MetalAtEnd = metal, LevelUpTimes = levelUps.ToList() } },
    };

    /// <summary>
    /// Writes a targets file and returns its path. It also creates the test's folder, which the
    /// allowed-misses test relies on when it writes a second file there.
    /// </summary>
    string Targets(string json)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "targets.json");
        File.WriteAllText(file, json);
        return file;
    }

    [Fact]
    public void Every_target_missed_is_named_with_its_level_and_the_exit_code_is_not_zero()
    {
        // The comment inside the JSON is part of the test: a targets file may carry them.
        var targets = Targets("""
            // the first level wants a slower bot and a clumsy flyer who loses now and then
            { "levels": {
                "Level01": { "botWinSeconds": [90, 150], "winRate": { "clumsy": [0, 0.5] }, "maxLevelUpPanelsIn20s": 2, "unspentMetalAtWin": [0, 100] },
                "*": { "idleLosesWithinSeconds": 120 } } }
            """);
        // The made-up results give four misses. In Level01 the bot wins at 66.5 s, before the 90 s
        // wanted, clumsy wins both seeds where half is the most allowed, and level-ups at 10, 12
        // and 14 s put three panels into 20 s. In Level02 idle lasts 130 s against 120. The 20
        // metal left over is inside its range, so it must not be named.
        var (code, output) = Report($"--report {dir}/out --levels 3,4 --seeds 1-2 --players bot,clumsy,idle --jobs 1 --targets {targets}", plan => plan.Player switch
        {
            "bot" => Fake(plan, "win", plan.Scene == 3 ? 66.5 : 100, metal: 20, 10, 12, 14),
            "clumsy" => Fake(plan, "win", 120),
            _ => Fake(plan, "lose", plan.Scene == 3 ? 107 : 130),
        });
        Assert.Equal(1, code);
        Assert.Contains("target missed: Level01 botWinSeconds: seed 1: win at 66.5 s, seed 2: win at 66.5 s; wanted a win in 90–150 s", output);
        Assert.Contains("target missed: Level01 winRate clumsy: clumsy won 2 of 2 (1); wanted 0–0.5", output);
        Assert.Contains("target missed: Level01 maxLevelUpPanelsIn20s: at most 3 in 20 s (bot, seed 1); wanted at most 2", output);
        Assert.Contains("target missed: Level02 idleLosesWithinSeconds", output);
        Assert.DoesNotContain("target missed: Level01 unspentMetalAtWin", output);
        // The "*" entry holds under a level's own: its idle target reaches the first level too (107 s is within it).
        var report = File.ReadAllLines(Path.Combine(dir, "out", "report.md"));
        Assert.Contains(report, l => l.StartsWith("| Level01 idleLosesWithinSeconds | idle lost every seed in 107.0–107.0 s | a loss in 0–120 s | ok |", StringComparison.Ordinal));
        Assert.Contains(report, l => l.StartsWith("| Level01 botWinSeconds |", StringComparison.Ordinal) && l.EndsWith("| **MISS** |", StringComparison.Ordinal));
        // Misses are counted per level and target, not per seed: both seeds of the bot missing the
        // same range make one.
        Assert.Contains("**4 missed.**", report);
    }

    [Fact]
    public void Targets_that_hold_exit_zero()
    {
        // A single number stands for a range from 0 up to it, so idle's loss at 107 s is within
        // 110, and the bot's 66.5 s lies between 60 and 70.
        var targets = Targets("""{ "levels": { "Level01": { "botWinSeconds": [60, 70], "idleLosesWithinSeconds": 110 } } }""");
        var (code, output) = Report($"--report {dir}/out --levels 3 --players bot,idle --jobs 1 --targets {targets}",
            plan => plan.Player == "bot" ? Fake(plan, "win", 66.5) : Fake(plan, "lose", 107));
        Assert.Equal(0, code);
        Assert.Contains("targets: all 2 checks", output);
    }

    /// <summary>
    /// The bot misses its range and idle keeps its own in both rows. Listing the bot's target
    /// allows the miss and gives exit code 0. Listing idle's instead leaves the miss unexcused, so
    /// the code is 1, and the idle entry is reported as no longer needed.
    /// </summary>
    [Theory]
    [InlineData("Level01 botWinSeconds", 0)]
    [InlineData("Level01 idleLosesWithinSeconds", 1)]
    public void Misses_a_file_allows_are_named_without_failing_and_entries_that_hold_are_pointed_out(string listed, int expected)
    {
        var targets = Targets("""{ "levels": { "Level01": { "botWinSeconds": [90, 150], "idleLosesWithinSeconds": 110 } } }""");
        var allowed = Path.Combine(dir, "allowed.txt");
        // The comment line and the empty lines must be skipped; neither may be read as the name of
        // a target.
        File.WriteAllText(allowed, $"# misses the tuning has still to fix\n{listed}\n\n");
        var (code, output) = Report($"--report {dir}/out --levels 3 --players bot,idle --jobs 1 --targets {targets} --allowed-misses {allowed}",
            plan => plan.Player == "bot" ? Fake(plan, "win", 66.5) : Fake(plan, "lose", 107));
        Assert.Equal(expected, code);
        Assert.Contains(expected == 0 ? "target missed (allowed): Level01 botWinSeconds" : "target missed: Level01 botWinSeconds", output);
        if (expected == 1) Assert.Contains($"allowed miss holds now: Level01 idleLosesWithinSeconds (take it off {allowed})", output);
    }

    /// <summary>
    /// The limit itself still holds: 600 coins equal the cost of three upgrades and pass, and one
    /// coin more misses.
    /// </summary>
    [Theory]
    [InlineData(600, true)]   // the three cheapest next upgrades: 100 + 200 + 300
    [InlineData(601, false)]
    public void A_loop_that_ends_with_more_coins_than_its_cheapest_upgrades_cost_misses(long coins, bool holds)
    {
        var targets = Targets("""{ "levels": {}, "loop": { "coinsHeldInUpgrades": { "spender": 3 } } }""");
        var (code, output) = Report($"--report {dir}/out --loop 15 --players spender,bot --jobs 1 --targets {targets}", plan =>
        {
            var record = Fake(plan, "win", 60);
            // This earlier row is a decoy. Its 99999 coins against one upgrade of 100 would miss,
            // so the passing case shows that the wallet is judged by its last row.
            record.Wallet.Add(new WalletRow { LevelsPlayed = 1, Coins = 99999, UpgradeCosts = [100] });
            // The costs are out of order, so the check has to pick the cheapest three, 100, 200
            // and 300, rather than the first three, which add up to 1300. The bot holds 99999
            // coins too, but the target names the spender alone.
            record.Wallet.Add(new WalletRow { LevelsPlayed = 15, Coins = plan.Player == "spender" ? coins : 99999, UpgradeCosts = [900, 300, 100, 200] });
            return record;
        });
        Assert.Equal(holds ? 0 : 1, code);
        if (!holds) Assert.Contains($"target missed: loop coinsHeldInUpgrades spender: seed 1: {coins} coins after 15 levels, 3 upgrades cost 600; wanted at most 3 card upgrades' worth", output);
    }

    /// <summary>
    /// Each row pairs a faulty file with part of the message it must give. The messages lead to the
    /// mistake by JSON path and field, so changing their wording or the path format means changing
    /// these rows.
    /// </summary>
    [Theory]
    [InlineData("""{ "levels": {}, "loop": { "coinsHeldInUpgrades": { "pro": 3 } } }""", "at $.loop.coinsHeldInUpgrades, field 'pro': not a player model")]
    [InlineData("""{ "levels": {}, "loop": { "coinsHeld": 3 } }""", "at $.loop, field 'coinsHeld': unknown loop target")]
    [InlineData("""{ "levels": { "Level01": { "botWinSeconds": [90] } } }""", "at $.levels.Level01, field 'botWinSeconds': expected a range [least, most]")]
    [InlineData("""{ "levels": { "Level01": { "botWinTime": [1, 2] } } }""", "field 'botWinTime': unknown target")]
    [InlineData("""{ "levels": { "Level01": { "winRate": { "pro": [0, 1] } } } }""", "at $.levels.Level01.winRate, field 'pro': not a player model")]
    [InlineData("""{ "levels": { "Level01": { "winRate": { "clumsy": [0, 2] } } } }""", "field 'clumsy': a win rate is a share from 0 to 1")]
    [InlineData("""{ "level": {} }""", "at $, field 'levels'")]
    [InlineData("""{ "levels": {}, "round": {} }""", "at $, field 'round': unknown section")]
    [InlineData("""{ "levels": { "*": { "slowerThanBot": { "nobuy": 0.8 } } } }""", "at $.levels.*.slowerThanBot, field 'nobuy': expected a number of at least 1")]
    [InlineData("""{ "levels": { "*": { "unspentMetalShareAtWin": 30 } } }""", "field 'unspentMetalShareAtWin': expected a share from 0 to 1")]
    [InlineData("""{ "levels": { "*": { "idleLosesWithinSeconds": [180, 60] } } }""", "field 'idleLosesWithinSeconds': expected a range [least, most]")]
    [InlineData("""{ "levels": {}, "rounds": { "winRateFalls": ["pro"] } }""", "at $.rounds, field 'winRateFalls': \"pro\" is not a player model")]
    [InlineData("""{ "levels": {}, "loop": { "fasterThanBot": { "spender": { "levels": [6] } } } }""", "at $.loop.fasterThanBot.spender, field 'by': missing")]
    [InlineData("""{ "levels": {}, "loop": { "fasterThanBot": { "spender": { "by": 0.15, "levels": [0] } } } }""", "field 'levels': expected a list of numbers from 1")]
    public void A_bad_targets_file_is_named_with_the_field(string json, string expected)
    {
        var file = Targets(json);
        var (code, output) = Report($"--report {dir}/out --levels 3 --jobs 1 --targets {file}", plan => Fake(plan, "win", 1));
        // A file that can't be used gives 2, which keeps it apart from the 1 of a missed target.
        // The output must also name the file itself.
        Assert.Equal(2, code);
        Assert.Contains(file, output);
        Assert.Contains(expected, output);
    }

    [Fact]
    public void The_shipped_targets_hold_on_the_first_level_but_for_the_misses_ci_allows()
    {
        var allowed = Path.Combine(ContentLibrary.Locate(), "balance", "ci-allowed-misses.txt");
        // No player is passed and no targets file is named, so real levels are played and judged
        // by the targets in the content.
        var (code, output) = Report($"--report {dir}/out --levels 3 --players bot,idle --jobs 1 --allowed-misses {allowed}");
        Assert.True(code == 0, output);
        // The colon matters: an allowed miss is written as "target missed (allowed):" and doesn't
        // match this text, so only misses outside the list fail here.
        Assert.DoesNotContain("target missed: ", output);
    }

    [Theory]
    [InlineData("--report out --levels 2", "--levels needs build scene indices from 3")]
    [InlineData("--levels 3", "--levels needs --report DIR")]
    [InlineData("--report out --players bot,pro", "--players needs")]
    [InlineData("--report out --loop 2 --levels 3", "--loop and --levels exclude each other")]
    [InlineData("--set content/x.json=3", "--set needs")]
    [InlineData("--set prefabs/x.json:$.a..b=3", "an empty field name")]
    public void Report_options_that_do_not_fit_are_refused(string line, string expected)
    {
        // Refused options come back as null with a message and don't throw, so the caller can
        // print the reason.
        Assert.Null(GameOptions.Parse(line.Split(' '), out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Levels_and_seeds_take_lists_and_ranges()
    {
        var o = Options("--report out --levels 3-5 --seeds 1,4-6 --players bot,clumsy:chopper --jobs 3");
        // A range includes both ends, and lists and ranges mix freely: 1,4-6 gives 1, 4, 5 and 6.
        Assert.Equal([3, 4, 5], o.ReportLevels);
        Assert.Equal([1, 4, 5, 6], o.ReportSeeds);
        Assert.Equal(["bot", "clumsy:chopper"], o.ReportPlayers.Select(p => p.Name));
        Assert.Equal(3, o.ReportJobs);
    }

    [Fact]
    public void A_level_scene_the_build_does_not_have_is_named()
    {
        // Index 3 is valid and 40 isn't: one bad entry is enough to refuse the whole report, with
        // the level scenes that do exist listed in the message.
        var (code, output) = Report($"--report {dir}/out --levels 3,40 --jobs 1", plan => Fake(plan, "win", 1));
        Assert.Equal(2, code);
        Assert.Contains("--levels 40: build.json has no level scene at index 40 (level scenes: 3 Level01", output);
    }

    // The first level's own headquarters health (its enemy base's second child).
    const string HqHealth = "scenes/level_01.json:$.objects[12].children[1].override.HealthComponent.maxHealth";

    /// <summary>
    /// Follows an override along both routes: first into a running level, where the enemy
    /// headquarters must have the new health, then through the command line into the plan and the
    /// written report.
    /// </summary>
    [Fact]
    public void A_set_value_reaches_the_level_and_the_report_records_it()
    {
        var session = run.Start(new GameOptions { Scene = 3, Sets = { ContentOverride.Parse(HqHealth + "=900", out _)! } });
        // The level needs a few frames before its headquarters can be looked up.
        run.Run(0.1f);
        var enemy = GameManager.instance!.HQs.Single(h => !h.IsPlayerBuilding);
        Assert.Equal(900f, enemy.Health!.MaxHealth);
        Assert.NotNull(session);

        var (_, _) = Report($"--report {dir}/out --levels 3 --players bot --jobs 1 --targets none --set {HqHealth}=900", plan =>
        {
            // Checked inside the player function, since that is where the plan is handed over. The
            // override must arrive as the same text that was typed.
            Assert.Equal([HqHealth + "=900"], plan.Sets);
            return Fake(plan, "win", 1);
        });
        Assert.Contains($"- `{HqHealth}=900`", File.ReadAllText(Path.Combine(dir, "out", "report.md")));
    }

    [Fact]
    public void A_set_value_reaches_a_scene_whose_file_has_comments_inside_its_objects()
    {
        // The first level's bot route is its third object, after comments between the objects.
        var set = ContentOverride.Parse("scenes/level_01.json:$.objects[2].components[0].passRadius=21", out _)!;
        var session = run.Create(new GameOptions { Scene = 3, Sets = { set } });
        // A failed start returns false and leaves its reason in LastError, which is shown here as
        // the failure message.
        Assert.True(session.Start(), session.World.Scenes.LastError);
        Assert.Equal(21f, session.World.FindObjectOfType<BotRoute>()!.passRadius);
    }

    /// <summary>
    /// Expected values read scene@level. Without --round the level is 0. Six levels make up a
    /// round, so a scene's level is (round - 1) * 6 + scene - 2: scene 4 in round 2 gives 6 + 2 =
    /// 8.
    /// </summary>
    [Theory]
    [InlineData("", "3@0 4@0")]
    [InlineData("--round 1", "3@1 4@2")]
    [InlineData("--round 2", "3@7 4@8")]
    [InlineData("--round 1,2", "3@1 3@7 4@2 4@8")]
    public void A_round_plays_each_scene_as_its_level_of_that_round_of_the_map(string round, string expected)
    {
        // The bag accepts additions from any thread but keeps no order, so its contents are sorted
        // before they are compared.
        var played = new System.Collections.Concurrent.ConcurrentBag<string>();
        var (code, _) = Report($"--report {dir}/out --levels 3,4 --players idle --jobs 1 --targets none {round}", plan =>
        {
            played.Add($"{plan.Scene}@{plan.Level}");
            return Fake(plan, "lose", 1);
        });
        Assert.Equal(0, code);
        Assert.Equal(expected, string.Join(' ', played.Order(StringComparer.Ordinal)));
        // Each round is a row of its own in the results.
        var report = File.ReadAllText(Path.Combine(dir, "out", "report.md"));
        // Works out which rows to expect from the option text: no option and "--round 1" want the
        // plain row, "--round 2" the row marked round 2, and "--round 1,2" both. Round 1 carries
        // no mark of its own, so its row looks the same as one without rounds.
        var (first, second) = (!round.EndsWith('2') || round.Contains(','), round.EndsWith('2'));
        Assert.Equal((first, second), (report.Contains("| Level01 (3) | idle | 0/1 |", StringComparison.Ordinal), report.Contains("| Level01 (3) round 2 | idle | 0/1 |", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_round_needs_a_report_and_excludes_a_loop()
    {
        // Two separate rules are tested: a round means nothing without a report, and a loop
        // already fixes the order in which levels are played.
        Assert.Null(GameOptions.Parse(["--round", "2"], out var error));
        Assert.Contains("--round needs --report DIR", error);
        Assert.Null(GameOptions.Parse(["--report", "x", "--loop", "3", "--round", "2"], out error));
        Assert.Contains("--loop and --round exclude each other", error);
    }

    /// <summary>
    /// The first two rows have a valid path and a bad value, which the content checks must refuse
    /// as they would in the file. The others have a path that leads nowhere: an unknown field, an
    /// index past the end, or a step into something that isn't an object.
    /// </summary>
    [Theory]
    [InlineData(":$.components[3].maxHealth=-5", "EnemyHeadquarters.json at $.components[3].maxHealth, field 'maxHealth'")]
    [InlineData(":$.components[3].maxHealth=\"lots\"", "EnemyHeadquarters.json at $.components[3].maxHealth, field 'maxHealth'")]
    [InlineData(":$.components[3].maxHelth=900", "field 'maxHelth': unknown field")]
    [InlineData(":$.components[30].maxHealth=900", "index 30 is past the end (the array has")]
    [InlineData(":$.parts[0].maxHealth=900", "field 'parts': --set")]
    [InlineData(":$.name.first=1", "expected an object here, found a value")]
    public void A_set_value_is_checked_as_content_is_and_a_wrong_path_is_named(string tail, string expected)
    {
        var set = ContentOverride.Parse("prefabs/buildings/EnemyHeadquarters.json" + tail, out var parseError)!;
        // Parsing looks at the form of the override and not at the content, so all these texts
        // pass here and the fault shows when the scene is loaded.
        Assert.Null(parseError);
        var session = run.Create(new GameOptions { Scene = 3, Sets = { set } });
        Assert.False(session.Start());
        Assert.Contains(expected, session.World.Scenes.LastError);
    }

    [Fact]
    public void A_set_for_a_file_that_does_not_exist_stops_the_session_at_once()
    {
        var set = ContentOverride.Parse("prefabs/buildings/Nowhere.json:$.a=1", out _)!;
        // A missing file is found earlier than a bad path: Create throws already, and the session
        // is never started.
        var e = Assert.Throws<ContentError>(() => run.Create(new GameOptions { Scene = 3, Sets = { set } }));
        Assert.Contains("content/prefabs/buildings/Nowhere.json does not exist", e.Message);
    }

    /// <summary>
    /// The window is half open: it takes in its start but not the moment 20 s later. For 0, 19.9,
    /// 20 and 39.9 the best is therefore 2; counting the end as well would put 0, 19.9 and 20
    /// together and give 3. In the last row, 30 to 33 beats the earlier group of three. No
    /// level-ups at all give 0.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0)]
    [InlineData(new[] { 5.0 }, 1)]
    [InlineData(new[] { 0.0, 19.9, 20.0, 39.9 }, 2)]
    [InlineData(new[] { 1.0, 2, 3, 30, 31, 32, 33 }, 4)]
    public void Level_ups_are_counted_in_the_busiest_20_seconds(double[] times, int most) => Assert.Equal(most, Balance.Targets.MostLevelUpsIn(times));
}
