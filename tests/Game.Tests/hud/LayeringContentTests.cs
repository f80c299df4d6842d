/*
 * Loads the levels one after another in a headless session and compares the sort order of their
 * screen canvases with the modal threshold. Separate picks the canvases that sort on their own,
 * and Dims decides whether such a layer covers the window. Violations are gathered and reported
 * together at the end, so one run names every misplaced layer.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.hud;

/// <summary>
/// The layering rule over every level as authored: a layer that dims the whole window (a modal panel)
/// sits at or above <see cref="UiLayers.Modal"/>, everything that shows with the game below it.
/// </summary>
public sealed class LayeringContentTests : IDisposable
{
    /// <summary>
    /// A fresh folder name per test instance keeps runs from sharing saved data.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "layering-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist or may still be in use; neither should fail the test.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Modal_layers_lie_above_the_hud_and_the_hud_below_them()
    {
        using var session = GameSession.Create(new GameOptions { Headless = true, DataDir = dataDir });
        var world = session.World;
        using var _ = world.Enter();
        var problems = new List<string>();
        var modals = 0;
        // Entries below index 3 are left out.
        foreach (var entry in session.Content.ReadBuildList().Where(e => e.Index >= 3))
        {
            world.Scenes.LoadNow(entry);
            foreach (var canvas in world.FindObjectsOfType<Canvas>(includeInactive: true))
            {
                if (canvas.mode != CanvasMode.Screen || !Separate(canvas)) continue;
                var dims = Dims(canvas.Transform, top: true);
                if (dims) modals++;
                var order = canvas.sortOrder;
                if (dims && order < UiLayers.Modal) problems.Add($"{entry.Path}: '{canvas.GameObject.Name}' dims the window at {order}, under the modal layers");
                // Layers from AdCountdown upwards are exempt, so an undimmed one may lie above the
                // modals.
                if (!dims && order >= UiLayers.Modal && order < UiLayers.AdCountdown)
                    problems.Add($"{entry.Path}: '{canvas.GameObject.Name}' shows with the game at {order}, among the modal layers");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // At least 24 modals must turn up, or the check could pass by finding nothing.
        Assert.True(modals >= 6 * 4, $"pause, end panels, boost ad, level-up and settings in every level ({modals} found)");
    }

    /// <summary>
    /// A nested canvas without its own sorting is drawn with its parent, so its order says nothing.
    /// </summary>
    static bool Separate(Canvas c)
    {
        if (c.overrideSorting) return true;
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() != null) return false;
        return true;
    }

    /// <summary>A stretched overlay that takes the pointer, in this layer (not in a nested layer of its own).</summary>
    static bool Dims(Transform t, bool top)
    {
        // A nested canvas that sorts for itself is judged on its own turn; the starting canvas
        // must not be cut off here.
        if (!top && t.GameObject.GetComponent<Canvas>() is { overrideSorting: true }) return false;
        var r = t.GameObject.GetComponent<UiRect>();
        var image = t.GameObject.GetComponent<UiImage>();
        if (r != null && image != null && image.style == UiStyle.Overlay && image.raycastTarget &&
            r.anchorMin == System.Numerics.Vector2.Zero && r.anchorMax == System.Numerics.Vector2.One && r.sizeDelta == System.Numerics.Vector2.Zero)
            return true;
        for (var i = 0; i < t.ChildCount; i++)
            if (Dims(t.GetChild(i), top: false)) return true;
        return false;
    }
}
