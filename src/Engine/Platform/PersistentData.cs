namespace Engine.Platform;

/// <summary>
/// The per-user folder where saves and stores live when a run names none (the --data-dir option travels
/// in the run's options instead): the SKYFORGE_DATA_DIR environment variable, then the platform's own place:
/// <c>%LOCALAPPDATA%\Skyforge</c> on Windows, <c>~/Library/Application Support/Skyforge</c> on macOS,
/// <c>$XDG_DATA_HOME/skyforge</c> (an absolute one only, as the XDG rules say) or
/// <c>~/.local/share/skyforge</c> elsewhere. The folder is created on first use.
/// </summary>
public static class PersistentData
{
    public const string EnvironmentVariable = "SKYFORGE_DATA_DIR";
    const string FolderName = "skyforge";
    /// <summary>Windows and macOS name a program's folder as the product is written.</summary>
    const string ProductFolderName = "Skyforge";

    static string? resolved;

    /// <summary>The default folder, without creating it (hosts check it before anything opens it).</summary>
    public static string Folder => resolved ?? Resolve();

    public static string Path
    {
        get
        {
            if (resolved != null) return resolved;
            var path = Resolve();
            Directory.CreateDirectory(path);
            return resolved = path;
        }
    }

    static string Resolve() => DefaultFor(
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Unix,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : null);

    /// <summary>The folder without --data-dir, for a platform, its environment and the user's folders (any system can ask for any platform).</summary>
    public static string DefaultFor(DataPlatform platform, Func<string, string?> environment, string home, string? localAppData)
    {
        var env = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        switch (platform)
        {
            case DataPlatform.Windows:
                var local = string.IsNullOrWhiteSpace(localAppData) ? System.IO.Path.Combine(home, "AppData", "Local") : localAppData;
                return System.IO.Path.Combine(local, ProductFolderName);
            case DataPlatform.MacOS:
                return System.IO.Path.Combine(home, "Library", "Application Support", ProductFolderName);
            default:
                // The XDG rules: a relative XDG_DATA_HOME is invalid and is ignored.
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathFullyQualified(xdg)) return System.IO.Path.Combine(xdg, FolderName);
                return System.IO.Path.Combine(home, ".local", "share", FolderName);
        }
    }
}

/// <summary>Whose rules pick the default data folder.</summary>
public enum DataPlatform { Unix, Windows, MacOS }
