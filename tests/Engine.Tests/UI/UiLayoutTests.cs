/*
 * Checks the screen rectangles that layout computes from anchors, pivots, sizes, scale and layout
 * groups. Each test builds a small tree, steps the world once so that the rectangles exist, and
 * compares them with numbers worked out by hand. Coordinates start at the bottom-left corner with
 * y pointing up, and a rectangle's X and Y are its bottom-left corner. The default fixture screen
 * is 1080×1920, where one reference pixel equals one screen pixel; the tests of other screens and
 * of local scale cover the rest.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Takes a Transform rather than a component, so an element can also be placed under an object
    /// that has no UiRect.
    /// </summary>
    static UiRect Element(UiFixture f, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = f.World.CreateObject("e", parent).AddComponent<UiRect>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = pivot;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    /// <summary>
    /// Allows 0.01 of a pixel on each number, since anchors and scales go through float arithmetic.
    /// </summary>
    static void Near(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot is the point that anchoredPosition
    /// moves. For the top-right case the anchor is (1080, 1920), the offset puts the element's
    /// top-right corner at (1060, 1890), and taking off 100×50 gives (960, 1840). For the stretched
    /// case the width is 1080 - 40 = 1040, centred, which leaves 20 on each side.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect
    [InlineData("centred", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData("top-right corner", 1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 100f, 50f, 960f, 1840f, 100f, 50f)]
    [InlineData("stretched with a 20 px inset", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1040f, 1880f)]
    [InlineData("bottom bar", 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, 0f, 200f, 0f, 10f, 1080f, 200f)]
    [InlineData("left half, moved right", 0f, 0f, 0.5f, 1f, 0f, 0.5f, 30f, 0f, 0f, 0f, 30f, 0f, 540f, 1920f)]
    public void Anchors_pivot_position_and_size_place_elements_on_the_portrait_reference(string what,
        float minX, float minY, float maxX, float maxY, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var r = Element(f, canvas.Transform, new(minX, minY), new(maxX, maxY), new(px, py), new(x, y), new(w, h));
        f.Step();
        Assert.True(r.IsLaidOut, what);
        Near(new ScreenRect(ex, ey, ew, eh), r.ScreenRect);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. In the narrow case it is 0.5, so
    /// the reference is 960 high with 480 left below it; its top is at 1440, and 15 for the offset
    /// and 25 for the height give y 1400. Expand uses the same scale but measures from the screen's
    /// own corners: 3000 - 20 - 100 = 2880.
    /// </summary>
    [Theory]
    // A 100×50 element in the top-right corner, 20 px and 30 px in, on other screens.
    [InlineData("landscape letterboxes: scale 1, centred horizontally", 3000f, 1920f, CanvasFit.Letterbox, 1f, 1920f, 1840f, 100f, 50f)]
    [InlineData("twice the reference", 2160f, 3840f, CanvasFit.Letterbox, 2f, 1920f, 3680f, 200f, 100f)]
    [InlineData("taller phone: bars above and below", 1080f, 2400f, CanvasFit.Letterbox, 1f, 960f, 2080f, 100f, 50f)]
    [InlineData("narrow: the width decides the scale", 540f, 1920f, CanvasFit.Letterbox, 0.5f, 480f, 1400f, 50f, 25f)]
    [InlineData("expand: corners reach the screen's", 3000f, 1920f, CanvasFit.Expand, 1f, 2880f, 1840f, 100f, 50f)]
    public void Other_screens_scale_by_the_smaller_ratio_and_centre_the_reference(string what, float sw, float sh, CanvasFit fit,
        float scale, float ex, float ey, float ew, float eh)
    {
        var f = new UiFixture(sw, sh);
        var canvas = f.Canvas(fit: fit);
        var r = Element(f, canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new(-20f, -30f), new(100f, 50f));
        f.Step();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Near(new ScreenRect(ex, ey, ew, eh), r.ScreenRect);
        Assert.True(r.IsLaidOut, what);
    }

    [Fact]
    public void Local_scale_scales_an_element_and_its_children_about_its_pivot()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var parent = Element(f, canvas.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200f, 200f));
        // The pivot is the centre, at (540, 960), so doubling the 200×200 element spreads it 200
        // to each side and its bottom-left corner lands on (340, 760).
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = Element(f, parent.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(50f, 50f));
        f.Step();

        Near(new ScreenRect(340f, 760f, 400f, 400f), parent.ScreenRect);
        // The parent's top-right corner is (740, 1160) and the child is 50 × 2 = 100 wide and
        // high, hence (640, 1060).
        Near(new ScreenRect(640f, 1060f, 100f, 100f), child.ScreenRect); // still in the parent's top-right corner
        // The child's own local scale was left alone; the 2 comes from its parent.
        Assert.Equal(new Vector2(2f), child.Scale);

        // Moving the child to a screen point goes through the parent's scale.
        Assert.True(child.SetScreenPosition(new Vector2(540f, 960f)));
        // ScreenPivot is read only after another step, when layout has placed the child at its new
        // position.
        f.Step();
        Assert.Equal(new Vector2(540f, 960f), child.ScreenPivot);
    }

    [Fact]
    public void A_vertical_list_stacks_active_children_from_the_top_and_fits_its_height()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var list = f.Box(canvas, 0f, 0f, 400f, 10f, "list");
        var group = list.GameObject.AddComponent<UiLayoutGroup>();
        // The first two numbers inset the sides and the last two the top and bottom, so items are
        // 400 - 10 - 10 = 380 wide.
        group.padding = new Vector4(10f, 10f, 20f, 20f);
        group.spacing = new Vector2(0f, 5f);
        // Replaces the list's own height of 10 with the height its items need.
        group.fitContent = true;
        // The items have a width of 0 because the group stretches them across the list; only their
        // heights count.
        var a = f.Box(list, 0f, 0f, 0f, 100f, "a");
        var b = f.Box(list, 0f, 0f, 0f, 50f, "b");
        f.Box(list, 0f, 0f, 0f, 70f, "hidden").GameObject.SetActive(false);
        var c = f.Box(list, 0f, 0f, 0f, 80f, "c");
        var free = f.Box(list, 5f, 5f, 10f, 10f, "free");
        free.ignoreLayout = true;
        f.Step();

        Near(new ScreenRect(0f, 0f, 400f, 280f), list.ScreenRect); // 20 + 100 + 5 + 50 + 5 + 80 + 20
        // Positions run down from the top: 280 - 20 leaves 260, so this item starts at 160. The
        // next one ends 5 lower, at 155, which shows that the hidden item takes neither height nor
        // spacing.
        Near(new ScreenRect(10f, 160f, 380f, 100f), a.ScreenRect);
        Near(new ScreenRect(10f, 105f, 380f, 50f), b.ScreenRect);
        Near(new ScreenRect(10f, 20f, 380f, 80f), c.ScreenRect);
        // Keeps its own position and size, and its height is not part of the 280.
        Near(new ScreenRect(5f, 5f, 10f, 10f), free.ScreenRect);
    }

    [Fact]
    public void A_grid_fits_as_many_columns_as_the_width_allows_and_grows_by_rows()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var grid = f.Box(canvas, 0f, 0f, 1000f, 0f, "grid");
        var group = grid.GameObject.AddComponent<UiLayoutGroup>();
        group.kind = UiLayoutKind.Grid;
        group.cellSize = new Vector2(200f, 150f);
        group.spacing = new Vector2(10f, 10f);
        group.fitContent = true;
        var cells = new List<UiRect>();
        // The cells' own 1×1 size is replaced by cellSize.
        for (var i = 0; i < 6; i++) cells.Add(f.Box(grid, 0f, 0f, 1f, 1f, $"cell{i}"));
        f.Step();

        // 1010 / 210 is 4.8, rounded down to 4 columns. Six cells then need two rows, and 150 + 10
        // + 150 = 310.
        Assert.Equal(310f, grid.ScreenRect.Height, 3); // 4 columns of (1000 + 10) / 210, so 2 rows
        // The fourth cell closes the top row at x = 3 × 210 = 630, one row and one gap above the
        // bottom. The fifth wraps to the left end of the lower row.
        Near(new ScreenRect(630f, 160f, 200f, 150f), cells[3].ScreenRect);
        Near(new ScreenRect(0f, 0f, 200f, 150f), cells[4].ScreenRect);
    }

    [Fact]
    public void Plain_objects_pass_their_parents_rectangle_through_and_inactive_ones_are_skipped()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        // Has no UiRect, so the element inside must resolve its anchors against the canvas: its
        // top-right corner is (1080, 1920) and its bottom-left (1070, 1910).
        var holder = f.World.CreateObject("holder", canvas.Transform);
        var inside = Element(f, holder.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(10f, 10f));
        var hidden = f.Box(canvas, 0f, 0f, 10f, 10f, "hidden");
        hidden.GameObject.SetActive(false);
        f.Step();

        Near(new ScreenRect(1070f, 1910f, 10f, 10f), inside.ScreenRect);
        Assert.False(hidden.IsLaidOut);
    }
}
