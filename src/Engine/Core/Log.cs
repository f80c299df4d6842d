namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's logger. <see cref="DebugEnabled"/> only silences Info lines (the scene flow turns debug
/// logging off for its world); warnings and errors always reach the sink, because a damaged save or
/// bad content must never vanish silently. Nothing here is process-wide: lines go to the current
/// world's own sink when it has one (<see cref="World.LogSink"/>), else to the sink of the calling flow
/// (a host's run, a test, and the workers they start), else to the console.
/// </summary>
public static class Log
{
    static readonly AsyncLocal<Action<LogLevel, string>?> flowSink = new();
    static readonly AsyncLocal<bool?> flowDebug = new();

    /// <summary>Where this flow's lines go. Hosts point it at the console or a file; tests capture it.</summary>
    public static Action<LogLevel, string> Sink
    {
        get => flowSink.Value ?? DefaultSink;
        set => flowSink.Value = value;
    }

    /// <summary>The current world's switch when a world is current, else the flow's (on by default).</summary>
    public static bool DebugEnabled
    {
        get => World.Current?.DebugLog ?? flowDebug.Value ?? true;
        set
        {
            if (World.Current is { } world) world.DebugLog = value;
            else flowDebug.Value = value;
        }
    }

    static Action<LogLevel, string> Target => World.Current?.LogSink ?? Sink;

    public static void Info(string message)
    {
        if (DebugEnabled) Target(LogLevel.Info, message);
    }

    public static void Warning(string message) => Target(LogLevel.Warning, message);

    public static void Error(string message) => Target(LogLevel.Error, message);

    static void DefaultSink(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
    }
}
