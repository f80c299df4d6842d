/*
 * Tests moving the focus and pressing controls with a gamepad or the keyboard. Most tests build
 * the same screen with Menu, send one button or key per frame through Pad or Press, then look at
 * click counters, the slider or the focused control. The HUD button lies behind a full-screen
 * panel, so its counter shows whether input leaked through to what is covered.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The gamepad on the interface: A, the arrows and sliders, and which controls it can reach.</summary>
public class UiGamepadTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no focus or input carries over
    /// between tests.
    /// </summary>
    readonly UiFixture f = new();

    /// <summary>
    /// The tap is queued first and the step then handles it, so the result can be checked as soon
    /// as this returns.
    /// </summary>
    void Pad(GamepadButton button)
    {
        f.Input.TapButton(button);
        f.Step();
    }

    /// <summary>A screen with a HUD button, and over it a dimmed panel with two buttons stacked and a slider.</summary>
    (StrongBox<int> Hud, StrongBox<int> Top, StrongBox<int> Bottom, UiSlider Slider, UiRect Panel) Menu()
    {
        var canvas = f.Canvas();
        var (_, hud) = f.CountingButton(canvas, 900f, 1700f, 120f, 120f, "hud");
        var panel = f.Image(canvas, 0f, 0f, 1080f, 1920f, "dim");
        var (_, top) = f.CountingButton(panel, 290f, 1100f, 500f, 150f, "top");
        var (_, bottom) = f.CountingButton(panel, 290f, 800f, 500f, 150f, "bottom");
        var slider = f.Box(panel, 290f, 500f, 500f, 100f, "slider").GameObject.AddComponent<UiSlider>();
        f.Image(slider, 0f, 0f, 500f, 100f, "track");
        slider.maxValue = 100f;
        slider.wholeNumbers = true;
        // Set without notifying, so a test's list of changes holds only what the pad did.
        slider.SetValueWithoutNotify(50f);
        f.Step();
        return (hud, top, bottom, slider, panel.Rect);
    }

    [Fact]
    public void A_with_nothing_focused_presses_the_first_button_of_the_panel_on_top_not_the_one_behind_it()
    {
        var (hud, top, bottom, _, _) = Menu();
        Pad(GamepadButton.A);
        Assert.Equal((0, 1, 0), (hud.Value, top.Value, bottom.Value));
        Assert.False(f.Ui.FocusShown); // pressing shows no ring; moving the focus does
    }

    /// <summary>
    /// The banner has the higher order but spans only x 800 to 1060 and y 20 to 140, away from the
    /// centre at (540, 960), so the menu keeps the pad.
    /// </summary>
    [Fact]
    public void A_strip_on_a_higher_canvas_does_not_take_the_pad_from_the_menu_under_the_screen_centre()
    {
        var (_, top, _, _, _) = Menu();
        var banner = f.Canvas(sortOrder: 40, name: "banner");
        var (_, ad) = f.CountingButton(banner, 800f, 20f, 260f, 120f, "ad");
        f.Step();
        Pad(GamepadButton.A);
        // After the press with nothing focused, the first arrow lands on the top button and does
        // not skip on to the bottom one.
        Pad(GamepadButton.Down);
        Assert.Equal((1, 0), (top.Value, ad.Value));
        Assert.Equal("top", f.Ui.Focused?.GameObject.Name);
    }

    [Fact]
    public void The_arrows_move_the_focus_and_A_presses_the_focused_button()
    {
        var (hud, top, bottom, _, _) = Menu();
        Pad(GamepadButton.Down);            // the first control takes the focus
        Assert.Equal("top", f.Ui.Focused?.GameObject.Name);
        Pad(GamepadButton.Down);
        Assert.Equal("bottom", f.Ui.Focused?.GameObject.Name);
        Assert.True(f.Ui.FocusShown);
        Pad(GamepadButton.A);
        Assert.Equal((0, 0, 1), (hud.Value, top.Value, bottom.Value));
        Pad(GamepadButton.Up);
        Pad(GamepadButton.Up);              // nothing above the top button: the focus stays
        Assert.Equal("top", f.Ui.Focused?.GameObject.Name);
    }

    [Theory]
    [InlineData(Engine.Key.Enter)]
    [InlineData(Engine.Key.Space)]
    public void The_keyboard_arrows_move_the_same_focus_and_enter_or_space_press_it(Key key)
    {
        var (hud, top, bottom, slider, _) = Menu();
        Press(Engine.Key.Down);
        Press(Engine.Key.Down);
        Assert.Equal("bottom", f.Ui.Focused?.GameObject.Name);
        Press(key);
        Assert.Equal((0, 0, 1), (hud.Value, top.Value, bottom.Value));
        // The slider is the third control down. Right then adds a twentieth of its range: 50 + 100
        // / 20 = 55.
        Press(Engine.Key.Down);
        Press(Engine.Key.Right);
        Assert.Equal(55f, slider.Value);
        f.Ui.GamepadNavigation = false; // a flight steers with the arrows
        Press(Engine.Key.Up);
        Press(key);
        Assert.Equal((0, 0, 1), (hud.Value, top.Value, bottom.Value));
        // Turning navigation off stops the keyboard as well as the pad, and it clears the focus
        // the arrows had set.
        Assert.Null(f.Ui.Focused);
    }

    void Press(Key key)
    {
        f.Input.TapKey(key);
        f.Step();
    }

    [Fact]
    public void Left_and_right_step_a_focused_slider_by_a_twentieth_within_its_range()
    {
        var (_, _, _, slider, _) = Menu();
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        Pad(GamepadButton.Down);
        Pad(GamepadButton.Down);
        Pad(GamepadButton.Down);
        Assert.Same(slider.Rect, f.Ui.Focused);
        Pad(GamepadButton.Right);
        Pad(GamepadButton.Left);
        Pad(GamepadButton.Left);
        // The value is 45 here, so nine steps reach 0 and the other eleven push against the end,
        // where the slider must neither go below its minimum nor give up the focus.
        for (var i = 0; i < 20; i++) Pad(GamepadButton.Left);
        Assert.Equal(0f, slider.Value);
        Assert.Equal([55f, 50f, 45f, 40f], changes.Take(4));
        Assert.Equal(slider.Rect, f.Ui.Focused); // the slider kept the focus
    }

    [Fact]
    public void The_focus_ring_is_drawn_around_the_focused_control_and_goes_when_the_mouse_presses()
    {
        Menu();
        Pad(GamepadButton.Down);
        var ring = Ring();
        Assert.NotNull(ring);
        var top = f.Ui.Focused!.ScreenRect;
        Assert.True(ring!.Value.X < top.X && ring.Value.X + ring.Value.Width > top.X + top.Width);
        // This point is on the dim panel, away from the controls, so the mouse press itself hides
        // the ring.
        f.Tap(new Vector2(10f, 10f));
        Assert.Null(Ring());
    }

    /// <summary>
    /// Finds the ring by its look, a rectangle with a fully transparent fill and the focus colour
    /// as outline, and gives null when none is drawn.
    /// </summary>
    UiDraw? Ring()
    {
        foreach (var d in f.Draw())
            if (d.Kind == UiDrawKind.Rect && d.Color.A == 0f && d.OutlineColor.Equals(UiTheme.FocusRing)) return d;
        return null;
    }

    [Fact]
    public void With_navigation_off_the_pad_presses_nothing_and_drops_the_focus()
    {
        var (hud, top, bottom, _, _) = Menu();
        Pad(GamepadButton.Down);
        f.Ui.GamepadNavigation = false;
        Pad(GamepadButton.A);
        Assert.Equal((0, 0, 0), (hud.Value, top.Value, bottom.Value));
        Assert.Null(f.Ui.Focused);
    }

    [Fact]
    public void A_panel_that_closes_hands_the_pad_to_what_lies_beneath()
    {
        var (hud, top, _, _, panel) = Menu();
        Pad(GamepadButton.Down);
        // The focused button goes away with its panel. The step lets the interface notice before A
        // is pressed, which then has to reach the HUD button.
        panel.GameObject.SetActive(false);
        f.Step();
        Pad(GamepadButton.A);
        Assert.Equal((1, 0), (hud.Value, top.Value));
    }
}
