using Desktop.Host;
using Engine;

namespace Desktop;

/// <summary>
/// Entry point: parses the options, then runs headless (no Raylib at all) or in a window. Exit codes:
/// 0 done, 1 could not start (bad content, no display, no window), 2 bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A host-only tool for CI: is this screenshot more than one flat colour?
        if (args.Length > 0 && args[0] == PngCheck.Option) return PngCheck.Run(args);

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
            return 0;
        }
        return options.Headless ? HeadlessRunner.Run(options) : WindowHost.Run(options);
    }

    /// <summary>
    /// Creates the session, reporting bad content, a missing content folder, a data folder held by
    /// another copy or unusable stores as one readable line instead of a stack trace.
    /// </summary>
    internal static GameSession? CreateSession(GameOptions options)
    {
        try
        {
            return GameSession.Create(options);
        }
        catch (Exception e) when (e is ContentError or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Error: {e.Message}");
            return null;
        }
    }
}
