/*
 * Tests the draw list the interface produces: kinds, order, rectangles, colours and clips. A
 * typical test builds elements through UiFixture, runs a step so that layout is current, then
 * reads the list with Draw. Expected numbers are in screen pixels with y growing upward, and they
 * match the authored units only at scale 1. One test instead measures memory over many frames, and
 * a second class covers the rotation of icons.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiDrawTests
{
    [Fact]
    public void A_themed_button_draws_shadow_panel_and_outlined_text_scaled_to_the_screen()
    {
        var f = new UiFixture(2160f, 3840f); // scale 2
        var button = f.Button(f.Canvas(), 100f, 100f, 200f, 100f, "play");
        button.GetComponent<UiImage>()!.style = UiStyle.Primary;
        var label = f.Box(button, 0f, 0f, 200f, 100f, "label").GameObject.AddComponent<UiText>();
        label.Text = "PLAY";
        f.Step();

        var draws = f.Draw();
        Assert.Equal(3, draws.Count);
        var (shadow, panel, text) = (draws[0], draws[1], draws[2]);
        // The shadow comes first so that the panel covers it. It has the panel's size and sits 20
        // pixels lower, which is 10 units at scale 2.
        Assert.Equal((UiDrawKind.Rect, 200f, 180f, 400f, 200f), (shadow.Kind, shadow.X, shadow.Y, shadow.Width, shadow.Height));
        Assert.Equal(UiTheme.Shadow, shadow.Color);
        Assert.Equal((UiDrawKind.Rect, 200f, 200f, 400f, 200f), (panel.Kind, panel.X, panel.Y, panel.Width, panel.Height));
        Assert.Equal(UiTheme.Accent, panel.Color);
        Assert.Equal(UiTheme.CornerRadius * 2f, panel.Radius);
        Assert.Equal((UiTheme.Outline, UiTheme.OutlineWidth * 2f), (panel.OutlineColor, panel.Outline));
        Assert.Equal((UiDrawKind.Text, "PLAY", UiTheme.FontSize * 2f, TextAlign.Center), (text.Kind, text.Text, text.FontSize, text.Align));
        Assert.Equal((UiTheme.Outline, UiTheme.TextOutline * 2f), (text.OutlineColor, text.Outline));

        // A button that can't be used greys its own panel and also the label beneath it in the
        // hierarchy.
        button.interactable = false;
        f.Step();
        draws = f.Draw();
        Assert.Equal(UiTheme.Greyed(UiTheme.Accent), draws[1].Color);
        Assert.Equal(UiTheme.Greyed(UiTheme.Text), draws[2].Color);

        button.interactable = true;
        button.GameObject.AddComponent<UiGroup>().alpha = 0.5f;
        f.Step();
        // An upper bound rather than an equality, since a colour that is already translucent ends
        // below 0.5. The small tolerance absorbs float rounding.
        Assert.All(f.Draw(), d => Assert.True(d.Color.A <= 0.5f + 1e-5f, $"{d.Kind} alpha {d.Color.A}"));
    }

    /// <summary>
    /// A quarter of the 200×100 bar is 50 wide or 25 tall. Filling from the end moves the start: x
    /// = 100 + 200 - 50 = 250, or y = 100 + 100 - 25 = 175.
    /// </summary>
    [Theory]
    [InlineData(UiFill.Horizontal, false, 100f, 100f, 50f, 100f)]
    [InlineData(UiFill.Horizontal, true, 250f, 100f, 50f, 100f)]
    [InlineData(UiFill.Vertical, false, 100f, 100f, 200f, 25f)]
    [InlineData(UiFill.Vertical, true, 100f, 175f, 200f, 25f)]
    public void Linear_fills_draw_the_filled_share_of_the_rectangle(UiFill fill, bool fromEnd, float x, float y, float w, float h)
    {
        var f = new UiFixture();
        var bar = f.Image(f.Canvas(), 100f, 100f, 200f, 100f, "bar");
        bar.fill = fill;
        bar.fillFromEnd = fromEnd;
        bar.FillAmount = 0.25f;
        f.Step();
        var d = Assert.Single(f.Draw());
        Assert.Equal((UiDrawKind.Rect, x, y, w, h), (d.Kind, d.X, d.Y, d.Width, d.Height));
    }

    [Fact]
    public void Radial_fills_draw_rings_and_icons_keep_their_aspect()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var timer = f.Image(canvas, 0f, 0f, 100f, 100f, "timer");
        timer.fill = UiFill.Radial;
        timer.ringWidth = 12f;
        timer.fillAmount = 0.4f;
        var coin = f.Image(canvas, 200f, 0f, 100f, 60f, "coin");
        coin.sprite = "coin";
        coin.fill = UiFill.Horizontal;
        coin.fillAmount = float.NaN; // bad data shows as empty, never NaN
        var key = f.Image(canvas, 400f, 0f, 100f, 60f, "key");
        key.sprite = "key";
        key.fill = UiFill.Vertical;
        key.fillAmount = 0.5f;
        f.Step();

        var draws = f.Draw();
        var ring = draws[0];
        // A ring reuses the general fields: Radius carries the ring width and Fill the share,
        // while the rectangle keeps its full size.
        Assert.Equal((UiDrawKind.Ring, 0f, 0f, 100f, 12f, 0.4f), (ring.Kind, ring.X, ring.Y, ring.Width, ring.Radius, ring.Fill));
        // The coin with the NaN fill adds nothing, not even a clip pair, so the three entries
        // after the ring belong to the key.
        Assert.Equal(new[] { UiDrawKind.Ring, UiDrawKind.PushClip, UiDrawKind.Image, UiDrawKind.PopClip }, draws.Select(d => d.Kind));
        var clip = draws[1];
        var icon = draws[2];
        // The icon is fitted as a square of the shorter side, 60, and centred: x = 400 + (100 -
        // 60) / 2 = 420.
        Assert.Equal(("key", 420f, 0f, 60f, 60f), (icon.Sprite, icon.X, icon.Y, icon.Width, icon.Height));
        // A partly filled icon is cut by a clip instead of being squeezed. The clip is half of the
        // fitted 60×60 square, not half of the 100×60 element.
        Assert.Equal((420f, 0f, 60f, 30f), (clip.X, clip.Y, clip.Width, clip.Height));
    }

    [Fact]
    public void Scroll_content_is_clipped_to_the_viewport_and_rows_out_of_view_are_not_drawn()
    {
        var f = new UiFixture();
        var viewport = f.Image(f.Canvas(), 100f, 100f, 300f, 400f, "viewport");
        viewport.GameObject.AddComponent<UiScrollArea>();
        var content = f.Box(viewport, 0f, 0f, 300f, 1200f, "content");
        viewport.GetComponent<UiScrollArea>()!.content = content;
        // Row 2 starts at 400, exactly the viewport's height, so it only touches the edge and
        // counts as out of view.
        for (var i = 0; i < 6; i++) f.Image(content, 0f, i * 200f, 300f, 190f, $"row{i}");
        f.Step();

        var kinds = f.Draw().Select(d => d.Kind).ToArray();
        // The viewport, then the clip, the two rows that show (0 and 1; content starts at the viewport's bottom), the end of the clip.
        Assert.Equal(new[] { UiDrawKind.Rect, UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.Rect, UiDrawKind.PopClip }, kinds);
        var push = f.Draw()[1];
        Assert.Equal((100f, 100f, 300f, 400f), (push.X, push.Y, push.Width, push.Height));
    }

    [Fact]
    public void Steady_frames_with_pointer_work_allocate_nothing()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var viewport = f.Image(canvas, 0f, 0f, 1080f, 1400f, "viewport");
        var scroll = viewport.GameObject.AddComponent<UiScrollArea>();
        var content = f.Box(viewport, 0f, 0f, 1080f, 0f, "content");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        var list = content.GameObject.AddComponent<UiLayoutGroup>();
        list.kind = UiLayoutKind.Grid;
        list.cellSize = new Vector2(250f, 300f);
        list.fitContent = true;
        scroll.content = content;
        var labels = new List<UiText>();
        for (var i = 0; i < 40; i++)
        {
            var (button, _) = f.CountingButton(content, 0f, 0f, 1f, 1f, $"card{i}");
            button.GetComponent<UiImage>()!.style = UiStyle.Card;
            var icon = f.Image(button, 20f, 100f, 120f, 120f, "icon");
            icon.sprite = "card";
            var label = f.Box(button, 0f, 0f, 200f, 80f, "label").GameObject.AddComponent<UiText>();
            labels.Add(label);
        }
        var hud = f.Canvas(sortOrder: 5, name: "hud");
        var coins = f.Box(hud, 700f, 1800f, 300f, 100f, "coins").GameObject.AddComponent<UiText>();
        coins.format = "{0}";

        // One frame of a 40-frame cycle: press at 0, drag up 8 pixels a frame, release at 20, move
        // without pressing, tap at 30. This way scrolling, hovering and clicking all run inside
        // the measured stretch.
        void Frame(int i)
        {
            switch (i % 40)
            {
                case 0: f.Input.Press(new Vector2(500f, 700f)); break;
                case 20: f.Input.Release(); break;
                case 30: f.Input.Tap(new Vector2(100f, 1300f)); break;
                default: f.Input.Pointer = new Vector2(500f, 700f + (i % 40) * 8f); break;
            }
            // Both SetValue calls repeat a number already shown once the warm-up is over, so the
            // text must not be formatted into a new string each time.
            coins.SetValue(1250);
            labels[i % labels.Count].SetValue(7);
            f.World.Step(UiFixture.Frame);
            f.World.GetSystem<RenderSystem>().CollectUi();
        }

        // Warm-up: 400 frames are ten full cycles and reach each of the 40 labels ten times, so
        // one-time costs such as growing buffers fall before the measurement.
        for (var i = 0; i < 400; i++) Frame(i);
        // The counter covers the current thread only, so tests running in parallel on other
        // threads don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 400; i++) Frame(i);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class UiIconRotationTests
{
    /// <summary>
    /// The drawn angle is expected within half a turn either way, so 200 comes back as 200 - 360 =
    /// -160.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-30f, -30f)]
    [InlineData(200f, -160f)]
    public void An_icon_turns_with_its_transform_about_the_screen_normal(float degrees, float drawn)
    {
        var f = new UiFixture();
        var icon = f.Image(f.Canvas(), 100f, 100f, 80f, 80f, "arrow");
        icon.sprite = "arrow";
        icon.Transform.LocalRotation = MathEx.Euler(0f, 0f, degrees);
        // A plain panel with the same rotation is the counterpart: its rectangle has to be drawn
        // unturned.
        var shape = f.Image(f.Canvas(), 300f, 100f, 80f, 80f, "panel");
        shape.Transform.LocalRotation = MathEx.Euler(0f, 0f, degrees);
        f.Step();
        var draws = f.Draw();
        Assert.Equal(drawn, draws.Single(d => d.Kind == UiDrawKind.Image).Rotation, 3);
        Assert.All(draws.Where(d => d.Kind != UiDrawKind.Image), d => Assert.Equal(0f, d.Rotation));
    }
}
