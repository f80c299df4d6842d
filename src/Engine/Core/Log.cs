namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's logger. <see cref="DebugEnabled"/> only silences Info lines (the scene flow turns debug
/// logging off for the whole run); warnings and errors always reach the sink, because a damaged save or
/// bad content must never vanish silently.
/// </summary>
public static class Log
{
    /// <summary>Where lines go. Hosts point it at the console; tests capture it.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    public static bool DebugEnabled { get; set; } = true;

    public static void Info(string message)
    {
        if (DebugEnabled) Sink(LogLevel.Info, message);
    }

    public static void Warning(string message) => Sink(LogLevel.Warning, message);

    public static void Error(string message) => Sink(LogLevel.Error, message);

    static void DefaultSink(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
    }
}
