/*
 * Checks the whole-folder content validation against the shipped content and against deliberately
 * damaged copies. The damaging tests first call CopyFolder to duplicate the content into a
 * temporary folder, then edit single values there with Break, and finally run ContentValidation on
 * the copy. The shipped files are only read, and Dispose removes the copy after each test.
 */
using Engine.Content;

namespace Game.Tests.core;

/// <summary>The whole-folder check lists every bad file of a content copy, each once, and passes the shipped content.</summary>
public sealed class ContentValidationTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder comes into being in CopyFolder. The GUID keeps tests from sharing a
    /// folder.
    /// </summary>
    readonly string copy = Path.Combine(Path.GetTempPath(), "skyforge-check-copy-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The first test makes no copy, so there may be nothing to delete. The exception for a
        // missing folder derives from IOException and is swallowed here as well.
        try { Directory.Delete(copy, true); } catch (IOException) { }
    }

    static void CopyFolder(string from, string to)
    {
        // Folders must exist before the files, because File.Copy does not create them.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// Replaces every occurrence of a text in one file of the copy. The text must be present: if
    /// the shipped value changes, the test fails here and not later with a puzzling missing error.
    /// </summary>
    void Break(string file, string from, string to)
    {
        var path = Path.Combine(copy, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    [Fact]
    public void The_shipped_content_has_no_errors()
    {
        var report = ContentValidation.Run(ContentLibrary.Locate());
        Assert.Empty(report.Errors);
        // An empty error list would also come from a check that looked at nothing, so a minimum
        // number of files is required.
        Assert.True(report.Files > 100, $"only {report.Files} files were checked");
    }

    [Fact]
    public void Every_broken_file_is_listed_once_even_when_several_scenes_reach_it()
    {
        CopyFolder(ContentLibrary.Locate(), copy);
        // The services' own settings (the session cannot start), a prefab every level shares, one scene,
        // and an asset no scene names.
        Break("assets/settings/ServiceSettings.json", "\"attributionEnvironment\": 0", "\"attributionEnvironment\": 7");
        Break("prefabs/ui/SettingsPanel.json", "\"fontSize\": 76", "\"fontSize\": \"big\"");
        Break("scenes/level_02.json", "\"prefab\": \"prefabs/environment/Sun\"", "\"prefab\": \"prefabs/environment/Moon\"");
        // No scene refers to this file, so it can be reported only if the check goes through the
        // folder and not just along references.
        File.WriteAllText(Path.Combine(copy, "assets/settings/Stray.json"), """{ "type": "NoSuchAsset" }""");

        var report = ContentValidation.Run(copy);

        // Assert.Collection needs exactly four errors, one per check and in this order. Sorting
        // makes the order independent of how the folder was walked, and the shared prefab's single
        // entry shows that repeated use does not repeat its error.
        Assert.Collection(report.Errors.Order(StringComparer.Ordinal),
            e => Assert.StartsWith("assets/settings/ServiceSettings.json at $.attributionEnvironment, field 'attributionEnvironment'", e),
            e => Assert.StartsWith("assets/settings/Stray.json at $.type, field 'type': unknown asset type", e),
            e => Assert.StartsWith("prefabs/ui/SettingsPanel.json at ", e),
            e => Assert.Contains("content/prefabs/environment/Moon.json does not exist", e));
    }

    [Fact]
    public void Within_a_file_every_bad_field_and_every_bad_object_is_listed()
    {
        CopyFolder(ContentLibrary.Locate(), copy);
        // Two fields of a prefab, two objects of one scene, two fields of an asset.
        Break("prefabs/ui/SettingsPanel.json", "\"sortOrder\": 30", "\"sortOrder\": \"top\"");
        // A second bad field in the same prefab: the check has to carry on after the first one, or
        // this would go unreported.
        Break("prefabs/ui/SettingsPanel.json", "\"fontSize\": 76", "\"fontSize\": \"big\"");
        Break("scenes/level_02.json", "\"prefab\": \"prefabs/environment/Sun\"", "\"prefab\": \"prefabs/environment/Moon\"");
        // Stands in the same scene as the missing prefab above, so one bad object must not hide
        // another.
        Break("scenes/level_02.json", "\"type\": \"BotRoute\"", "\"type\": \"BotRouteX\"");
        Break("assets/settings/AdSettings.json", "\"loadDelayMin\": 0.5", "\"loadDelayMin\": \"soon\"");
        Break("assets/settings/AdSettings.json", "\"bannerHeight\": 150", "\"bannerHeight\": true");

        var errors = ContentValidation.Run(copy).Errors;

        Assert.Single(errors, e => e.StartsWith("prefabs/ui/SettingsPanel.json at ", StringComparison.Ordinal) && e.Contains("field 'sortOrder'"));
        Assert.Single(errors, e => e.StartsWith("prefabs/ui/SettingsPanel.json at ", StringComparison.Ordinal) && e.Contains("field 'fontSize'"));
        Assert.Single(errors, e => e.Contains("content/prefabs/environment/Moon.json does not exist"));
        Assert.Single(errors, e => e.Contains("unknown component type 'BotRouteX'"));
        Assert.Single(errors, e => e.StartsWith("assets/settings/AdSettings.json at $.loadDelayMin", StringComparison.Ordinal));
        Assert.Single(errors, e => e.StartsWith("assets/settings/AdSettings.json at $.bannerHeight", StringComparison.Ordinal));
        // Six breaks give six errors. Together with the single matches above, this rules out
        // follow-up errors caused by the same damage.
        Assert.Equal(6, errors.Count);
    }
}
