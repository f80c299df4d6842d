using System.Text.RegularExpressions;
using Desktop;

namespace Game.Tests.desktop;

/// <summary>
/// The headless host end to end: the first level runs through the same entry as the command line's
/// <c>--headless</c>, the level is decided the way the game decides it (the hub's win or lose raise,
/// here from the level's own first landed event), and the run ends with its summary line.
/// </summary>
public sealed class HeadlessRunTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "skyforge-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static readonly Regex Summary = new(@"^result: (running|win|lose) scene=(\S+) level=(\d+) frames=(\d+) game_time=(\d+\.\d\d)$");

    (int Code, Match Line) Run(string arguments, Action? onLevelReady = null)
    {
        var options = GameOptions.Parse((arguments + " --data-dir " + dataDir).Split(' '), out var error);
        Assert.True(options != null, error);
        var output = new StringWriter();
        var code = Program.Run(options, output, _ =>
        {
            if (onLevelReady != null) EventManager.OnUpgradeStart += onLevelReady;
        });
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var last = Summary.Match(lines.Length > 0 ? lines[^1].TrimEnd('\r') : "");
        Assert.True(last.Success, $"no summary line in: {output}");
        return (code, last);
    }

    [Theory]
    [InlineData("win", true)]
    [InlineData("lose", true)]
    [InlineData("win", false)]   // without --until-end the run goes on to its frame cap
    public void A_decided_level_ends_the_run_with_its_result_when_asked(string outcome, bool untilEnd)
    {
        var decided = false;
        var (code, line) = Run("--headless --scene 3 --frames 600" + (untilEnd ? " --until-end" : ""), () =>
        {
            if (decided) return;
            decided = true;
            if (outcome == "win") EventManager.WinEvent();
            else EventManager.LoseEvent();
        });
        Assert.Equal(0, code);
        Assert.True(decided, "the level never raised its first landed event");
        Assert.Equal(outcome, line.Groups[1].Value);
        Assert.Equal("Level01", line.Groups[2].Value);
        // The saved level: a win moves it on at once, a loss keeps it.
        Assert.Equal(outcome == "win" ? "2" : "1", line.Groups[3].Value);
        var frames = int.Parse(line.Groups[4].Value);
        if (untilEnd) Assert.InRange(frames, 1, 60);
        else Assert.Equal(600, frames);
        Assert.Equal(frames / 60f, float.Parse(line.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture), 1);
    }

    [Fact]
    public void An_undecided_level_runs_to_the_cap_and_reports_running_with_the_saved_level()
    {
        var (code, line) = Run("--headless --scene 3 --level 4 --until-end --frames 90");
        Assert.Equal(0, code);
        Assert.Equal(("running", "4", "90", "1.50"), (line.Groups[1].Value, line.Groups[3].Value, line.Groups[4].Value, line.Groups[5].Value));
    }
}
