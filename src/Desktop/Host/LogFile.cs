using System.Globalization;
using Engine;

namespace Desktop.Host;

/// <summary>
/// Keeps the run's warnings and errors in <c>&lt;data folder&gt;/logs/skyforge.log</c> as well as on the
/// console, so a player who starts the game from a launcher can find them. Lines are appended with a UTC
/// time; past <see cref="DefaultMaxBytes"/> the file moves to <c>skyforge.log.1</c> (one old file is kept).
/// Each line opens, appends and closes, so a second copy of the game that fails on the same folder adds
/// its line instead of overwriting ours; a line is written whole or not at all (a full disk), and anything
/// but a regular file in the log's place (a pipe) means no log file, never a wait. Registered secrets (the
/// save passphrase) are masked first.
/// </summary>
sealed class LogFile : IDisposable
{
    public const string FolderName = "logs";
    public const string FileName = "skyforge.log";
    public const long DefaultMaxBytes = 1 << 20;
    const string Mask = "[hidden]";

    readonly string path;
    readonly long maxBytes;
    readonly Action<LogLevel, string> previous;
    readonly Action<LogLevel, string> sink;
    readonly List<string> secrets = new();
    readonly object gate = new();
    bool open;

    LogFile(string path, long maxBytes)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        previous = Log.Sink;
        sink = Write;
    }

    public string Path => path;

    /// <summary>Starts copying warnings and errors into the data folder's log; null (with a warning) when the file cannot be opened.</summary>
    public static LogFile? Open(string dataFolder, long maxBytes = DefaultMaxBytes)
    {
        var file = System.IO.Path.Combine(dataFolder, FolderName, FileName);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            if (DiskFileSystem.Kind(file) == DiskFileSystem.EntryKind.Other)
                throw new IOException("it is not a regular file (a folder, a pipe or a device)");
            var log = new LogFile(file, maxBytes);
            log.Append("");
            log.open = true;
            Log.Sink = log.sink;
            AppDomain.CurrentDomain.UnhandledException += log.OnCrash;
            return log;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            Log.Warning($"Errors are not kept in a log file: '{file}' cannot be opened ({e.Message.TrimEnd('.')}).");
            return null;
        }
    }

    /// <summary>Masks <paramref name="secret"/> wherever it would appear in a line from now on.</summary>
    public void AddSecret(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return;
        lock (gate) if (!secrets.Contains(secret)) secrets.Add(secret);
    }

    void Write(LogLevel level, string message)
    {
        previous(level, message);
        if (level != LogLevel.Info) WriteFile(level, message);
    }

    // The runtime prints the crash itself; the file gets it too, since a launcher shows no console.
    void OnCrash(object sender, UnhandledExceptionEventArgs e) => WriteFile(LogLevel.Error, $"Crashed: {e.ExceptionObject}");

    void WriteFile(LogLevel level, string message)
    {
        lock (gate)
        {
            if (!open) return;
            foreach (var secret in secrets) message = message.Replace(secret, Mask, StringComparison.Ordinal);
            try
            {
                Append(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} {level}: {message}\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk must not stop the game; the console still has the line.
            }
        }
    }

    /// <summary>Appends text, first moving a full file aside.</summary>
    void Append(string text)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > maxBytes) File.Move(path, path + ".1", overwrite: true);
        LineFile.Append(path, System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Writes the run's start-up line (<see cref="StartupHeader"/>) to the file only.</summary>
    public void WriteHeader(string text) => WriteFile(LogLevel.Info, text);

    public void Dispose()
    {
        lock (gate)
        {
            if (Log.Sink == sink) Log.Sink = previous;
            AppDomain.CurrentDomain.UnhandledException -= OnCrash;
            open = false;
        }
    }
}
