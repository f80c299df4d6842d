using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Content;

namespace Balance;

/// <summary>
/// <c>--report DIR</c>: plays every level × player × seed asked for (or the loop from the logo), each
/// headless from a fresh data folder, and writes summary.csv, samples.csv, economy.csv, wallet.csv (loops),
/// the plots and report.md to DIR, then checks the targets. With more than one job every run is a
/// headless copy of this program of its own (game state is not shared between runs that way); with one
/// job they run one after another in this process. Exit code 0 when every target holds, 1 naming each
/// miss (or when a run failed), 2 for a bad request.
/// </summary>
public static class ReportCommand
{
    public static int Run(GameOptions options, TextWriter output, string? contentRoot = null, Func<RunPlan, RunRecord>? player = null)
    {
        var root = contentRoot ?? ContentLibrary.Locate();
        var library = new ContentLibrary(root);
        var build = library.ReadBuildList();
        var gameScenes = build.Where(e => e.Kind == "Game").ToList();
        var levels = options.ReportLevels.Count > 0 ? options.ReportLevels : gameScenes.Select(e => e.Index).ToList();
        foreach (var index in levels)
            if (gameScenes.All(e => e.Index != index))
            {
                output.WriteLine($"error: --levels {index}: build.json has no level scene at index {index} (level scenes: {string.Join(", ", gameScenes.Select(e => $"{e.Index} {e.Name}"))})");
                return 2;
            }
        Targets? targets = null;
        var targetsFile = options.ReportTargets ?? Path.Combine(root, Targets.DefaultFile);
        if (options.ReportTargets != "none" && (options.ReportTargets != null || File.Exists(targetsFile)))
        {
            try { targets = Targets.Load(targetsFile); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"error: {e.Message}");
                return 2;
            }
        }
        var seeds = options.ReportSeeds.Count > 0 ? options.ReportSeeds : [1];
        var players = options.ReportPlayers.Count > 0 ? options.ReportPlayers.Select(p => p.Name).ToList() : [PlayerModel.Bot.Name, PlayerModel.Idle.Name];
        var sets = options.Sets.Select(s => s.ToString()).ToList();
        var loop = options.ReportLoop ?? 0;
        var cap = options.Frames ?? 0;
        var plans = loop > 0
            ? (from p in players from s in seeds select new RunPlan(p, s, 0, loop, sets, cap)).ToList()
            : (from l in levels from p in players from s in seeds select new RunPlan(p, s, l, 0, sets, cap, LevelInRound(library, l, options.ReportRound))).ToList();
        var jobs = Math.Clamp(options.ReportJobs ?? Math.Min(8, Environment.ProcessorCount), 1, plans.Count);

        var clock = Stopwatch.StartNew();
        output.WriteLine($"report: {plans.Count} runs ({(loop > 0 ? $"a loop of {loop} levels" : $"{levels.Count} levels{(options.ReportRound is int round ? $" in round {round}" : "")}")} × {players.Count} players × {seeds.Count} seeds), {jobs} at a time");
        player ??= jobs == 1 ? plan => BalanceRun.Play(plan, contentRoot) : plan => PlayInChild(plan, options.ReportDir!);
        var records = new RunRecord[plans.Count];
        var done = 0;
        Parallel.For(0, plans.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            records[i] = player(plans[i]);
            var n = Interlocked.Increment(ref done);
            var r = records[i];
            var what = r.Error ?? string.Join(", ", r.Levels.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.SceneName} {l.Result} {l.GameTime:0.0} s")));
            lock (output) output.WriteLine($"  [{n}/{plans.Count}] {plans[i]}: {what}");
        });
        var seconds = clock.Elapsed.TotalSeconds;

        Directory.CreateDirectory(options.ReportDir!);
        var (misses, checkedLines) = targets?.Check(records) ?? ([], []);
        var failed = records.Where(r => r.Error != null).Select(r => $"{r.Player} seed {r.Seed}: {r.Error}").ToList();
        ReportWriter.Write(options.ReportDir!, records, new ReportInfo(plans.Count, jobs, seconds, sets, targets?.File, checkedLines, misses, failed, loop));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"report: written to {Path.GetFullPath(options.ReportDir!)} in {seconds:0.0} s ({seconds / Math.Max(1, records.Sum(r => r.Levels.Count)):0.00} s a level)"));
        foreach (var f in failed) output.WriteLine($"run failed: {f}");
        foreach (var m in misses) output.WriteLine($"target missed: {m}");
        if (targets != null && misses.Count == 0) output.WriteLine($"targets: all {checkedLines.Count} checks of {targets.File} hold");
        return misses.Count > 0 || failed.Count > 0 ? 1 : 0;
    }

    /// <summary>One run in a headless copy of this program (<c>--run-record</c>), its record read back.</summary>
    static RunRecord PlayInChild(RunPlan plan, string reportDir)
    {
        var file = Path.Combine(Path.GetTempPath(), "skyforge-run-" + Guid.NewGuid().ToString("N") + ".json");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var program = Environment.ProcessPath ?? "dotnet";
        start.FileName = program;
        // Started as `dotnet Skyforge.dll`: the copy needs the assembly too.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet" && System.Reflection.Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry)
            start.ArgumentList.Add(entry);
        foreach (var a in ChildArguments(plan, file)) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start) ?? throw new IOException("the run's process did not start");
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (!File.Exists(file))
                return new RunRecord { Player = plan.Player, Seed = plan.Seed, Error = $"the run's process exited with {process.ExitCode} without a record: {errors.Result.Trim()}" };
            return JsonSerializer.Deserialize(File.ReadAllText(file), RecordJson.Default.RunRecord) ?? new RunRecord { Player = plan.Player, Seed = plan.Seed, Error = "an empty record" };
        }
        catch (Exception e) when (e is IOException or JsonException or System.ComponentModel.Win32Exception)
        {
            return new RunRecord { Player = plan.Player, Seed = plan.Seed, Error = e.Message };
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { }
        }
    }

    /// <summary>The level number a level scene plays in a round of the map (0 without a round: a fresh folder's level).</summary>
    public static int LevelInRound(ContentLibrary library, int scene, int? round)
    {
        if (round is not int r) return 0;
        var perRound = library.GetAsset<DifficultyCurve>(LevelDifficultyCurvePath).levelsPerRound;
        return scene - SceneSystem.FirstLevelSceneIndex + 1 + perRound * (r - 1);
    }

    const string LevelDifficultyCurvePath = "assets/levelflow/DifficultyCurve";

    public static List<string> ChildArguments(RunPlan plan, string recordFile)
    {
        var args = new List<string> { "--headless", "--scene", plan.Scene.ToString(CultureInfo.InvariantCulture), "--player", plan.Player,
            "--seed", plan.Seed.ToString(CultureInfo.InvariantCulture), "--run-record", recordFile };
        if (plan.IsLoop) args.AddRange(["--loop", plan.LoopLevels.ToString(CultureInfo.InvariantCulture)]);
        if (plan.Level > 0) args.AddRange(["--level", plan.Level.ToString(CultureInfo.InvariantCulture)]);
        if (plan.FrameCap > 0) args.AddRange(["--frames", plan.FrameCap.ToString(CultureInfo.InvariantCulture)]);
        foreach (var s in plan.Sets) args.Add("--set=" + s);
        return args;
    }
}

/// <summary>What report.md says about the report itself.</summary>
public sealed record ReportInfo(int Runs, int Jobs, double Seconds, IReadOnlyList<string> Sets, string? TargetsFile,
    IReadOnlyList<string> Checked, IReadOnlyList<string> Misses, IReadOnlyList<string> Failed, int Loop);
