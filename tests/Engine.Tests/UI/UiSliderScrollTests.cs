using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiSliderScrollTests
{
    /// <summary>A 400-pixel track at (100, 100) with a fill child stretched over its height.</summary>
    static (UiSlider Slider, UiRect Fill) Slider(UiFixture f, float min = 0f, float max = 1f)
    {
        var canvas = f.Canvas();
        var track = f.Image(canvas, 100f, 100f, 400f, 40f, "track");
        var fill = f.Image(track, 0f, 0f, 0f, 0f, "fill").Rect;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        fill.sizeDelta = Vector2.Zero;
        var slider = track.GameObject.AddComponent<UiSlider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.fillRect = fill;
        return (slider, fill);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_clamps_at_the_ends_and_stretches_the_fill()
    {
        var f = new UiFixture();
        var (slider, fill) = Slider(f);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        f.Step();

        f.Press(new Vector2(200f, 120f));
        Assert.Equal(0.25f, slider.Value, 3);
        f.MoveTo(new Vector2(420f, 300f)); // off the track vertically: still follows along x
        Assert.Equal(0.8f, slider.Value, 3);
        f.MoveTo(new Vector2(900f, 120f));
        Assert.Equal(1f, slider.Value);
        f.Release();
        f.MoveTo(new Vector2(100f, 120f)); // released: no more changes
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new[] { 0.25f, 0.8f, 1f }, changes.Select(c => MathF.Round(c, 3)));
        Assert.Equal(400f, fill.ScreenRect.Width, 2);

        slider.Value = 0.5f;
        f.Step();
        Assert.Equal(200f, fill.ScreenRect.Width, 2);
    }

    [Fact]
    public void A_non_interactable_slider_is_a_progress_bar_that_ignores_the_pointer()
    {
        var f = new UiFixture();
        var (slider, _) = Slider(f);
        slider.interactable = false;
        foreach (var image in slider.GameObject.GetComponentsInChildren<UiImage>()) image.raycastTarget = false;
        slider.Value = 0.3f;
        f.Step();
        f.Tap(new Vector2(400f, 120f));
        Assert.Equal(0.3f, slider.Value, 3);
        Assert.False(f.World.Input.PointerOverUi); // a HUD bar must not swallow joystick touches
    }

    [Theory]
    [InlineData(0f, 10f, true, 0.33f, 3f)]
    [InlineData(0f, 10f, false, 0.33f, 3.3f)]
    [InlineData(5f, 5f, false, 0.9f, 5f)] // empty range: the value is the bound, the bar shows empty
    public void Values_snap_and_clamp_and_an_empty_range_never_gives_NaN(float min, float max, bool whole, float at, float expected)
    {
        var f = new UiFixture();
        var (slider, _) = Slider(f, min, max);
        slider.wholeNumbers = whole;
        slider.NormalizedValue = at;
        Assert.Equal(expected, slider.Value, 3);
        Assert.False(float.IsNaN(slider.NormalizedValue));
        slider.Value = float.NaN;
        Assert.Equal(min, slider.Value);
    }

    /// <summary>A 400-pixel-tall viewport at (100, 100) whose content is a child anchored to its top.</summary>
    static (UiScrollArea Scroll, UiRect Content) Scroll(UiFixture f, float contentHeight)
    {
        var canvas = f.Canvas();
        var viewport = f.Image(canvas, 100f, 100f, 300f, 400f, "viewport");
        var content = f.Box(viewport, 0f, 0f, 0f, contentHeight, "content");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        var scroll = viewport.GameObject.AddComponent<UiScrollArea>();
        scroll.content = content;
        scroll.inertia = false;
        return (scroll, content);
    }

    [Fact]
    public void Scrolling_stops_at_both_ends_of_the_content()
    {
        var f = new UiFixture();
        var (_, content) = Scroll(f, 1000f);
        f.Step();
        var top = content.ScreenRect.YMax;
        Assert.Equal(500f, top);

        f.Drag(new Vector2(250f, 300f), new Vector2(250f, 100f)); // pull down at the top: nothing to show above
        f.Step();
        Assert.Equal(500f, content.ScreenRect.YMax);

        f.Drag(new Vector2(250f, 150f), new Vector2(250f, 450f)); // push up by 300
        f.Step();
        Assert.Equal(800f, content.ScreenRect.YMax, 2);

        f.Drag(new Vector2(250f, 110f), new Vector2(250f, 490f)); // far past the bottom: the content's end meets the viewport's
        f.Drag(new Vector2(250f, 110f), new Vector2(250f, 490f));
        f.Step();
        Assert.Equal(100f, content.ScreenRect.Y, 2);
    }

    [Fact]
    public void Content_smaller_than_the_viewport_stays_at_the_top_even_when_it_shrinks_after_scrolling()
    {
        var f = new UiFixture();
        var (_, content) = Scroll(f, 1000f);
        f.Step();
        f.Drag(new Vector2(250f, 150f), new Vector2(250f, 450f));
        content.sizeDelta = new Vector2(0f, 200f); // items removed
        f.Step(2);
        Assert.Equal(500f, content.ScreenRect.YMax, 2);
        f.Drag(new Vector2(250f, 150f), new Vector2(250f, 450f));
        f.Step();
        Assert.Equal(500f, content.ScreenRect.YMax, 2);
    }

    [Fact]
    public void A_flick_glides_on_in_real_time_while_paused_and_stops_at_the_end()
    {
        var f = new UiFixture();
        var (scroll, content) = Scroll(f, 2000f);
        scroll.inertia = true;
        f.World.Pause.Hold("menu");
        f.Step();
        f.Drag(new Vector2(250f, 150f), new Vector2(250f, 350f), steps: 2); // 100 px per frame
        var afterRelease = content.ScreenRect.YMax;
        f.Step(2); // one frame to glide, one to lay the glide out
        Assert.True(content.ScreenRect.YMax > afterRelease + 10f, "keeps moving after release");
        Assert.True(scroll.Velocity.Y > 0f);
        f.Step(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.True(content.ScreenRect.Y <= 100.01f);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_list_scrolls_the_list_and_does_not_click()
    {
        var f = new UiFixture();
        var (_, content) = Scroll(f, 1000f);
        var (button, clicks) = f.CountingButton(content, 0f, 800f, 300f, 200f, "row");
        f.Step();
        f.Drag(new Vector2(250f, 450f), new Vector2(250f, 300f)); // pulling down at the top moves nothing
        Assert.Equal(0, clicks.Value);
        f.Drag(new Vector2(250f, 300f), new Vector2(250f, 450f));
        Assert.Equal(0, clicks.Value);
        f.Step();
        Assert.Equal(650f, content.ScreenRect.YMax, 2);
        f.Tap(new Vector2(250f, 300f)); // the row moved up with the content: its old place is empty now
        Assert.Equal(0, clicks.Value);
        f.Tap(new Vector2(250f, 475f)); // its visible part, just below the viewport's top edge
        Assert.Equal(1, clicks.Value);
        f.Tap(new Vector2(250f, 550f)); // its part above the viewport is clipped away
        Assert.Equal(1, clicks.Value);
        Assert.False(button.IsPressed);
    }
}
