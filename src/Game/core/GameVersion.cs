using System.Reflection;

/// <summary>
/// The game's version: the one <c>Version</c> of Directory.Build.props, stamped into every assembly at build
/// time. Shown by <c>--version</c>, in the log's start-up header, in analytics' build text and in the settings.
/// </summary>
public static class GameVersion
{
    public const string ProductName = "Skyforge";

    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
