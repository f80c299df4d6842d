using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Game.Tests.hud;

/// <summary>
/// Every text the content authors fits its box on the smallest portrait window and on a fullscreen
/// landscape one, without shrinking past legibility: the scenes and prefabs are built, hidden panels
/// too, and each label is placed where it would be shown.
/// </summary>
public sealed class TextFitContentTests : IDisposable
{
    /// <summary>A fitted text may shrink this far before it counts as not fitting (a wrap is free).</summary>
    const float LeastScale = 0.75f;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "text-fit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<int, int> Screens => new() { { 360, 640 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_authored_text_fits_its_box(int width, int height)
    {
        var screen = new Vector2(width, height);
        using var session = GameSession.Create(new GameOptions { Headless = true, DataDir = dataDir });
        var world = session.World;
        using var _ = world.Enter();
        var root = session.Content.Root;
        var build = session.Content.ReadBuildList();
        var misses = new List<string>();
        foreach (var key in Keys(root, "scenes"))
        {
            var entry = build.FirstOrDefault(e => e.Path == key) ?? new SceneEntry(-1, key[(key.LastIndexOf('/') + 1)..], "Sandbox", key);
            world.Scenes.LoadNow(entry);
            Check(world, key, screen, misses);
        }
        foreach (var key in Keys(root, "prefabs"))
        {
            var built = session.Content.GetPrefab(key).BuildInert(world, null, world.Scenes.ActiveScene);
            Check(built, key, screen, misses);
        }
        Assert.True(misses.Count == 0, $"{misses.Count} texts do not fit at {width}x{height}:\n" + string.Join("\n", misses));
    }

    static void Check(World world, string file, Vector2 screen, List<string> misses)
    {
        foreach (var root in world.AllRoots()) Check(root, file, screen, misses);
        // Texts the game puts into authored boxes: the first level's tutorial hints.
        foreach (var tutorial in world.FindObjectsOfType<InGameTutorialManager>(includeInactive: true))
            if (tutorial.hintText != null)
                foreach (var hint in new[] { tutorial.buildHint, tutorial.takeOffHint })
                    Fits(tutorial.hintText, hint, file, screen, misses);
    }

    static void Check(GameObject root, string file, Vector2 screen, List<string> misses)
    {
        var texts = new List<UiText>();
        root.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var text in texts)
            if (text.Text.Trim().Length > 0 && text.fit != TextFit.None) Fits(text, text.Text, file, screen, misses);
    }

    static void Fits(UiText label, string text, string file, Vector2 screen, List<string> misses)
    {
        var box = Canvas.PlaceShown(label.Rect, screen);
        if (box is not { } r || r.Width <= 0f) return; // not under a canvas in this file (a prefab's part placed by code)
        var authored = label.Text;
        label.Text = text;
        var (size, lines, fits) = label.FitInto(r.Width, r.Height);
        label.Text = authored;
        if (!fits || size < label.fontSize * LeastScale)
            misses.Add($"{file}: {ObjectPath(label.GameObject)} \"{text.Replace("\n", "\\n")}\" in {r.Width:0}x{r.Height:0} at {label.fontSize:0}: " +
                       $"{(fits ? $"shrinks to {size:0}" : "does not fit")} on {lines.Count} lines");
    }

    static string ObjectPath(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    static IEnumerable<string> Keys(string root, string folder) =>
        Directory.EnumerateFiles(System.IO.Path.Combine(root, folder), "*.json", SearchOption.AllDirectories)
            .Select(f => ContentLibrary.Normalize(System.IO.Path.GetRelativePath(root, f)))
            .Order(StringComparer.Ordinal);
}
