/*
 * Reads the engine's project files as XML and the public surface of UiTheme by reflection, so a
 * dependency on the game fails here by name.
 */
using System.Reflection;
using System.Xml.Linq;
using Engine.UI;

/// <summary>The engine and its tests stand on their own: the game builds on the engine, never the other way.</summary>
public sealed class EngineAloneTests
{
    static string Repo([System.Runtime.CompilerServices.CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", ".."));

    [Theory]
    [InlineData("src/Engine/Engine.csproj")]
    [InlineData("tests/Engine.Tests/Engine.Tests.csproj")]
    public void EngineProjectsReferenceOnlyTheEngine(string project)
    {
        // Backslashes become slashes first so the file name is cut out on any platform:
        // "..\..\src\Engine\Engine.csproj" gives "Engine", the one name let through.
        var references = XDocument.Load(Path.Combine(Repo(), project)).Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')))
            .Where(name => name != "Engine")
            .ToList();
        Assert.True(references.Count == 0, $"{project} references {string.Join(", ", references)}");
    }

    [Fact]
    public void TheEngineThemeNamesNoGameIcons()
    {
        // Constants count as static fields here, so a public string constant or a public nested
        // type in UiTheme fails the test.
        var names = typeof(UiTheme).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string)).Select(f => f.Name)
            .Concat(typeof(UiTheme).GetNestedTypes().Select(t => t.Name))
            .ToList();
        Assert.True(names.Count == 0, "UiTheme holds names the game owns: " + string.Join(", ", names));
    }
}
