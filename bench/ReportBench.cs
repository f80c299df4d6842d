using System.Diagnostics;
using Balance;

/// <summary>
/// A short balance report played in this process (one job, so the figure is the simulation's and the
/// writing's, not process start-up): the first level by the bot and the idle player, seed 1, with its
/// CSVs and plots. The figure is the wall time per level played.
/// </summary>
public static class ReportBench
{
    public static void Run(Action<string, double, string> report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyforge-bench-report-" + Environment.ProcessId);
        var options = GameOptions.Parse(["--report", dir, "--levels", "3", "--players", "bot,idle", "--seeds", "1", "--jobs", "1", "--targets", "none"], out var error)
            ?? throw new InvalidOperationException(error);
        try
        {
            var clock = Stopwatch.StartNew();
            var code = ReportCommand.Run(options, TextWriter.Null);
            var seconds = clock.Elapsed.TotalSeconds;
            if (code != 0) throw new InvalidOperationException($"the report exited with {code}");
            var levels = File.ReadAllLines(Path.Combine(dir, "summary.csv")).Length - 1;
            report("report.level_seconds", seconds / levels, "s");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
