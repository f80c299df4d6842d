/*
 * Breaks one field at a time in a private copy of the game's content and checks that creating a
 * session fails with a ContentError naming the file and the field. The constructor copies the JSON
 * files into a temp root, Break edits one of them, and the session is created from that root. A
 * second session on the same data folder, this time from the unbroken content, must then open.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Content;

namespace Game.Tests.services;

public class ServiceSettingsTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "skyforge-content-" + Guid.NewGuid().ToString("N"));
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "skyforge-test-" + Guid.NewGuid().ToString("N"));

    public ServiceSettingsTests()
    {
        var source = ContentLibrary.Locate();
        foreach (var file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // Each folder has its own try, so a failure on one does not keep the other. A folder that
        // was never created raises DirectoryNotFoundException, which is an IOException and is
        // ignored.
        foreach (var dir in new[] { root, dataDir })
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
    }

    /// <summary>Replaces the value of <paramref name="field"/> in one settings file of the copied content.</summary>
    void Break(string asset, string field, string value)
    {
        var path = Path.Combine(root, "assets", "settings", asset + ".json");
        var text = File.ReadAllText(path);
        // Matches a quoted value, or else everything up to a comma or line end. The braces in ${1}
        // matter: with the value 2, "$12" could be read as group 12.
        var changed = Regex.Replace(text, "(\"" + Regex.Escape(field) + "\": )(\"[^\"]*\"|[^,\\n]+)", "${1}" + value);
        // Fails here if the field was not found or already had this value, so a renamed field
        // cannot leave the content unbroken unnoticed.
        Assert.NotEqual(text, changed);
        File.WriteAllText(path, changed);
    }

    [Theory]
    [InlineData("ServiceSettings", "attributionAppToken", "\"short\"", "attributionAppToken")]
    [InlineData("ServiceSettings", "attributionEnvironment", "2", "attributionEnvironment")]
    [InlineData("ServiceSettings", "adSdkKey", "\"not-a-key\"", "adSdkKey")]
    [InlineData("ServiceSettings", "Kamikaze", "\"ABCDEF\"", "Kamikaze")]
    [InlineData("AdSettings", "bannerUnitId", "\"xyz\"", "bannerUnitId")]
    [InlineData("AdSettings", "failRate", "1.5", "failRate")]
    [InlineData("AdSettings", "loadDelayMax", "0.1", "loadDelayMax")]
    [InlineData("AdSettings", "interstitialTimeout", "3", "interstitialTimeout")]
    public void Bad_service_settings_stop_the_start_naming_the_file_and_the_field(string asset, string field, string value, string named)
    {
        Break(asset, field, value);
        var error = Assert.Throws<ContentError>(() => GameSession.Create(new GameOptions { DataDir = dataDir }, root).Dispose());
        Assert.Contains(asset + ".json", error.Message);
        Assert.Contains(named, error.Message);
        // The stores it opened were closed again: the folder can be opened at once.
        GameSession.Create(new GameOptions { DataDir = dataDir }, ContentLibrary.Locate()).Dispose();
    }
}
