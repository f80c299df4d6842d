/*
 * Puts a named pipe where the game expects one of its data files, then starts, plays and quits a
 * headless run. Opening a pipe can block until its other end is opened, so the run goes through
 * SpecialFiles.RunsWithoutAWriter, which reports a hang as false. Warnings, errors and the message
 * of a refused start land in one list, so a single check covers both outcomes.
 */
using Engine;

namespace Game.Tests.platform;

/// <summary>A pipe in the place of any file the game opens in its data folder: a named warning or error, never a wait.</summary>
public sealed class SpecialFileTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(DeviceSettings.FileName, true)]
    [InlineData(AnalyticsLog.FileName, true)]
    [InlineData(AttributionLog.FileName, true)]
    [InlineData(JsonPreferenceStore.DefaultFileName + ".tmp", true)] // the staging file of a store write
    [InlineData(JsonObjectStore.DefaultFileName, false)]             // unreadable store: the start is refused
    [InlineData(DataFolderLock.FileName, false)]
    public void A_pipe_in_place_of_a_data_file_is_named_and_never_waited_on(string file, bool plays)
    {
        Directory.CreateDirectory(run.DataDir);
        var fifo = Path.Combine(run.DataDir, file);
        // Where no pipe can be made, the test ends here and passes unchecked.
        if (!SpecialFiles.Make(SpecialFiles.Fifo, fifo)) return;
        var messages = new List<string>();
        var previous = Log.Sink;
        // The sink is static, so the finally block puts the old one back.
        Log.Sink = (level, message) => { if (level != LogLevel.Info) lock (messages) messages.Add(message); };
        var started = false;
        try
        {
            Assert.True(SpecialFiles.RunsWithoutAWriter(fifo, () =>
            {
                try
                {
                    run.Start(new GameOptions { Headless = true, Scene = 3 });
                    started = true;
                    run.Run(0.5f);
                    // Changes a preference so that the store has something to write through its
                    // staging file.
                    run.Session.Storage.Preferences.SetInt("Probe", 1);
                    run.Quit();
                }
                catch (IOException e)
                {
                    lock (messages) messages.Add(e.Message);
                }
            }), "the game waited on the pipe");
        }
        finally
        {
            Log.Sink = previous;
        }
        Assert.Equal(plays, started);
        Assert.Contains(messages, m => m.Contains(file, StringComparison.Ordinal) && m.Contains("not a regular file", StringComparison.Ordinal));
    }
}
