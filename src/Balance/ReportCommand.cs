using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Content;

namespace Balance;

/// <summary>
/// <c>--report DIR</c>: plays every level × player × seed asked for (or the loop from the logo), each
/// headless from a fresh data folder, and writes summary.csv, samples.csv, economy.csv, wallet.csv (loops),
/// the plots and report.md to DIR, then checks the targets. With more than one job the runs are shared
/// out to that many headless copies of this program, each playing one run after another (a program
/// start costs about as much as a short run); with one job they run one after another in this process.
/// Exit code 0 when every target holds (or every miss is allowed), 1 naming each miss (or when a run
/// failed), 2 for a bad request.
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
        HashSet<string>? allowed = null;
        if (options.ReportAllowedMisses is { } allowedFile)
        {
            try { allowed = ReadAllowedMisses(allowedFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"error: --allowed-misses {allowedFile}: {e.Message}");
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
            : (from r in options.ReportRounds.Count > 0 ? options.ReportRounds.Cast<int?>() : [null]
               from l in levels
               from p in players
               from s in seeds
               select new RunPlan(p, s, l, 0, sets, cap, LevelInRound(library, l, r))).ToList();
        var jobs = Math.Clamp(options.ReportJobs ?? Math.Min(8, Environment.ProcessorCount), 1, plans.Count);

        var clock = Stopwatch.StartNew();
        output.WriteLine($"report: {plans.Count} runs ({(loop > 0 ? $"a loop of {loop} levels" : $"{levels.Count} levels{(options.ReportRounds.Count > 0 ? $" in round {string.Join(", ", options.ReportRounds)}" : "")}")} × {players.Count} players × {seeds.Count} seeds), {jobs} at a time");
        var records = new RunRecord[plans.Count];
        var done = 0;
        void Done(int i)
        {
            var n = Interlocked.Increment(ref done);
            var r = records[i];
            var what = r.Error ?? string.Join(", ", r.Levels.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.SceneName} {l.Result} {l.GameTime:0.0} s")));
            lock (output) output.WriteLine($"  [{n}/{plans.Count}] {plans[i]}: {what}");
        }
        if (player == null && jobs > 1) PlayInChildren(plans, records, jobs, Done);
        else
        {
            player ??= plan => BalanceRun.Play(plan, contentRoot);
            Parallel.For(0, plans.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                records[i] = player(plans[i]);
                Done(i);
            });
        }
        var seconds = clock.Elapsed.TotalSeconds;

        Directory.CreateDirectory(options.ReportDir!);
        var perRound = library.GetAsset<DifficultyCurve>(LevelDifficultyCurvePath).levelsPerRound;
        var verdicts = targets?.Check(records, loop > 0, perRound) ?? [];
        var misses = verdicts.Where(v => !v.Ok).ToList();
        var failed = records.Where(r => r.Error != null).Select(r => $"{r.Player} seed {r.Seed}: {r.Error}").ToList();
        ReportWriter.Write(options.ReportDir!, records, new ReportInfo(plans.Count, jobs, seconds, sets, targets?.File, verdicts, failed, loop, allowed, perRound));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"report: written to {Path.GetFullPath(options.ReportDir!)} in {seconds:0.0} s ({seconds / Math.Max(1, records.Sum(r => r.Levels.Count)):0.00} s a level)"));
        foreach (var f in failed) output.WriteLine($"run failed: {f}");
        foreach (var m in misses) output.WriteLine($"target missed{(allowed?.Contains(m.Name) == true ? " (allowed)" : "")}: {m}");
        if (targets != null && misses.Count == 0) output.WriteLine($"targets: all {verdicts.Count} checks of {targets.File} hold");
        if (allowed != null)
            foreach (var name in allowed.Order(StringComparer.Ordinal))
                if (verdicts.FirstOrDefault(v => v.Name == name) is { Ok: true })
                    output.WriteLine($"allowed miss holds now: {name} (take it off {options.ReportAllowedMisses})");
        var failing = misses.Count(m => allowed?.Contains(m.Name) != true);
        if (allowed != null && misses.Count > 0 && failing == 0) output.WriteLine($"targets: every miss is allowed by {options.ReportAllowedMisses}");
        return failing > 0 || failed.Count > 0 ? 1 : 0;
    }

    /// <summary>Target names, one a line; blank lines and lines from <c>#</c> are left out.</summary>
    public static HashSet<string> ReadAllowedMisses(string file) =>
        File.ReadAllLines(file).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Plays the plans in <paramref name="jobs"/> headless copies of this program (<c>--run-record -</c>), each
    /// taking the next plan as it finishes one, so a program start serves many runs. A copy that dies
    /// gives its run an error record and the next plan a new copy.
    /// </summary>
    static void PlayInChildren(IReadOnlyList<RunPlan> plans, RunRecord[] records, int jobs, Action<int> done)
    {
        var next = -1;
        Parallel.For(0, jobs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, _ =>
        {
            Child? child = null;
            try
            {
                for (var i = Interlocked.Increment(ref next); i < plans.Count; i = Interlocked.Increment(ref next))
                {
                    try
                    {
                        child ??= Child.Start();
                        records[i] = child.Play(plans[i]);
                    }
                    catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or System.ComponentModel.Win32Exception)
                    {
                        records[i] = new RunRecord { Player = plans[i].Player, Seed = plans[i].Seed, Error = $"the run's process failed: {e.Message}{child?.Errors()}" };
                        child?.Dispose();
                        child = null;
                    }
                    done(i);
                }
            }
            finally
            {
                child?.Dispose();
            }
        });
    }

    /// <summary>A headless copy of this program serving runs: a plan a line in, a record a line out.</summary>
    sealed class Child : IDisposable
    {
        readonly Process process;
        readonly Queue<string> errors = new();

        Child(Process process) => this.process = process;

        public static Child Start()
        {
            var start = new ProcessStartInfo { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            var program = Environment.ProcessPath ?? "dotnet";
            start.FileName = program;
            // Started as `dotnet Skyforge.dll`: the copy needs the assembly too.
            if (Path.GetFileNameWithoutExtension(program) == "dotnet" && System.Reflection.Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry)
                start.ArgumentList.Add(entry);
            foreach (var a in (string[])["--headless", "--run-record", "-"]) start.ArgumentList.Add(a);
            var child = new Child(Process.Start(start) ?? throw new IOException("the run's process did not start"));
            child.process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (child.errors)
                {
                    child.errors.Enqueue(e.Data);
                    if (child.errors.Count > 5) child.errors.Dequeue();
                }
            };
            child.process.BeginErrorReadLine();
            return child;
        }

        public RunRecord Play(RunPlan plan)
        {
            process.StandardInput.WriteLine(JsonSerializer.Serialize(plan, RecordJson.Default.RunPlan));
            process.StandardInput.Flush();
            // The game's own console lines may come first.
            while (process.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith(BalanceRun.RecordLine, StringComparison.Ordinal))
                    return JsonSerializer.Deserialize(line.AsSpan(BalanceRun.RecordLine.Length), RecordJson.Default.RunRecord) ?? throw new JsonException("an empty record");
            process.WaitForExit();
            throw new IOException($"the run's process exited with {process.ExitCode} without a record");
        }

        /// <summary>The last lines the copy wrote to its error output, for a failed run's message.</summary>
        public string Errors()
        {
            lock (errors) return errors.Count == 0 ? "" : ": " + string.Join(" / ", errors);
        }

        public void Dispose()
        {
            try
            {
                process.StandardInput.Close();
                if (!process.WaitForExit(10_000)) process.Kill();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException) { }
            process.Dispose();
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
}

/// <summary>What report.md says about the report itself.</summary>
public sealed record ReportInfo(int Runs, int Jobs, double Seconds, IReadOnlyList<string> Sets, string? TargetsFile,
    IReadOnlyList<Verdict> Verdicts, IReadOnlyList<string> Failed, int Loop, IReadOnlySet<string>? AllowedMisses = null, int LevelsPerRound = 6);
