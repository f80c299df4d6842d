/*
 * Start builds the whole screen in code under this component's transform and keeps the fill, plane
 * and percentage text in fields. LateUpdate then polls the scene system's load progress and moves
 * all three from one stored share, so they agree with each other.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The loading scene's screen: the game's name, a bar that fills with the next scene's load (the scene
/// system's <see cref="SceneSystem.LoadProgress"/>) with a little airplane riding its tip, the share
/// in numbers, and a hint about the game under it. The bar never runs back.
/// </summary>
public sealed class LoadingScreen : Component
{
    public int sortOrder = 10;
    public List<string> hints = new();

    UiImage? fill;
    UiRect? plane;
    UiText? percent;
    float shown;
    /// <summary>
    /// Starts at -1, which no real percentage equals, so the first LateUpdate writes the text even
    /// at 0.
    /// </summary>
    int shownPercent = -1;

    /// <summary>The share the bar shows.</summary>
    public float Shown => shown;

    protected override void Start()
    {
        var w = World;
        var canvas = w.CreateObject("LoadingCanvas", Transform);
        canvas.AddComponent<Canvas>().sortOrder = sortOrder;
        var root = canvas.AddComponent<UiRect>();
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        var centre = new Vector2(0.5f, 0.5f);
        UiBuild.Text(UiBuild.Node(w, canvas.Transform, "Title", centre, new Vector2(0f, 260f), new Vector2(1000f, 160f)), "SKYFORGE", 130f, UiTheme.Text);
        UiBuild.Text(UiBuild.Node(w, canvas.Transform, "Loading", centre, new Vector2(0f, 20f), new Vector2(900f, 80f)), "LOADING", 56f, UiTheme.Gold);
        var track = UiBuild.Node(w, canvas.Transform, "Bar", centre, new Vector2(0f, -90f), new Vector2(820f, 64f));
        UiBuild.Image(track, UiStyle.Track, Color.White);
        fill = UiBuild.Image(UiBuild.Span(w, track.Transform, "Fill", Vector2.Zero, Vector2.One, default, new Vector2(-10f, -10f)), UiStyle.Gold, Color.White);
        fill.fill = UiFill.Horizontal;
        fill.FillAmount = 0f;
        percent = UiBuild.Label(w, track.Transform, "Percent", "0 %", 38f, UiTheme.Text);
        var planeNode = UiBuild.Node(w, track.Transform, "Plane", new Vector2(0f, 0.5f), new Vector2(0f, 70f), new Vector2(90f, 90f));
        UiBuild.Image(planeNode, UiStyle.None, Color.White, GameIcons.Plane);
        plane = planeNode.GetComponent<UiRect>();
        if (hints.Count > 0)
        {
            // The world's seed picks the hint, so the same seed and list show the same one: seed 7
            // with 3 hints gives index 1.
            var hint = hints[MathEx.Mod(World.Seed, hints.Count)];
            UiBuild.Text(UiBuild.Node(w, canvas.Transform, "Hint", centre, new Vector2(0f, -240f), new Vector2(900f, 140f)), hint, 36f, UiTheme.TextMuted);
        }
        // Applies the current progress at once instead of leaving the placeholder values until the
        // next update.
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (fill == null) return;
        var target = SceneSystem.instance?.LoadProgress ?? 0f;
        // Without a scene system the target is 0, and the maximum then keeps the share already
        // reached.
        shown = Math.Max(shown, target);
        fill.FillAmount = shown;
        // Measured from the track's left edge: x runs from 10 to 810 on the 820-wide track, so a
        // share of 0.5 gives 410, its middle.
        if (plane != null) plane.anchoredPosition = new Vector2(10f + 800f * shown, 70f);
        // The cast cuts off the fraction, so 0.999 shows 99 and 100 waits for a full share.
        var p = (int)(shown * 100f);
        if (p != shownPercent && percent != null)
        {
            shownPercent = p;
            percent.Text = p.ToString(CultureInfo.InvariantCulture) + " %";
        }
    }
}
