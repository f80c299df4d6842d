/*
 * Tests dragging a card onto drop slots with simulated pointer input. Each test builds a Board,
 * whose listeners write begin, drop and end events to one shared Log, so a single comparison
 * checks both which events fired and their order. Clicks is counted apart, because the card is
 * also a button and a gesture must end as either a tap or a drag.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiDragDropTests
{
    /// <summary>A card at the bottom (a draggable button) and two slots above it.</summary>
    sealed class Board
    {
        public readonly UiFixture F = new();
        public readonly UiDraggable Card;
        public readonly UiDropTarget Slot0, Slot1;
        public readonly List<string> Log = new();
        public int Clicks;

        public Board(bool cardFollows = false)
        {
            var canvas = F.Canvas();
            Slot0 = F.Image(canvas, 100f, 1000f, 200f, 200f, "slot0").GameObject.AddComponent<UiDropTarget>();
            Slot1 = F.Image(canvas, 400f, 1000f, 200f, 200f, "slot1").GameObject.AddComponent<UiDropTarget>();
            var button = F.Button(canvas, 100f, 100f, 200f, 300f, "card");
            button.OnClick.AddListener(() => Clicks++);
            // The icon covers 120 to 280 on both axes, so the presses at (200, 200) fall on this
            // child and the drag has to be found on its parent.
            F.Image(button, 20f, 20f, 160f, 160f, "icon").sprite = "plane";
            Card = button.GameObject.AddComponent<UiDraggable>();
            Card.moveWithPointer = cardFollows;
            Card.OnBeginDrag.AddListener(_ => Log.Add("begin"));
            Card.OnEndDrag.AddListener(e => Log.Add("end:" + (e.DropTarget?.Name ?? "none")));
            Slot0.OnDrop.AddListener(d => Log.Add("drop0:" + d.Name));
            Slot1.OnDrop.AddListener(d => Log.Add("drop1:" + d.Name));
            F.Step();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the card under the pointer must not hide the slot
    public void Releasing_over_a_slot_drops_on_it_before_the_drag_ends(bool cardFollows)
    {
        var b = new Board(cardFollows);
        b.F.Press(new Vector2(200f, 200f));
        // Far enough to begin the drag, yet below both slots, which start at y 1000.
        b.F.MoveTo(new Vector2(300f, 600f));
        Assert.True(b.Card.IsDragging);
        b.F.MoveTo(new Vector2(500f, 1100f));
        Assert.True(b.Slot1.IsHovered);
        Assert.Same(b.Slot1, b.Card.HoveredTarget);
        b.F.Release();

        Assert.Equal(new[] { "begin", "drop1:card", "end:slot1" }, b.Log);
        Assert.Equal(0, b.Clicks);
        Assert.False(b.Slot1.IsHovered);
        Assert.False(b.Card.IsDragging);
        // The offset is counted from the press point, (200, 200) to (500, 1100), so the distance
        // covered before the drag began is not lost.
        if (cardFollows) Assert.Equal(new Vector2(400f, 1000f), b.Card.Rect.ScreenPivot); // moved with the pointer by (300, 900)
    }

    [Fact]
    public void Releasing_elsewhere_or_on_a_closed_slot_ends_the_drag_without_a_drop()
    {
        var b = new Board();
        b.F.Drag(new Vector2(200f, 200f), new Vector2(800f, 600f));
        b.Slot0.interactable = false;
        // This ends at the centre of Slot0, so only the closed slot explains the missing drop.
        b.F.Drag(new Vector2(200f, 200f), new Vector2(200f, 1100f));
        Assert.Equal(new[] { "begin", "end:none", "begin", "end:none" }, b.Log);
    }

    [Fact]
    public void A_short_move_stays_a_tap_on_the_card()
    {
        var b = new Board();
        b.F.Drag(new Vector2(200f, 200f), new Vector2(205f, 205f)); // under the drag threshold
        Assert.Empty(b.Log);
        Assert.Equal(1, b.Clicks);
    }

    [Fact]
    public void A_card_destroyed_during_its_drag_ends_quietly()
    {
        var b = new Board();
        b.F.Press(new Vector2(200f, 200f));
        b.F.MoveTo(new Vector2(300f, 600f));
        // The pointer still goes on to Slot0 and releases there, yet neither a drop nor an end
        // event may follow from the destroyed card.
        b.F.World.Destroy(b.Card.GameObject);
        b.F.MoveTo(new Vector2(200f, 1100f));
        b.F.Release();
        Assert.Equal(new[] { "begin" }, b.Log);
        Assert.False(b.F.Ui.IsPressing);
    }
}
