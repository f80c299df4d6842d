/*
 * Checks how unusable data folders are reported. Each test works in a temporary folder of its own
 * and calls DataFolderCheck.Problem, which returns null for a usable folder and a message
 * otherwise; the last one starts the program itself and reads the errors it logs. The log sink is
 * shared by the whole process, so the constructor replaces it and Dispose must put it back.
 */
using Desktop;
using Desktop.Host;
using Engine;
using Engine.Platform;

namespace Game.Tests.desktop;

/// <summary>A data folder the game cannot use gets one sentence naming it, and the run stops before opening anything.</summary>
public sealed class DataFolderProblemTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "skyforge-datafolder-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the previous sink, not the
    /// replacement.
    /// </summary>
    readonly Action<LogLevel, string> oldSink = Log.Sink;
    readonly List<string> errors = new();

    public DataFolderProblemTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "a-file"), "not a folder");
        Log.Sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
    }

    public void Dispose()
    {
        Log.Sink = oldSink;
        // Write permission is given back first, because entries cannot be removed from a folder
        // that lacks it. A delete that still fails with an IOException only leaves a temporary
        // folder behind.
        if (!OperatingSystem.IsWindows())
            foreach (var dir in Directory.GetDirectories(root)) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>A folder this process cannot write: read-only by its mode, or for a privileged process a kernel folder that refuses new files.</summary>
    string Unwritable()
    {
        var dir = Path.Combine(root, "read-only");
        Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Asks the check itself whether the mode took effect, since a privileged process may write
        // despite it.
        return DataFolderCheck.Problem(dir) != null ? dir : "/sys";
    }

    [Theory]
    [InlineData("a-file", "is a file, not a folder", "a-file")]
    [InlineData("a-file/saves", "cannot be created: '*/a-file' is a file", "a-file/saves")]
    [InlineData("@unwritable", "is not writable", "@unwritable")]
    [InlineData("@unwritable/skyforge", "cannot be created (permission denied)", "@unwritable/skyforge")]
    public void Unusable_folders_are_named_with_what_is_wrong(string folder, string says, string names)
    {
        string Resolve(string name) => name.StartsWith('@') ? Unwritable() + name["@unwritable".Length..] : Path.Combine(root, name);
        var message = DataFolderCheck.Problem(Resolve(folder));
        Assert.NotNull(message);
        Assert.Contains($"The data folder '{Resolve(names)}'", message);
        // The asterisk in the expected text stands for the root, which is not known until the test
        // runs.
        Assert.Contains(says.Replace("*", root), message);
        Assert.Contains("--data-dir", message);
    }

    [Fact]
    public void A_missing_folder_is_created_and_passes()
    {
        var folder = Path.Combine(root, "new", "deeper");
        Assert.Null(DataFolderCheck.Problem(folder));
        Assert.True(Directory.Exists(folder));
        // Probing whether the new folder can be written must leave nothing in it.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_run_on_a_file_stops_with_the_message_and_leaves_the_file_alone()
    {
        var file = Path.Combine(root, "a-file");
        var options = GameOptions.Parse(["--headless", "--frames", "5", "--data-dir", file], out _)!;
        Assert.Equal(1, Program.Run(options, TextWriter.Null));
        // Assert.Single returns the only element and fails on none or several, so this also proves
        // that exactly one error was logged.
        Assert.Equal($"The data folder '{file}' is a file, not a folder; move it away or choose another folder with --data-dir or the SKYFORGE_DATA_DIR environment variable.", Assert.Single(errors));
        Assert.Equal("not a folder", File.ReadAllText(file));
    }
}
