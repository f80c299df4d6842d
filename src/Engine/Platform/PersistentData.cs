namespace Engine.Platform;

/// <summary>
/// The per-user folder where saves and stores live. Resolution order: an explicit override
/// (the --data-dir option), the SKYFORGE_DATA_DIR environment variable, $XDG_DATA_HOME/skyforge,
/// then ~/.local/share/skyforge. The folder is created on first use.
/// </summary>
public static class PersistentData
{
    public const string EnvironmentVariable = "SKYFORGE_DATA_DIR";
    const string FolderName = "skyforge";

    static string? overridePath;
    static string? resolved;

    /// <summary>Sets the folder for this run (tests and --data-dir). Null goes back to the default.</summary>
    public static void Override(string? path)
    {
        overridePath = string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);
        resolved = null;
    }

    /// <summary>The folder this run uses, without creating it (hosts check it before anything opens it).</summary>
    public static string Folder => resolved ?? overridePath ?? Resolve();

    public static string Path
    {
        get
        {
            if (resolved != null) return resolved;
            var path = overridePath ?? Resolve();
            Directory.CreateDirectory(path);
            return resolved = path;
        }
    }

    static string Resolve()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return System.IO.Path.Combine(xdg, FolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", FolderName);
    }
}
