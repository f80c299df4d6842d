using Desktop.Host;
using Engine;
using Engine.Platform;

namespace Desktop;

/// <summary>
/// Entry point: parses the options, checks the data folder, keeps a log file in it, then runs headless
/// (no Raylib at all) or in a window. Exit codes: 0 done, 1 could not start (bad content, unusable data
/// folder, no display, no window), 2 bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        // A host-only tool for CI: is this screenshot more than one flat colour?
        if (args.Length > 0 && args[0] == PngCheck.Option) return PngCheck.Run(args);
        if (args.Length > 0 && args[0] == FrameLogPlot.Option) return FrameLogPlot.Run(args, Console.Out, Console.Error);

        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Error: {error}");
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            if (options.Dev) Console.WriteLine(GameOptions.DeveloperUsage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(StartupHeader.VersionLine);
            return 0;
        }
        if (options.CheckContent) return ContentReport.Run(Console.Out, options.CheckContentDir);
        if (options.ReportDir != null) return Balance.ReportCommand.Run(options, Console.Out);
        if (options.RunRecord != null) return Balance.BalanceRun.PlayToFile(options);
        if (options.PlainScene is { } spheres) return PlainScene.Run(options, spheres, Console.Out);
        return Run(options, Console.Out);
    }

    /// <summary>
    /// One run as the command line starts it; the run's summary line goes to <paramref name="output"/>.
    /// <paramref name="sessionCreated"/> sees a headless run's session before its first scene (tests).
    /// </summary>
    internal static int Run(GameOptions options, TextWriter output, Action<GameSession>? sessionCreated = null)
    {
        // The folder travels in the options, so two runs in one process keep their own.
        var folder = options.DataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : PersistentData.Folder;
        var problem = DataFolderCheck.Problem(folder);
        if (problem != null)
        {
            Log.Error(problem);
            return 1;
        }
        using var logFile = LogFile.Open(folder);
        if (options.Headless)
        {
            logFile?.WriteHeader(StartupHeader.Line("none (headless)", folder));
            return HeadlessRunner.Run(options, output, logFile, sessionCreated);
        }
        return WindowHost.Run(options, output, logFile);
    }

    /// <summary>
    /// Creates the session, reporting bad content, a missing content folder, a data folder held by
    /// another copy or unusable stores as one readable line instead of a stack trace.
    /// </summary>
    internal static GameSession? CreateSession(GameOptions options, LogFile? logFile = null) => CreateSession(options, logFile, out _);

    /// <inheritdoc cref="CreateSession(GameOptions, LogFile?)"/>
    internal static GameSession? CreateSession(GameOptions options, LogFile? logFile, out string? problem)
    {
        problem = null;
        try
        {
            var session = GameSession.Create(options);
            logFile?.AddSecret(session.Storage.Saves.Password);
            return session;
        }
        catch (Exception e) when (e is ContentError or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            problem = e.Message;
            Log.Error(e.Message);
            return null;
        }
    }
}
