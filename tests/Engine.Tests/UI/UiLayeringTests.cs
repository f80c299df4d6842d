/*
 * Tests how canvases fit the window and how world labels share the screen with the HUD. The layout
 * tests compare screen rectangles after one step at several window sizes. Scene sets up the case
 * of a label in the world under a screen canvas, while the placement rule itself is also tested
 * directly through Canvas.KeepOnScreen with plain rectangles. The last tests switch elements on
 * and off to check that the areas kept free of labels follow what is shown.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Screen canvases fill any window shape, world labels lie under the interface and keep on screen out of the HUD.</summary>
public class UiLayeringTests
{
    static UiRect Stretched(UiFixture f, Component parent)
    {
        var r = f.World.CreateObject("dim", parent.Transform).AddComponent<UiRect>();
        r.Stretch();
        return r;
    }

    [Theory]
    [InlineData(1080f, 1920f)]
    [InlineData(1920f, 1080f)]
    [InlineData(1280f, 720f)]
    [InlineData(360f, 640f)]
    [InlineData(1080f, 2400f)]
    public void A_stretched_dim_of_a_default_canvas_covers_the_whole_window(float w, float h)
    {
        var f = new UiFixture(w, h);
        // Added directly instead of through the fixture's Canvas helper, so the component's own
        // defaults are what is tested.
        var canvas = f.World.CreateObject("panel").AddComponent<Canvas>();
        var dim = Stretched(f, canvas);
        f.Step();
        Assert.Equal(new ScreenRect(0f, 0f, w, h), dim.ScreenRect);
    }

    /// <summary>
    /// Portrait: x = 540 - 50 = 490 and y = 1920 - 120 - 50 = 1750. In the wide window the scale is
    /// 1080 / 1920 = 0.5625, so x = 40 × 0.5625 = 22.5 and y = 1080 - 45 - 28.125 = 1006.875.
    /// </summary>
    [Theory]
    // Portrait keeps the authored place; wider than tall takes the wide placement (top-left corner, 40 px in).
    [InlineData(1080f, 1920f, 490f, 1750f, 100f, 50f)]
    [InlineData(1920f, 1080f, 22.5f, 1006.875f, 56.25f, 28.125f)]
    public void A_wide_placement_replaces_the_anchors_only_on_a_canvas_wider_than_tall(float w, float h, float ex, float ey, float ew, float eh)
    {
        var f = new UiFixture(w, h);
        var canvas = f.Canvas(fit: CanvasFit.Expand);
        var r = f.World.CreateObject("counter", canvas.Transform).AddComponent<UiRect>();
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f);
        r.pivot = new Vector2(0.5f, 1f);
        r.anchoredPosition = new Vector2(0f, -120f);
        r.sizeDelta = new Vector2(100f, 50f);
        var wide = r.GameObject.AddComponent<UiWidePlacement>();
        // Only anchors, pivot and position are given here, and the 100×50 size still comes from
        // the rectangle.
        wide.anchorMin = wide.anchorMax = wide.pivot = new Vector2(0f, 1f);
        wide.anchoredPosition = new Vector2(40f, -80f);
        f.Step();
        var s = r.ScreenRect;
        Assert.Equal(ex, s.X, 2);
        Assert.Equal(ey, s.Y, 2);
        Assert.Equal(ew, s.Width, 2);
        Assert.Equal(eh, s.Height, 2);
    }

    /// <summary>A camera at the origin looking along +z, a world label and a screen canvas.</summary>
    static (UiFixture F, Canvas Label, Canvas Screen) Scene(int labelOrder, int screenOrder)
    {
        var f = new UiFixture();
        f.World.CreateObject("camera").AddComponent<Camera>();
        var go = f.World.CreateObject("label");
        // Straight ahead of the camera, so the label projects to the screen centre, (540, 960).
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        var label = go.AddComponent<Canvas>();
        label.mode = CanvasMode.World;
        label.sortOrder = labelOrder;
        label.Rect.sizeDelta = new Vector2(200f, 100f);
        f.Button(label, 0f, 0f, 200f, 100f, "label button");
        var screen = f.Canvas(screenOrder, "hud", CanvasFit.Expand);
        f.Step();
        return (f, label, screen);
    }

    [Fact]
    public void A_world_label_lies_under_every_screen_canvas_whatever_its_sort_order()
    {
        var (f, label, screen) = Scene(labelOrder: 500, screenOrder: 1);
        // The button fills the screen, so a tap on the label's centre hits both and the click
        // shows which one is on top.
        var (hud, hudClicks) = f.CountingButton(screen, 0f, 0f, 1080f, 1920f, "hud button");
        f.Step();
        // SortOrder is the order in effect, which for a world canvas ends up below the screen
        // canvas even though its sortOrder was set to 500.
        Assert.True(label.SortOrder < screen.SortOrder);
        f.Tap(label.Rect.ScreenRect.Center);
        Assert.Equal(1, hudClicks.Value);
        var list = f.World.GetSystem<RenderSystem>().CollectUi();
        // Width tells the two apart: the label's button is far narrower than 1000 pixels and the
        // HUD button is 1080.
        var labelDraw = list.Items.FindIndex(d => d.Kind == UiDrawKind.Rect && d.Width < 1000f);
        var hudDraw = list.Items.FindIndex(d => d.Kind == UiDrawKind.Rect && d.Width >= 1000f);
        Assert.True(labelDraw >= 0 && labelDraw < hudDraw, "the label is drawn first");
        _ = hud;
    }

    /// <summary>
    /// The margin is 12, so the right-hand limit is 1080 - 12 - 200 = 868. Under the bar, which
    /// starts at 1700, the label ends at 1700 - 100 = 1600. At the corner button the overlap is 80
    /// downward but 200 to the left, so it moves down from 1180 to 1100.
    /// </summary>
    [Theory]
    // Label 200×100 about its centre; where its point projects to, where it ends (bottom-left corner), or hidden (NaN).
    [InlineData("in the open: untouched", 540f, 960f, 440f, 910f)]
    [InlineData("cut at the right edge: slides in", 1030f, 960f, 868f, 910f)]
    [InlineData("cut at the bottom: slides up", 540f, 20f, 440f, 12f)]
    [InlineData("under the top bar: pushed below it", 540f, 1850f, 440f, 1600f)]
    [InlineData("over the corner button's top edge: pushed out the shorter way, down", 900f, 1230f, 800f, 1100f)]
    [InlineData("point far off the screen: hidden", 1400f, 960f, float.NaN, float.NaN)]
    public void A_label_that_keeps_on_screen_slides_inside_and_out_from_under_the_hud(string what, float px, float py, float ex, float ey)
    {
        var keepOut = new List<ScreenRect> { new(0f, 1700f, 1080f, 220f), new(800f, 1200f, 280f, 200f) };
        var r = new ScreenRect(px - 100f, py - 50f, 200f, 100f);
        // The rectangle is moved in place, and the result tells whether to show the label at all,
        // so its position is checked only when that is true.
        var shown = Canvas.KeepOnScreen(ref r, new Vector2(1080f, 1920f), 12f, keepOut);
        Assert.Equal(!float.IsNaN(ex), shown);
        if (!shown) return;
        Assert.True(MathF.Abs(ex - r.X) < 0.01f && MathF.Abs(ey - r.Y) < 0.01f, $"{what}: {r}");
    }

    [Fact]
    public void Hud_elements_marked_to_keep_labels_out_move_a_projected_label()
    {
        var (f, label, screen) = Scene(labelOrder: 0, screenOrder: 5);
        label.keepOnScreen = true;
        var bar = f.Box(screen, 0f, 900f, 1080f, 200f, "bar"); // across the label's projected point
        bar.keepWorldLabelsOut = true;
        f.Step();
        var r = label.Rect.ScreenRect;
        Assert.Single(f.Ui.LabelKeepOut);
        Assert.False(r.Overlaps(bar.ScreenRect), r.ToString());

        bar.GameObject.SetActive(false);
        f.Step();
        Assert.Empty(f.Ui.LabelKeepOut);
        // With the bar gone the label is back at its projected height, so earlier pushes must not
        // add up from frame to frame.
        Assert.Equal(960f, label.Rect.ScreenRect.Center.Y, 1);
    }

    [Fact]
    public void A_notice_that_gives_way_is_not_drawn_while_the_panel_for_its_place_shows()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var hint = f.Image(canvas, 0f, 1500f, 1080f, 150f, "hint");
        hint.Rect.keepWorldLabelsOut = true;
        var panel = f.Image(canvas, 0f, 1400f, 1080f, 330f, "panel");
        // The hint gives way while an object in this list is active, so the panel is switched off
        // before the first step.
        hint.GameObject.AddComponent<UiGiveWay>().others.Add(panel.GameObject);
        panel.GameObject.SetActive(false);
        f.Step();
        Assert.Contains(f.Draw(), d => d.Kind == UiDrawKind.Rect && d.Color.A > 0f && d.Y == 1500f && d.Height == 150f);
        Assert.Single(f.Ui.LabelKeepOut);

        panel.GameObject.SetActive(true);
        f.Step();
        // Fully transparent rectangles are left out, so a hint that is merely invisible also
        // counts as not drawn. The panel can't be mistaken for it, being 330 tall.
        var draws = f.Draw().Where(d => d.Kind == UiDrawKind.Rect && d.Color.A > 0f).ToList();
        Assert.DoesNotContain(draws, d => d.Y >= 1500f && d.Height == 150f);
        Assert.Empty(f.Ui.LabelKeepOut); // nor does it keep labels out while it is not shown
    }
}
