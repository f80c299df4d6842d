/*
 * Checks the folder PersistentData.DefaultFor picks on each platform without touching the real
 * environment. The tests go through For, which hands in a lookup function, a fixed home folder and
 * an optional local app data path. Because all inputs are passed in, the rules of all three
 * platforms can be tested on one machine.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>Each platform's own place for the data folder, asked of any system with a made-up environment.</summary>
public class DataFolderDefaultTests
{
    const string Home = "/home/ana";

    /// <summary>
    /// Any variable name other than the two listed reads as unset, as do those two when the caller
    /// leaves them out.
    /// </summary>
    static string For(DataPlatform platform, string? xdg = null, string? env = null, string? localAppData = null) =>
        PersistentData.DefaultFor(platform, name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            PersistentData.EnvironmentVariable => env,
            _ => null,
        }, Home, localAppData);

    [Theory]
    [InlineData(null, "/home/ana/.local/share/skyforge")]
    [InlineData("", "/home/ana/.local/share/skyforge")]
    [InlineData("/data/ana", "/data/ana/skyforge")]
    [InlineData("data/ana", "/home/ana/.local/share/skyforge")] // relative: not valid XDG, ignored
    [InlineData("./data", "/home/ana/.local/share/skyforge")]
    [InlineData("~/data", "/home/ana/.local/share/skyforge")]   // no shell here to expand the tilde
    public void Linux_follows_the_XDG_rules(string? xdg, string expected) =>
        Assert.Equal(expected, For(DataPlatform.Unix, xdg));

    [Fact]
    public void Windows_and_macOS_use_their_own_places_whatever_XDG_says()
    {
        Assert.Equal(Path.Combine("/users/ana/local", "Skyforge"), For(DataPlatform.Windows, xdg: "/data", localAppData: "/users/ana/local"));
        // With no local app data path, the Windows folder is built from the home folder instead.
        Assert.Equal(Path.Combine(Home, "AppData", "Local", "Skyforge"), For(DataPlatform.Windows));
        Assert.Equal(Path.Combine(Home, "Library", "Application Support", "Skyforge"), For(DataPlatform.MacOS, xdg: "/data"));
    }

    /// <summary>
    /// The override is expected as a full path with no game folder appended. GetFullPath on the
    /// expected side keeps the test valid where a rooted path gains a drive letter.
    /// </summary>
    [Theory]
    [InlineData(DataPlatform.Unix)]
    [InlineData(DataPlatform.Windows)]
    [InlineData(DataPlatform.MacOS)]
    public void The_environment_variable_wins_everywhere(DataPlatform platform) =>
        Assert.Equal(Path.GetFullPath("/srv/sky"), For(platform, xdg: "/data", env: "/srv/sky", localAppData: "/x"));
}
