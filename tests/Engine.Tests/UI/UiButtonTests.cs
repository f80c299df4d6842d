/*
 * Drives buttons with scripted pointer input and checks what counts as a click, who is told about
 * it and when the UI claims the pointer from the game world. Each test builds its interface
 * through a UiFixture and steps once so that layout exists before any pointer position is tested.
 * Gestures then go through the fixture's pointer helpers, and the results are read from click
 * counters, listener logs, button state or draw output. Most buttons share one rectangle, which
 * the static points below are chosen to hit or miss.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiButtonTests
{
    /// <summary>
    /// The usual button starts at (100, 100) and is 100 by 100, so it covers 100 to 200 on both
    /// axes: the first point is its centre, the second is near a corner and the third is well clear
    /// of it.
    /// </summary>
    static readonly Vector2 Inside = new(150f, 150f);
    static readonly Vector2 InsideToo = new(190f, 110f);
    static readonly Vector2 Outside = new(600f, 600f);

    public enum Gesture { TapInOneFrame, PressAndReleaseLater, SlideWithinAndRelease, PressInsideReleaseOutside, PressOutsideReleaseInside, LeaveAndComeBack }

    /// <summary>
    /// What matters is where the press begins and where the release happens, not the path between.
    /// Leaving and coming back therefore still gives one click, while a press that began outside
    /// gives none even if it is released on the button.
    /// </summary>
    [Theory]
    [InlineData(Gesture.TapInOneFrame, 1)]
    [InlineData(Gesture.PressAndReleaseLater, 1)]
    [InlineData(Gesture.SlideWithinAndRelease, 1)]
    [InlineData(Gesture.PressInsideReleaseOutside, 0)]
    [InlineData(Gesture.PressOutsideReleaseInside, 0)]
    [InlineData(Gesture.LeaveAndComeBack, 1)]
    public void A_click_needs_the_press_and_the_release_on_the_button(Gesture gesture, int clicks)
    {
        var f = new UiFixture();
        var (button, count) = f.CountingButton(f.Canvas(), 100f, 100f, 100f, 100f);
        f.Step();
        switch (gesture)
        {
            case Gesture.TapInOneFrame:
                f.Tap(Inside);
                break;
            case Gesture.PressAndReleaseLater:
                f.Press(Inside);
                f.Step(3);
                f.Release();
                break;
            case Gesture.SlideWithinAndRelease:
                f.Press(Inside);
                f.MoveTo(InsideToo);
                f.Release();
                break;
            case Gesture.PressInsideReleaseOutside:
                f.Press(Inside);
                f.MoveTo(Outside);
                Assert.False(button.IsPressed); // the pressed look follows the pointer
                f.Release();
                break;
            case Gesture.PressOutsideReleaseInside:
                f.Press(Outside);
                f.MoveTo(Inside);
                f.Release();
                break;
            case Gesture.LeaveAndComeBack:
                f.Press(Inside);
                f.MoveTo(Outside);
                f.MoveTo(Inside);
                Assert.True(button.IsPressed);
                f.Release();
                break;
        }
        Assert.Equal(clicks, count.Value);
        // Holds for every gesture: once the pointer is released, no pressed state may linger,
        // whether or not a click was counted.
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// The two rows disable the button by different routes, its own flag or the flag of a UiGroup
    /// on its parent panel, and expect the same outcome. A disabled button still claims the
    /// pointer; otherwise a tap on it would fall through to the game.
    /// </summary>
    [Theory]
    [InlineData("button not interactable", false, true)]
    [InlineData("group not interactable", true, false)]
    public void An_unusable_button_ignores_presses_but_still_keeps_them_off_the_world(string what, bool buttonInteractable, bool groupInteractable)
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = f.Box(canvas, 0f, 0f, 500f, 500f, "panel");
        panel.GameObject.AddComponent<UiGroup>().interactable = groupInteractable;
        var (button, count) = f.CountingButton(panel, 100f, 100f, 100f, 100f);
        button.interactable = buttonInteractable;
        var downs = 0;
        button.OnDown.AddListener(() => downs++);
        f.Step();

        // This tap goes straight to the scripted input, so the step after it is what lets the UI
        // process it.
        f.Input.Tap(Inside);
        f.Step();
        Assert.Equal(0, count.Value);
        Assert.Equal(0, downs);
        Assert.False(button.Click(), what); // code clicks obey the same rule
        Assert.True(f.World.Input.PointerOverUi, what);
        Assert.Equal(0, count.Value);
        // The button has no style set, so its rectangle is drawn in white passed through Greyed.
        Assert.Contains(f.Draw(), d => d.Kind == Engine.Rendering.UiDrawKind.Rect && d.Color == UiTheme.Greyed(Color.White));
    }

    [Fact]
    public void PointerOverUi_holds_through_a_press_that_began_on_a_button_and_never_for_other_presses()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        f.Button(canvas, 100f, 100f, 100f, 100f);
        var label = f.Box(canvas, 400f, 400f, 200f, 100f, "label").GameObject.AddComponent<UiText>();
        label.Text = "AREA 4";
        f.Step();

        // Samples four moments: the press, the drag off the button, the release and the frame
        // after it. The claim must last through the release frame, or the game would see the end
        // of a touch that it never saw begin.
        var seen = new List<bool>();
        f.Press(Inside); seen.Add(f.World.Input.PointerOverUi);
        f.MoveTo(Outside); seen.Add(f.World.Input.PointerOverUi); // dragged off the button: still not a joystick touch
        f.Release(); seen.Add(f.World.Input.PointerOverUi);
        f.Step(); seen.Add(f.World.Input.PointerOverUi);
        Assert.Equal(new[] { true, true, true, false }, seen);

        f.Press(Outside); // empty screen
        Assert.False(f.World.Input.PointerOverUi);
        f.MoveTo(Inside); // a world touch that slides over a button stays a world touch
        Assert.False(f.World.Input.PointerOverUi);
        f.Release();

        // The point is the centre of the label, which covers 400 to 600 across and 400 to 500 up.
        f.Tap(new Vector2(500f, 450f)); // text is no raycast target
        Assert.False(f.World.Input.PointerOverUi);
    }

    [Fact]
    public void Buttons_work_and_animate_while_the_game_is_paused()
    {
        var f = new UiFixture();
        var (button, count) = f.CountingButton(f.Canvas(), 100f, 100f, 100f, 100f);
        // Holding the pause brings the time scale to 0, so a press animation driven by scaled time
        // would never leave width 100.
        f.World.Pause.Hold("menu");
        f.Step();
        Assert.Equal(0f, f.World.Time.TimeScale);

        f.Press(Inside);
        // Ten frames let the scale settle before the width is compared to two decimals.
        f.Step(10);
        Assert.Equal(100f * button.pressedScale, button.Rect.ScreenRect.Width, 2);
        f.Release();
        f.Step(10);
        Assert.Equal(1, count.Value);
        Assert.Equal(100f, button.Rect.ScreenRect.Width, 2);
    }

    /// <summary>
    /// The second press lands on button b, which covers 400 to 500 across. It replaces the press
    /// still held on a, so a gets no click and loses its pressed state, while b clicks normally.
    /// </summary>
    [Fact]
    public void A_new_press_without_a_release_cancels_the_old_one()
    {
        var f = new UiFixture();
        var (a, countA) = f.CountingButton(f.Canvas(), 100f, 100f, 100f, 100f, "a");
        var (b, countB) = f.CountingButton(f.Canvas(), 400f, 100f, 100f, 100f, "b");
        f.Step();
        f.Press(Inside);
        f.Tap(new Vector2(450f, 150f)); // the host lost the first release
        Assert.Equal(0, countA.Value);
        Assert.Equal(1, countB.Value);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void A_click_listener_may_hide_the_panel_remove_itself_or_throw_without_stopping_the_others()
    {
        var f = new UiFixture();
        // With this off, the listener's exception is logged as an error and the remaining
        // listeners run; otherwise it could end the test at the tap.
        f.World.ThrowOnCallbackException = false;
        var errors = new List<string>();
        // The sink is static and shared beyond this test, so the previous one is kept and put back
        // in the finally block even when an assertion fails.
        var sink = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        try
        {
            var canvas = f.Canvas();
            var panel = f.Box(canvas, 0f, 0f, 500f, 500f, "panel");
            var (button, count) = f.CountingButton(panel, 100f, 100f, 100f, 100f);
            var calls = new List<string>();
            // Declared before it is assigned so that the lambda can refer to itself when it
            // removes itself.
            Action once = null!;
            once = () => { calls.Add("once"); button.OnClick.RemoveListener(once); };
            button.OnClick.AddListener(once);
            button.OnClick.AddListener(() => throw new InvalidOperationException("faulty handler"));
            button.OnClick.AddListener(() => { calls.Add("hide"); panel.GameObject.SetActive(false); });
            f.Step();

            f.Tap(Inside);
            // The lambda removes itself while the listeners are being called, and the next ones
            // must not be skipped. "hide" comes after the thrower, so seeing it proves that the
            // exception did not stop the round.
            Assert.Equal(new[] { "once", "hide" }, calls);
            Assert.Equal(1, count.Value);
            Assert.Single(errors, e => e.Contains("faulty handler"));
            Assert.Equal(3, button.OnClick.Count); // counter, thrower, hider remain

            // The second tap needs the panel visible again and a step to bring it back into play;
            // it adds one more "hide" and no "once".
            panel.GameObject.SetActive(true);
            f.Step();
            f.Tap(Inside);
            Assert.Equal(new[] { "once", "hide", "hide" }, calls);
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void The_system_hears_every_click_before_the_buttons_own_listeners_and_no_refused_one()
    {
        var f = new UiFixture();
        var heard = new List<string>();
        var (button, _) = f.CountingButton(f.Canvas(), 100f, 100f, 100f, 100f);
        button.OnClick.AddListener(() => heard.Add("listener"));
        f.Ui.ButtonClicked += b => heard.Add(b == button ? "system" : "other");
        f.Step();

        f.Tap(Inside);
        button.Click();
        f.Drag(Inside, Outside); // released off the button: no click
        button.interactable = false;
        f.Tap(Inside);
        button.Click();
        // Two of the five attempts count, the first tap and the first code click, and each gives
        // one pair with the system ahead of the listener. The drag and both attempts on the
        // disabled button add nothing.
        Assert.Equal(new[] { "system", "listener", "system", "listener" }, heard);
    }
}
