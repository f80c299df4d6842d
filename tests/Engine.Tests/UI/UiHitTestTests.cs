/*
 * Checks which element Raycast returns for a screen point when several overlap. Each test builds
 * overlapping images, steps the world so that layout and order are up to date, and compares the
 * hit with the expected UiRect. The cases cover order within a canvas, order between canvases,
 * settings that let a press through, and clipping. Changes made after the first step are followed
 * by another step before the next raycast.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiHitTestTests
{
    /// <summary>
    /// Lies inside the 300×300 images at the origin and also inside the 100×100 ones placed at
    /// (100, 100).
    /// </summary>
    static readonly Vector2 Point = new(150f, 150f);

    [Fact]
    public void The_last_drawn_element_wins_within_a_canvas_children_over_parents_later_siblings_over_earlier()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var back = f.Image(canvas, 0f, 0f, 300f, 300f, "back");
        var front = f.Image(canvas, 100f, 100f, 100f, 100f, "front");
        f.Step();
        Assert.Same(front.Rect, f.Ui.Raycast(Point));

        var child = f.Image(back, 50f, 50f, 60f, 60f, "child of back"); // drawn before 'front', which overlaps it
        f.Step();
        // The child spans 50 to 110 on both axes and 'front' starts at 100, so this point is in
        // both. 'front' wins because it is a later sibling of the child's parent.
        Assert.Same(front.Rect, f.Ui.Raycast(new Vector2(105f, 105f)));
        Assert.Same(child.Rect, f.Ui.Raycast(new Vector2(60f, 60f)));
        Assert.Same(back.Rect, f.Ui.Raycast(new Vector2(20f, 20f)));
        Assert.Null(f.Ui.Raycast(new Vector2(500f, 500f)));

        back.Transform.SetAsLastSibling(); // brought to the front, its child with it
        f.Step();
        // The child ends at 110 and does not reach this point, so the hit is 'back' itself, now
        // above 'front'.
        Assert.Same(back.Rect, f.Ui.Raycast(Point));
        Assert.Same(child.Rect, f.Ui.Raycast(new Vector2(60f, 60f)));
    }

    [Fact]
    public void Higher_sort_order_wins_whatever_the_enabling_order_and_equal_orders_stack_by_enabling()
    {
        var f = new UiFixture();
        // Enabled before the bottom canvas on purpose: if enabling order decided, the bottom one
        // would win.
        var top = f.Canvas(sortOrder: 10, name: "top");
        var bottom = f.Canvas(sortOrder: 0, name: "bottom");
        var onTop = f.Image(top, 0f, 0f, 300f, 300f);
        f.Image(bottom, 0f, 0f, 300f, 300f);
        var later = f.Canvas(sortOrder: 10, name: "later");
        var onLater = f.Image(later, 0f, 0f, 300f, 300f);
        f.Step();
        Assert.Same(onLater.Rect, f.Ui.Raycast(Point));

        later.Enabled = false;
        f.Step();
        Assert.Same(onTop.Rect, f.Ui.Raycast(Point));

        top.sortOrder = -5; // sort orders may change at run time
        f.Step();
        // With 'later' disabled and this canvas at -5, the canvas at 0 is now above it.
        Assert.NotSame(onTop.Rect, f.Ui.Raycast(Point));
    }

    /// <summary>
    /// Each row switches off just one of the three settings, so a failure points to that setting.
    /// </summary>
    [Theory]
    [InlineData("raycast target off", false, true, true)]
    [InlineData("group lets raycasts through", true, false, true)]
    [InlineData("object inactive", true, true, false)]
    public void Presses_pass_through_to_what_is_behind(string what, bool raycastTarget, bool groupBlocks, bool active)
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var behind = f.Image(canvas, 0f, 0f, 300f, 300f, "behind");
        var panel = f.Image(canvas, 0f, 0f, 300f, 300f, "panel");
        var inner = f.Image(panel, 100f, 100f, 100f, 100f, "inner");
        // The flag is set on both images, whereas the group and the active state are set on the
        // panel alone and have to cover 'inner' too, since the point lies inside it.
        panel.raycastTarget = raycastTarget;
        inner.raycastTarget = raycastTarget;
        panel.GameObject.AddComponent<UiGroup>().blocksRaycasts = groupBlocks;
        panel.GameObject.SetActive(active);
        f.Step();
        // Compares inside Assert.True so that the failure message can carry the name of the case.
        Assert.True(f.Ui.Raycast(Point) == behind.Rect, what);
    }

    [Fact]
    public void A_faded_out_group_still_blocks_until_it_stops_blocking()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var behind = f.Image(canvas, 0f, 0f, 300f, 300f, "behind");
        var panel = f.Image(canvas, 0f, 0f, 300f, 300f, "panel");
        var group = panel.GameObject.AddComponent<UiGroup>();
        group.alpha = 0f;
        f.Step();
        Assert.Same(panel.Rect, f.Ui.Raycast(Point));
        Assert.Single(f.Draw()); // only 'behind' is drawn
        group.blocksRaycasts = false;
        f.Step();
        Assert.Same(behind.Rect, f.Ui.Raycast(Point));
    }

    [Fact]
    public void Clipped_children_are_hit_only_inside_the_clip()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var viewport = f.Box(canvas, 0f, 0f, 200f, 200f, "viewport");
        viewport.clipChildren = true;
        var item = f.Image(viewport, 0f, 150f, 200f, 100f, "item"); // sticks out of the top by 50
        f.Step();
        // The item spans y 150 to 250 and the clip ends at 200. The point at 175 is in both; the
        // one at 225 is in the item but outside the clip.
        Assert.Same(item.Rect, f.Ui.Raycast(new Vector2(100f, 175f)));
        Assert.Null(f.Ui.Raycast(new Vector2(100f, 225f)));
    }

    [Fact]
    public void A_nested_canvas_with_its_own_sort_order_is_hit_above_a_canvas_drawn_over_its_parent()
    {
        var f = new UiFixture();
        var low = f.Canvas(sortOrder: 0, name: "low");
        var middle = f.Canvas(sortOrder: 5, name: "middle");
        var middleImage = f.Image(middle, 0f, 0f, 300f, 300f, "middle image");
        var card = f.Image(low, 0f, 0f, 300f, 300f, "card");
        // The canvas sits on the card's own object, so the card sorts by this canvas at 10 and not
        // by its parent at 0, which would put it under the middle canvas at 5.
        var cardCanvas = card.GameObject.AddComponent<Canvas>();
        cardCanvas.overrideSorting = true;
        cardCanvas.sortOrder = 10;
        f.Step();
        Assert.Same(cardCanvas, card.Rect.Canvas);
        Assert.Same(card.Rect, f.Ui.Raycast(Point));

        // Still above its parent at 0 but now below the middle canvas at 5, so the middle image
        // takes the hit.
        cardCanvas.sortOrder = 1;
        f.Step();
        Assert.Same(middleImage.Rect, f.Ui.Raycast(Point));
    }
}
