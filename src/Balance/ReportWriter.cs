/*
 * Turns the records of a report's runs into CSV files, plots and a Markdown page. Write flattens
 * the runs with Rows, builds the CSV texts in memory and saves them, lets Plots.Draw save the
 * images, and hands the returned file names to Markdown for the page. A run without levels adds no
 * row; failures reach the page through ReportInfo.Failed instead. F, and string.Create with the
 * invariant culture, keep a decimal point whatever the machine's language.
 */
using System.Globalization;
using System.Text;

namespace Balance;

/// <summary>Writes a report's CSV files, its plots and report.md from the runs' records.</summary>
public static class ReportWriter
{
    /// <summary>
    /// At most two decimals and no trailing zeros: 3 gives "3", 2.5 gives "2.5", 1.239 gives
    /// "1.24". A decimal comma would split a CSV field in two.
    /// </summary>
    static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// A bare pipe would end the table cell early.
    /// </summary>
    static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    /// <summary>
    /// Quotes a field only if it holds a comma, a quote or a line feed, and doubles the quotes
    /// inside: a,"b" becomes "a,""b""".
    /// </summary>
    static string Csv(string text) => text.IndexOfAny([',', '"', '\n']) < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";

    /// <summary>The runs' levels in report order: by level scene, player (as asked), seed, place in a loop.</summary>
    public static List<(RunRecord Run, int Index, LevelRecord Level)> Rows(IReadOnlyList<RunRecord> runs) =>
        runs.SelectMany(r => r.Levels.Select((l, i) => (Run: r, Index: i, Level: l))).ToList();

    /// <summary>
    /// Existing files of the same names are replaced.
    /// </summary>
    public static void Write(string dir, IReadOnlyList<RunRecord> runs, ReportInfo info)
    {
        Directory.CreateDirectory(dir);
        var rows = Rows(runs);
        // The header strings here fix the column order, so a column added to one must be added at
        // the same place in the matching Append below.
        var summary = new StringBuilder("scene,level_scene,played,player,seed,result,game_time,frames,aircraft_deaths,flights,metal_at_end,hammers_at_end,level_ups,level\n");
        var samples = new StringBuilder("scene,level_scene,played,player,seed,time,aircraft_health,metal,hammers,experience,player_level,player_units,enemy_units,player_buildings,enemy_buildings,player_hq,enemy_hq\n");
        var economy = new StringBuilder("scene,level_scene,played,player,seed,flight,start,end,metal_earned,metal_spent,hammers_earned,hammers_spent,bought\n");
        // Rows does not sort, so the files follow the order of the runs and of the levels within
        // each run.
        foreach (var (run, index, l) in rows)
        {
            // The first five columns of all three files, by which their lines can be joined. The
            // index counts from 0 within a run, so the first level played is written as 1.
            var key = $"{l.Scene},{l.SceneName},{index + 1},{Csv(run.Player)},{run.Seed}";
            summary.Append($"{key},{l.Result},{F(l.GameTime)},{l.Frames},{l.AircraftDeaths},{l.Flights},{F(l.MetalAtEnd)},{l.HammersAtEnd},{l.LevelUpTimes.Count},{l.LevelNumber}\n");
            foreach (var s in l.Samples)
                samples.Append($"{key},{F(s.Time)},{F(s.AircraftHealth)},{F(s.Metal)},{s.Hammers},{s.Experience},{s.PlayerLevel},{s.PlayerUnits},{s.EnemyUnits},{s.PlayerBuildings},{s.EnemyBuildings},{F(s.PlayerHq)},{F(s.EnemyHq)}\n");
            foreach (var f in l.FlightRows)
                economy.Append($"{key},{f.Flight},{F(f.Start)},{F(f.End)},{F(f.MetalEarned)},{F(f.MetalSpent)},{f.HammersEarned},{f.HammersSpent},{Csv(f.Bought)}\n");
        }
        File.WriteAllText(Path.Combine(dir, "summary.csv"), summary.ToString());
        File.WriteAllText(Path.Combine(dir, "samples.csv"), samples.ToString());
        File.WriteAllText(Path.Combine(dir, "economy.csv"), economy.ToString());
        var prices = new StringBuilder("scene,level_scene,kind,name,currency,prices\n");
        // Prices are taken from the first row of each scene, so one run speaks for the others. A
        // price list is joined with spaces to stay in one field.
        foreach (var l in rows.GroupBy(r => r.Level.Scene).Select(g => g.First().Level))
            foreach (var p in l.Prices) prices.Append($"{l.Scene},{l.SceneName},{p.Kind},{Csv(p.Name)},{p.Currency},{Csv(string.Join(' ', p.Prices.Select(F)))}\n");
        File.WriteAllText(Path.Combine(dir, "prices.csv"), prices.ToString());
        // Goes over the runs, not the rows, because the wallet belongs to the run as a whole.
        if (info.Loop > 0)
        {
            var wallet = new StringBuilder("player,seed,levels_played,level_scene,result,coins,keys,cards,upgrade_costs\n");
            foreach (var run in runs)
                foreach (var w in run.Wallet) wallet.Append($"{Csv(run.Player)},{run.Seed},{w.LevelsPlayed},{w.SceneName},{w.Result},{w.Coins},{w.Keys},{Csv(w.Cards)},{string.Join(' ', w.UpgradeCosts)}\n");
            File.WriteAllText(Path.Combine(dir, "wallet.csv"), wallet.ToString());
        }
        // Must come before Markdown, which links the files this returns.
        var plots = Plots.Draw(dir, runs, info.Loop > 0);
        File.WriteAllText(Path.Combine(dir, "report.md"), Markdown(runs, rows, info, plots));
    }

    /// <summary>
    /// Builds the page's text and writes nothing itself. The rows must come from the same runs.
    /// </summary>
    static string Markdown(IReadOnlyList<RunRecord> runs, List<(RunRecord Run, int Index, LevelRecord Level)> rows, ReportInfo info, IReadOnlyList<(string File, string Caption)> plots)
    {
        var md = new StringBuilder("# Balance report\n\n");
        md.Append(string.Create(CultureInfo.InvariantCulture, $"{info.Runs} runs, {info.Jobs} at a time, {info.Seconds:0.0} s. Every run starts from a fresh data folder (a first run, so level 1 has its tutorial).\n\n"));
        // A name that PlayerModel does not know is printed as it is.
        md.Append("Players: " + string.Join("; ", runs.Select(r => r.Player).Distinct().Select(p => PlayerModel.Named(p)?.Describe() ?? p)) + ".\n\n");
        md.Append(info.Sets.Count == 0 ? "Content as authored (no `--set`).\n\n" : "Content overrides:\n\n" + string.Concat(info.Sets.Select(s => $"- `{s}`\n")) + "\n");
        if (info.Failed.Count > 0) md.Append("## Failed runs\n\n" + string.Concat(info.Failed.Select(f => $"- {f}\n")) + "\n");

        md.Append("## Results\n\nWins of the seeds played; time to the result in game seconds (median, and the range).\n\n");
        md.Append("| level | player | wins | time to result | deaths | flights | level-up panels (most in 20 s) | metal at the end |\n|---|---|---|---|---|---|---|---|\n");
        // Rounds apart: a level of round 2 is another level to play.
        int Round(LevelRecord l) => Targets.RoundOf(l, info.LevelsPerRound);
        // Round 1 goes without a mark, so a report without later rounds shows plain level names.
        string Label(string scene, int round) => round > 1 ? $"{scene} round {round}" : scene;
        // OrderBy is stable, so within a round the groups keep the order in which the rows first
        // brought them up.
        foreach (var g in rows.GroupBy(r => (r.Level.Scene, r.Level.SceneName, Round: Round(r.Level), r.Run.Player)).OrderBy(g => g.Key.Round))
        {
            var ls = g.Select(r => r.Level).ToList();
            // Sorted so that the ends give the range and the middle the median. With an even count
            // the upper of the two middle values is taken: 10, 20, 30, 40 gives 30. Losses and
            // undecided runs count too, not just wins.
            var times = ls.Select(l => l.GameTime).OrderBy(t => t).ToList();
            md.Append(string.Create(CultureInfo.InvariantCulture,
                $"| {Label($"{g.Key.SceneName} ({g.Key.Scene})", g.Key.Round)} | {g.Key.Player} | {ls.Count(l => l.Result == "win")}/{ls.Count} | {times[times.Count / 2]:0.0} ({times[0]:0.0}–{times[^1]:0.0}) | {ls.Average(l => l.AircraftDeaths):0.#} | {ls.Average(l => l.Flights):0.#} | {ls.Average(l => l.LevelUpTimes.Count):0.#} ({ls.Max(l => Targets.MostLevelUpsIn(l.LevelUpTimes))}) | {ls.Average(l => l.MetalAtEnd):0} |\n"));
        }
        md.Append('\n');

        // Without a targets file the whole section is left out, rather than claiming that every
        // target holds.
        if (info.TargetsFile != null)
        {
            md.Append($"## Targets ({info.TargetsFile})\n\n");
            // Allowed misses are counted here as well; only the table below tells them apart.
            var missed = info.Verdicts.Count(v => !v.Ok);
            md.Append(missed == 0 ? "Every target holds.\n\n" : $"**{missed} missed.**\n\n");
            md.Append("| target | measured | wanted | result |\n|---|---|---|---|\n");
            foreach (var v in info.Verdicts)
                md.Append($"| {v.Name} | {Cell(v.Measured)} | {Cell(v.Wanted)} | {(v.Ok ? "ok" : info.AllowedMisses?.Contains(v.Name) == true ? "MISS (allowed)" : "**MISS**")} |\n");
            md.Append('\n');
        }

        md.Append("## Prices\n\nAs the loaded level has them (after any override): pads take hammers, base-upgrade sites metal.\n\n| level | kind | name | prices of the first levels |\n|---|---|---|---|\n");
        // The same choice of row as for prices.csv, so the table and the file agree.
        foreach (var l in rows.GroupBy(r => r.Level.Scene).Select(g => g.First().Level))
            foreach (var p in l.Prices) md.Append($"| {l.SceneName} | {p.Kind} | {p.Name} | {string.Join(", ", p.Prices.Select(F))} {p.Currency} |\n");
        md.Append('\n');

        md.Append("## Income per flight\n\nMean over seeds; flight 0 is the time before the first take-off.\n\n| level | player | flight | metal earned | metal spent | hammers earned | hammers spent |\n|---|---|---|---|---|---|---|\n");
        // Keeps rounds apart, whereas the income plot averages all plays of a scene together.
        foreach (var g in rows.GroupBy(r => (r.Level.SceneName, Round: Round(r.Level), r.Run.Player)).OrderBy(g => g.Key.Round))
        {
            // The first twelve flight numbers keep the table short; economy.csv has the rest. As
            // in the plot, a mean covers only the levels that got as far as that flight.
            var flights = g.SelectMany(r => r.Level.FlightRows).GroupBy(f => f.Flight).OrderBy(f => f.Key).Take(12);
            foreach (var f in flights)
                md.Append(string.Create(CultureInfo.InvariantCulture, $"| {Label(g.Key.SceneName, g.Key.Round)} | {g.Key.Player} | {f.Key} | {f.Average(x => x.MetalEarned):0} | {f.Average(x => x.MetalSpent):0} | {f.Average(x => x.HammersEarned):0.#} | {f.Average(x => x.HammersSpent):0.#} |\n"));
        }
        md.Append('\n');

        if (info.Loop > 0)
        {
            md.Append("## Wallet over the loop\n\n| player | seed | levels played | last level | coins | keys |\n|---|---|---|---|---|---|\n");
            foreach (var r in runs)
                foreach (var w in r.Wallet) md.Append($"| {r.Player} | {r.Seed} | {w.LevelsPlayed} | {w.SceneName} {w.Result} | {w.Coins} | {w.Keys} |\n");
            md.Append('\n');
        }

        md.Append("## Plots\n\n");
        // The bare file name works as a link because the images lie beside report.md.
        foreach (var (file, caption) in plots) md.Append($"{caption}\n\n![{caption}]({file})\n\n");
        md.Append("Data: `summary.csv` (a row a level played), `samples.csv` (a row a game second), `economy.csv` (a row a flight), `prices.csv`" + (info.Loop > 0 ? ", `wallet.csv` (a row a level of the loop)" : "") + ".\n");
        return md.ToString();
    }
}
