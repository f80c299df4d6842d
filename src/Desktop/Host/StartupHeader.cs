using System.Runtime.InteropServices;

namespace Desktop.Host;

/// <summary>
/// The first line a run writes to its log: which build ran where, so a player's log file answers the
/// first questions about a report (version, system, renderer, data folder).
/// </summary>
static class StartupHeader
{
    public static string VersionLine => $"{GameVersion.ProductName} {GameVersion.Current}";

    public static string Line(string renderer, string dataFolder) =>
        $"{VersionLine} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), renderer: {renderer}, data folder: {dataFolder}";
}
