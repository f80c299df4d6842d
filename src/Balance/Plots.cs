/*
 * Draws the plots of a balance report from its run records with ScottPlot and saves them as PNG
 * files. Draw is the way in: it flattens the runs into rows, settles one list of players and one
 * of scenes, and calls a drawing method for each plot, three of them once per scene. Those methods
 * start from NewPlot and end in Save, whose file name goes back to the caller beside a caption.
 * They share the player list because a colour is a position in it. Nothing here creates the target
 * folder; ReportWriter.Write does so before it calls Draw.
 */
using ScottPlot;

namespace Balance;

/// <summary>
/// The report's PNG plots. Each player keeps one colour in every plot; a win is a filled circle, a loss a
/// cross, a run stopped at its cap an open square. Plots over time show each player's first seed.
/// </summary>
public static class Plots
{
    /// <summary>
    /// Pixels of the saved image, the same for each plot so that they line up in the report.
    /// </summary>
    const int Width = 1100, Height = 620;

    static readonly Color[] Palette = new ScottPlot.Palettes.Category10().Colors;

    /// <summary>
    /// The colour follows the player's place in the list, so callers must pass the same list in the
    /// same order. The remainder wraps round the ten colours, which gives an eleventh player the
    /// first one again. A name not in the list has index -1 and is raised to 0, so it takes the
    /// first colour instead of throwing.
    /// </summary>
    static Color ColorOf(IReadOnlyList<string> players, string player) => Palette[Math.Max(0, players.ToList().IndexOf(player)) % Palette.Length];

    /// <summary>
    /// Sets the font and text sizes shared by the plots. Labels of a right axis are not covered;
    /// the methods that use one set its size themselves.
    /// </summary>
    static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Font.Set(Fonts.Sans);
        plot.Title(title, 20);
        plot.XLabel(x, 16);
        plot.YLabel(y, 16);
        plot.Axes.Bottom.TickLabelStyle.FontSize = 14;
        plot.Axes.Left.TickLabelStyle.FontSize = 14;
        plot.Legend.FontSize = 14;
        return plot;
    }

    /// <summary>
    /// Returns the bare file name, not the path, because report.md lies in the same folder and
    /// links to the image by that name.
    /// </summary>
    static string Save(Plot plot, string dir, string file)
    {
        plot.SavePng(Path.Combine(dir, file), Width, Height);
        return file;
    }

    /// <summary>Draws every plot the records allow into <paramref name="dir"/>; the files and their captions, in report order.</summary>
    public static List<(string File, string Caption)> Draw(string dir, IReadOnlyList<RunRecord> runs, bool loop)
    {
        var done = new List<(string, string)>();
        var rows = ReportWriter.Rows(runs);
        // Runs without levels, such as failed ones, give no rows. Leaving here also protects
        // TimeToResult, whose Max over the rows would throw on an empty list.
        if (rows.Count == 0) return done;
        // Taken from the runs, not the rows, so a player whose runs all failed still holds a
        // place, and with it a colour and a lane.
        var players = runs.Select(r => r.Player).Distinct().ToList();
        var scenes = rows.Select(r => (r.Level.Scene, r.Level.SceneName)).Distinct().OrderBy(s => s.Scene).ToList();

        done.Add((TimeToResult(dir, rows, players, scenes, loop), "Time to the result of every run, by level and player"));
        foreach (var (scene, name) in scenes)
        {
            // For each player, the level played in this scene by the lowest seed that reached it,
            // and the earliest such play if a loop came by more than once. The name is joined by
            // position, so that step must come before players without a level are dropped, or the
            // indices would shift.
            var firsts = players.Select(p => rows.Where(r => r.Run.Player == p && r.Level.Scene == scene).OrderBy(r => r.Run.Seed).ThenBy(r => r.Index).Select(r => r.Level).FirstOrDefault())
                .Select((l, i) => (Player: players[i], Level: l)).Where(p => p.Level != null).Select(p => (p.Player, Level: p.Level!)).ToList();
            done.Add((Headquarters(dir, name, firsts, players), $"{name}: both headquarters' health over time"));
            done.Add((Resources(dir, name, firsts, players), $"{name}: metal and hammers in hand over time"));
            // Unlike the two plots above, this one gets the scene's rows of all seeds, since it
            // shows means.
            done.Add((Income(dir, name, rows.Where(r => r.Level.Scene == scene).ToList(), players), $"{name}: metal and hammers earned per flight"));
        }
        if (loop && runs.Any(r => r.Wallet.Count > 0)) done.Add((Wallet(dir, runs, players), "The wallet after each level of the loop"));
        return done;
    }

    static string TimeToResult(string dir, List<(RunRecord Run, int Index, LevelRecord Level)> rows, List<string> players, List<(int Scene, string Name)> scenes, bool loop)
    {
        var plot = NewPlot("Time to the result", "level", "game seconds to win or loss");
        // Scenes stand one unit apart on the x axis, and the players share the middle 0.7 of that
        // unit, leaving a gap beside the dotted separators.
        var lane = 0.7 / Math.Max(1, players.Count);
        for (var p = 0; p < players.Count; p++)
        {
            var color = ColorOf(players, players[p]);
            // One scatter per result, because a marker shape belongs to a whole series. The
            // strings must match the values of LevelRecord.Result.
            foreach (var (result, shape) in new[] { ("win", MarkerShape.FilledCircle), ("lose", MarkerShape.Eks), ("running", MarkerShape.OpenSquare) })
            {
                var mine = rows.Where(r => r.Run.Player == players[p] && r.Level.Result == result).ToList();
                if (mine.Count == 0) continue;
                // Seeds spread a little across the player's lane so that equal times stay apart.
                var xs = mine.Select(r => scenes.FindIndex(s => s.Scene == r.Level.Scene) - 0.35 + lane * (p + 0.5) + (r.Run.Seed % 5 - 2) * lane * 0.12).ToArray();
                var ys = mine.Select(r => r.Level.GameTime).ToArray();
                var s = plot.Add.Scatter(xs, ys, color);
                // No line: the points are separate runs, and joining them would suggest a course
                // over time.
                s.LineWidth = 0;
                s.MarkerShape = shape;
                s.MarkerSize = shape == MarkerShape.Eks ? 12 : 10;
                s.MarkerLineWidth = 2;
            }
            // The legend is built by hand because colour and shape carry separate meanings: a
            // square swatch for the player here, grey shapes for the results below.
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = players[p], MarkerShape = MarkerShape.FilledSquare, MarkerSize = 12, MarkerColor = color, LineWidth = 0 });
        }
        // A shape enters the legend if some row has that result. Whatever is neither a win nor a
        // loss counts as not decided.
        foreach (var (label, shape) in new[] { ("win", MarkerShape.FilledCircle), ("loss", MarkerShape.Eks), ("not decided (cap)", MarkerShape.OpenSquare) })
            if (rows.Any(r => (r.Level.Result == "lose" ? "loss" : r.Level.Result == "win" ? "win" : "not decided (cap)") == label))
                plot.Legend.ManualItems.Add(new LegendItem { LabelText = label, MarkerShape = shape, MarkerSize = 11, MarkerColor = Colors.DimGray, MarkerLineWidth = 2, LineWidth = 0 });
        // Ticks sit at list positions, not at scene indices, to match the x values computed above.
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (var i = 0; i < scenes.Count; i++) ticks.AddMajor(i, loop ? scenes[i].Name : $"{scenes[i].Name} ({scenes[i].Scene})");
        plot.Axes.Bottom.TickGenerator = ticks;
        // Starts at 1 because a separator stands halfway between a scene and the one before it; a
        // single scene needs none.
        for (var i = 1; i < scenes.Count; i++)
        {
            var line = plot.Add.VerticalLine(i - 0.5, 1, Colors.Gray.WithAlpha(0.4));
            line.LinePattern = LinePattern.Dotted;
        }
        plot.Axes.SetLimitsX(-0.5, scenes.Count - 0.5);
        // A tenth of headroom above the longest time; the added second keeps the range from
        // collapsing when the times are all zero.
        plot.Axes.SetLimitsY(0, rows.Max(r => r.Level.GameTime) * 1.1 + 1);
        plot.ShowLegend(Alignment.UpperLeft);
        return Save(plot, dir, "time_to_result.png");
    }

    static string Headquarters(string dir, string name, List<(string Player, LevelRecord Level)> firsts, List<string> players)
    {
        var plot = NewPlot($"{name}: headquarters health (solid: enemy, dashed: player's; first seed)", "game seconds", "health");
        foreach (var (player, level) in firsts)
        {
            var color = ColorOf(players, player);
            var t = level.Samples.Select(s => s.Time).ToArray();
            var enemy = plot.Add.Scatter(t, level.Samples.Select(s => s.EnemyHq).ToArray(), color);
            enemy.MarkerSize = 0;
            enemy.LineWidth = 2.5f;
            // Only the enemy's curve gets a legend text, so each player has one entry and the
            // title explains solid and dashed.
            enemy.LegendText = $"{player} ({level.Result} at {level.GameTime:0} s)";
            var own = plot.Add.Scatter(t, level.Samples.Select(s => s.PlayerHq).ToArray(), color);
            own.MarkerSize = 0;
            own.LineWidth = 2f;
            own.LinePattern = LinePattern.Dashed;
        }
        // The limit covers both curves of all players. DefaultIfEmpty supplies 1 when there are no
        // samples, as Max would throw. A peak of 500 gives a limit of 540.
        plot.Axes.SetLimitsY(0, firsts.SelectMany(f => f.Level.Samples).Select(s => Math.Max(s.EnemyHq, s.PlayerHq)).DefaultIfEmpty(1).Max() * 1.08);
        plot.ShowLegend(Edge.Right);
        return Save(plot, dir, $"hq_{name}.png");
    }

    static string Resources(string dir, string name, List<(string Player, LevelRecord Level)> firsts, List<string> players)
    {
        var plot = NewPlot($"{name}: resources in hand (solid: metal, left; dotted: hammers, right; first seed)", "game seconds", "metal");
        plot.Axes.Right.Label.Text = "hammers";
        plot.Axes.Right.Label.FontSize = 16;
        foreach (var (player, level) in firsts)
        {
            var color = ColorOf(players, player);
            var t = level.Samples.Select(s => s.Time).ToArray();
            var metal = plot.Add.Scatter(t, level.Samples.Select(s => s.Metal).ToArray(), color);
            metal.MarkerSize = 0;
            metal.LineWidth = 2.5f;
            metal.LegendText = player;
            var hammers = plot.Add.Scatter(t, level.Samples.Select(s => (double)s.Hammers).ToArray(), color);
            hammers.MarkerSize = 0;
            hammers.LineWidth = 2f;
            hammers.LinePattern = LinePattern.Dotted;
            // Without this the hammers would be drawn against the metal scale on the left.
            hammers.Axes.YAxis = plot.Axes.Right;
        }
        // Each axis gets its own limit from its own peak. A metal peak of 100 gives 109, and one
        // of 0 still leaves a range of 1.
        plot.Axes.SetLimitsY(0, firsts.SelectMany(f => f.Level.Samples).Select(s => s.Metal).DefaultIfEmpty(1).Max() * 1.08 + 1, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, firsts.SelectMany(f => f.Level.Samples).Select(s => (double)s.Hammers).DefaultIfEmpty(1).Max() * 1.08 + 1, plot.Axes.Right);
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.ShowLegend(Edge.Right);
        return Save(plot, dir, $"resources_{name}.png");
    }

    static string Income(string dir, string name, List<(RunRecord Run, int Index, LevelRecord Level)> rows, List<string> players)
    {
        var plot = NewPlot($"{name}: earned per flight (solid: metal, left; dotted: hammers, right; mean of seeds)", "flight (0: before the first take-off)", "metal earned");
        plot.Axes.Right.Label.Text = "hammers earned";
        plot.Axes.Right.Label.FontSize = 16;
        // Starting at 1 keeps both axes from a zero range when nothing was earned.
        double most = 1, mostHammers = 1;
        foreach (var player in players)
        {
            // Puts the flights of all the player's rows together by flight number, so each mean is
            // over the flights that took place, not over the number of seeds. If two seeds earn
            // 100 and 140 on flight 3 and just one flies a fourth for 90, the curve reads 120,
            // then 90.
            var flights = rows.Where(r => r.Run.Player == player).SelectMany(r => r.Level.FlightRows).GroupBy(f => f.Flight).OrderBy(g => g.Key).ToList();
            // Max on the empty arrays below would throw.
            if (flights.Count == 0) continue;
            var color = ColorOf(players, player);
            var xs = flights.Select(g => (double)g.Key).ToArray();
            var metal = flights.Select(g => g.Average(f => f.MetalEarned)).ToArray();
            var hammers = flights.Select(g => g.Average(f => (double)f.HammersEarned)).ToArray();
            most = Math.Max(most, metal.Max());
            mostHammers = Math.Max(mostHammers, hammers.Max());
            var m = plot.Add.Scatter(xs, metal, color);
            m.LineWidth = 2.5f;
            m.MarkerSize = 7;
            m.LegendText = player;
            var h = plot.Add.Scatter(xs, hammers, color);
            h.LineWidth = 2f;
            h.MarkerSize = 5;
            h.LinePattern = LinePattern.Dotted;
            h.Axes.YAxis = plot.Axes.Right;
        }
        // Set after the loop, once the highest mean of all players is known.
        plot.Axes.SetLimitsY(0, most * 1.1, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, mostHammers * 1.1, plot.Axes.Right);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.ShowLegend(Edge.Right);
        return Save(plot, dir, $"income_{name}.png");
    }

    static string Wallet(string dir, IReadOnlyList<RunRecord> runs, List<string> players)
    {
        var plot = NewPlot("Wallet over the loop (solid: coins, left; dotted: keys, right; first seed)", "levels played", "coins");
        plot.Axes.Right.Label.Text = "keys";
        plot.Axes.Right.Label.FontSize = 16;
        foreach (var player in players)
        {
            // The lowest seed that has wallet entries, so a first seed without any gives way to
            // the next one.
            var run = runs.Where(r => r.Player == player && r.Wallet.Count > 0).OrderBy(r => r.Seed).FirstOrDefault();
            if (run == null) continue;
            var color = ColorOf(players, player);
            var xs = run.Wallet.Select(w => (double)w.LevelsPlayed).ToArray();
            var coins = plot.Add.Scatter(xs, run.Wallet.Select(w => (double)w.Coins).ToArray(), color);
            coins.LineWidth = 2.5f;
            coins.MarkerSize = 8;
            coins.LegendText = player;
            var keys = plot.Add.Scatter(xs, run.Wallet.Select(w => (double)w.Keys).ToArray(), color);
            keys.LineWidth = 2f;
            keys.MarkerSize = 6;
            keys.LinePattern = LinePattern.Dotted;
            keys.Axes.YAxis = plot.Axes.Right;
        }
        // Levels played are whole numbers, so fractional ticks would mean nothing. The axis limits
        // are left to ScottPlot here, so the scales need not start at zero.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.ShowLegend(Edge.Right);
        return Save(plot, dir, "wallet.png");
    }
}
