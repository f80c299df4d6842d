/*
 * Drives the logger against a scratch data folder and reads the log file back from disk. Some
 * tests go through Program.Run and others call LogFile.Open, but all of them log through the
 * static Log class. The constructor swaps Log.Sink for one that collects messages in a list, and
 * Dispose restores the old sink. The sink must be set before the log opens, since an open log
 * still passes lines on to it.
 */
using Desktop;
using Desktop.Host;
using Engine;
using Engine.Platform;

namespace Game.Tests.desktop;

/// <summary>Warnings and errors reach the data folder's log file, appended across runs, capped, and never with the passphrase.</summary>
public sealed class LogFileTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "skyforge-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was there
    /// before the swap.
    /// </summary>
    readonly Action<LogLevel, string> oldSink = Log.Sink;
    readonly List<string> console = new();

    public LogFileTests()
    {
        Directory.CreateDirectory(dataDir);
        Log.Sink = (_, message) => console.Add(message);
    }

    public void Dispose()
    {
        Log.Sink = oldSink;
        // A file still in use must not fail a finished test, so IOException is swallowed; other
        // exceptions still surface.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    string LogPath => Path.Combine(dataDir, "logs", "skyforge.log");

    [Fact]
    public void Errors_of_runs_started_from_the_command_line_are_appended_to_the_log()
    {
        // Both runs share one folder, so a log that was truncated on opening would show one error
        // and one header instead of two.
        for (var run = 0; run < 2; run++)
        {
            var options = GameOptions.Parse(["--headless", "--frames", "2", "--scene", "99", "--data-dir", dataDir], out _)!;
            Assert.Equal(1, Program.Run(options, TextWriter.Null));
        }
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Count(l => l.Contains("Error: --scene 99: the build list has")));
        // Each run opens with a header naming the build, the system, the renderer and the data folder.
        var headers = lines.Where(l => l.Contains($"Info: Skyforge {GameVersion.Current} on ")).ToArray();
        Assert.Equal(2, headers.Length);
        Assert.All(headers, h => Assert.EndsWith($", renderer: none (headless), data folder: {dataDir}", h));
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ (Info|Warning|Error): ", l));
        // The console still gets every line, and the sink is handed back after the run.
        Assert.Equal(2, console.Count(l => l.StartsWith("--scene 99", StringComparison.Ordinal)));
        Log.Error("after the run");
        Assert.DoesNotContain(File.ReadAllLines(LogPath), l => l.Contains("after the run"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_log_means_no_log_file_and_no_wait()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        if (!SpecialFiles.Make(SpecialFiles.Fifo, LogPath)) return;
        LogFile? log = null;
        // The lambda assigns log, which starts as null, so the null check below means something
        // only once this assertion has shown that the lambda finished.
        Assert.True(SpecialFiles.RunsWithoutAWriter(LogPath, () =>
        {
            log = LogFile.Open(dataDir);
            Log.Warning("a line for the log");
        }), "the log waited on the pipe");
        Assert.Null(log);
        Assert.Contains(console, l => l.Contains("skyforge.log", StringComparison.Ordinal) && l.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void Info_lines_stay_on_the_console_and_secrets_are_masked()
    {
        // The block disposes the log before the file is read back.
        using (var log = LogFile.Open(dataDir)!)
        {
            log.AddSecret("correct horse battery staple");
            Log.Info("loading scene");
            Log.Warning("bad passphrase 'correct horse battery staple' in settings");
        }
        var text = File.ReadAllText(LogPath);
        Assert.DoesNotContain("loading scene", text);
        Assert.DoesNotContain("correct horse", text);
        Assert.Contains("Warning: bad passphrase '[hidden]' in settings", text);
    }

    [Fact]
    public void A_full_log_moves_aside_and_only_one_old_file_is_kept()
    {
        // Each line takes about 77 bytes (21 of timestamp, 7 of level, up to 48 of message, a line
        // end), so 60 lines pass the limit several times and an older .1 file has to be replaced.
        using (var log = LogFile.Open(dataDir, maxBytes: 1000)!)
            for (var i = 0; i < 60; i++) Log.Error($"line {i} " + new string('x', 40));
        var current = new FileInfo(LogPath);
        var old = new FileInfo(LogPath + ".1");
        Assert.True(old.Exists);
        Assert.InRange(current.Length, 1, 1000);
        // The file moves only after reaching the limit, so it holds at least 1000 bytes and
        // overruns by less than one line.
        Assert.InRange(old.Length, 1000, 1100);
        Assert.Contains("line 59 ", File.ReadAllText(LogPath));
        Assert.Equal(["skyforge.log", "skyforge.log.1"], Directory.GetFiles(Path.GetDirectoryName(LogPath)!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_sessions_passphrase_is_masked_in_the_log()
    {
        var options = GameOptions.Parse(["--headless", "--frames", "2", "--scene", "99", "--data-dir", dataDir], out _)!;
        // The shipped passphrase: this data folder has no install override.
        var passphrase = SaveSettings.Load(Path.Combine(GameStorage.FindContentRoot()!, GameStorage.SaveSettingsAsset), null).password;
        // Logs the passphrase from inside the run, while its log is open. The test never calls
        // AddSecret, so the masking must come from the run itself. The echoed text starts with
        // "echo", which fails the prefix check and ends the recursion.
        Log.Sink = (level, message) =>
        {
            if (message.StartsWith("--scene 99", StringComparison.Ordinal)) Log.Warning("echo " + passphrase);
        };
        Assert.Equal(1, Program.Run(options, TextWriter.Null));
        Assert.False(string.IsNullOrEmpty(passphrase));
        var text = File.ReadAllText(LogPath);
        Assert.Contains("echo [hidden]", text);
        Assert.DoesNotContain(passphrase, text);
    }
}
