/*
 * Checks the pieces drawn over a level: pulsing elements, the indicator that follows a target, the
 * squad notice, the pause menu and the widgets that step aside at a level-up. Each class builds
 * its objects in the world inherited from LevelWorld and steps it once so that components start. A
 * test then calls the component or raises an event on the static EventManager, and reads scales,
 * screen positions, active flags or pause holds. Handlers on that static class outlive a test, so
 * one that adds a handler has to remove it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.hud;

/// <summary>
/// The pulse adds a fixed 0.25 to the scale instead of multiplying it: 2 grows to 2.25 and 1 to
/// 1.25. A cycle grows, holds at the top, shrinks and holds at rest, and the run lengths in these
/// tests are chosen to land inside the holds.
/// </summary>
public class PulseTests : LevelWorld
{
    readonly UIManager ui;

    public PulseTests() => ui = Add<UIManager>("ui");

    GameObject Marker(float scale = 1f)
    {
        var marker = world.CreateObject("marker");
        marker.Transform.LocalScale = new Vector3(scale);
        return marker;
    }

    [Fact]
    public void A_pulse_grows_by_the_amount_and_returns_to_rest_each_cycle()
    {
        var marker = Marker(2f);
        world.Step(Dt);
        ui.PulsateElement(marker);
        ui.PulsateElement(marker); // a second call starts nothing
        var largest = 0f;
        // Sampled while the marker grows, so an overshoot past 2.25 would be caught even if the
        // scale settled correctly afterwards.
        Run(0.5f, () => largest = MathF.Max(largest, marker.Transform.LocalScale.X));
        Run(0.3f);
        Assert.Equal(2.25f, marker.Transform.LocalScale.X, 3); // held at the top during the pause
        Run(0.9f);
        Assert.Equal(2f, marker.Transform.LocalScale.X, 3);   // back at rest during the pause after the shrink
        Assert.InRange(largest, 2.1f, 2.25f);
        Assert.True(ui.IsPulsing(marker));
    }

    [Fact]
    public void Stop_and_start_cycles_never_move_the_rest_scale()
    {
        var marker = Marker();
        world.Step(Dt);
        // Repeated because an error would add up: if a stop left the marker at 1.25 and the next
        // start took that as rest, the following top would be 1.5.
        for (var i = 0; i < 5; i++)
        {
            ui.PulsateElement(marker);
            Run(0.7f); // stopped at the top of the pulse, as at a take-off
            ui.StopPulsateElements();
            // Exact equality without a step in between: stopping puts the rest scale back within
            // the call and does not ease towards it.
            Assert.Equal(Vector3.One, marker.Transform.LocalScale);
        }
        ui.PulsateElement(marker);
        Run(0.8f);
        Assert.Equal(1.25f, marker.Transform.LocalScale.X, 3);
        // Stops the one marker passed in, and must restore its scale just as the call that stops
        // them together does.
        ui.StopPulsateElement_2(marker);
        Assert.False(ui.IsPulsing(marker));
        Assert.Equal(Vector3.One, marker.Transform.LocalScale);
    }

    [Fact]
    public void A_pulse_of_a_hidden_element_ends_at_its_next_cycle_and_can_start_again()
    {
        var marker = Marker();
        world.Step(Dt);
        ui.PulsateElement(marker);
        Run(0.2f);
        marker.SetActive(false);
        // Hiding does not end the pulse at once. This run is long enough for the cycle begun above
        // to finish and for the next one to notice the hidden marker.
        Run(2.2f);
        Assert.False(ui.IsPulsing(marker));
        marker.SetActive(true);
        ui.PulsateElement(marker);
        Assert.True(ui.IsPulsing(marker));
    }
}

public class TargetIndicatorTests : LevelWorld
{
    readonly TargetIndicator indicator;
    readonly UiRect inSight;
    readonly UiRect outOfSight;
    readonly Transform target;
    readonly Camera camera;

    public TargetIndicatorTests()
    {
        var cam = world.CreateObject("camera");
        camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        var canvasObject = world.CreateObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UiRect>().Stretch();
        var holder = world.CreateObject("notice", canvasObject.Transform);
        holder.AddComponent<UiRect>().Stretch();
        inSight = Parent("inSight", holder);
        outOfSight = Parent("outOfSight", holder);
        indicator = holder.AddComponent<TargetIndicator>();
        indicator.inScreenParent = inSight;
        indicator.offScreenParent = outOfSight;
        // With an angle of 0 the edge art counts as pointing right when unrotated, so the
        // rotations expected below are plain directions: 0 for right, 90 for up.
        indicator.edgeArtAngle = 0f;
        target = world.CreateObject("target").Transform;
        world.Step(Dt);
        // Comes after the step, once the objects have started, and hands over the target, camera
        // and canvas the indicator works with.
        indicator.Init(target, camera, canvas);
    }

    UiRect Parent(string name, GameObject holder)
    {
        var p = world.CreateObject(name, holder.Transform);
        var rect = p.AddComponent<UiRect>();
        rect.sizeDelta = new Vector2(120, 120);
        // The order of the children matters: the first is the art that turns towards the target,
        // and the second is a marker that spins.
        for (var i = 0; i < 3; i++)
        {
            var child = world.CreateObject(name + i, p.Transform);
            child.AddComponent<UiImage>().sprite = GameIcons.Arrow;
        }
        return rect;
    }

    // Camera at the origin looking along +z; the screen is 1080 × 1920 with the centre at (540, 960).
    [Theory]
    [InlineData(0f, 0f, 50f, true, 540f, 960f)]          // straight ahead
    [InlineData(200f, 0f, 50f, false, 1060f, 960f)]      // far right: right border, 20 px in
    [InlineData(0f, 300f, 50f, false, 540f, 1900f)]      // far up: top border
    [InlineData(-30f, 0f, -50f, false, 20f, 960f)]       // behind and to the left: left border
    [InlineData(0f, 0f, -50f, false, 540f, 20f)]         // straight behind: the bottom border, pointing back
    public void The_indicator_sits_on_the_target_or_on_the_border_towards_it(float x, float y, float z, bool seen, float sx, float sy)
    {
        target.Position = new Vector3(x, y, z);
        indicator.UpdateTargetIndicator();
        world.Step(Dt);
        Assert.Equal(seen, indicator.IsInSight);
        // The border lies 20 pixels inside the screen, so right is 1080 - 20 = 1060 and top is
        // 1920 - 20 = 1900. Screen y grows upwards, which puts the bottom border at 20.
        Assert.Equal(sx, indicator.IndicatorPosition.X, 1);
        Assert.Equal(sy, indicator.IndicatorPosition.Y, 1);
        Assert.Equal(seen, inSight.GameObject.ActiveSelf);
        Assert.Equal(!seen, outOfSight.GameObject.ActiveSelf);
        var shown = seen ? inSight : outOfSight;
        // IndicatorPosition is the computed point; this checks that the parent on show was really
        // moved there.
        Assert.Equal(sx, shown.ScreenPivot.X, 1);
        Assert.Equal(sy, shown.ScreenPivot.Y, 1);
    }

    [Fact]
    public void A_target_behind_the_camera_is_never_in_sight()
    {
        // Right behind but slightly off: its projection lands inside the screen, yet it is behind.
        target.Position = new Vector3(1f, 1f, -30f);
        indicator.UpdateTargetIndicator();
        Assert.False(indicator.IsInSight);
        Assert.True(outOfSight.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_edge_art_points_at_the_target_and_the_markers_spin()
    {
        target.Position = new Vector3(200f, 0f, 50f);
        indicator.UpdateTargetIndicator();
        var art = outOfSight.Transform.GetChild(0).GameObject.GetComponent<UiImage>()!;
        Assert.Equal(0f, art.ScreenRotation(), 1);
        target.Position = new Vector3(0f, 300f, 50f);
        indicator.UpdateTargetIndicator();
        Assert.Equal(90f, art.ScreenRotation(), 1);
        var spin = outOfSight.Transform.GetChild(1).GameObject.GetComponent<UiImage>()!;
        // Half a second at 50 degrees per second is 25 degrees; the range allows for a frame more
        // or less.
        Run(0.5f);
        Assert.InRange(spin.ScreenRotation(), 24f, 27f); // 50°/s
    }
}

public class SquadNoticeTests : LevelWorld
{
    [Fact]
    public void Showing_a_shown_notice_keeps_its_target_and_landing_hides_it()
    {
        var ui = new UIManager();
        var notice = world.CreateObject("notice");
        var indicator = notice.AddComponent<TargetIndicator>();
        ui.squadNotificationUI = notice;
        ui.gatheringAreaTI = indicator;
        Add("ui", ui);
        // Starting the manager hides the notice, which was created active.
        world.Step(Dt);
        Assert.False(notice.ActiveSelf);
        var first = world.CreateObject("area 1").Transform;
        var second = world.CreateObject("area 2").Transform;
        ui.SetSquadNotificationUI(true, first);
        // Ignored because the notice is already up: the first area stays the target until the
        // notice is hidden.
        ui.SetSquadNotificationUI(true, second);
        Assert.Same(first, indicator.target);
        Assert.True(notice.ActiveSelf);
        EventManager.AircraftStartedLandingEvent();
        Assert.False(notice.ActiveSelf);
        Assert.False(ui.IsSquadNotificationVisible);
    }
}

public class PauseMenuTests : LevelWorld
{
    readonly PauseMenuUI menu;
    readonly GameObject background;
    readonly InputManager input;

    public PauseMenuTests()
    {
        input = AddInput();
        background = world.CreateObject("menu");
        // The background is assigned before the component is added, so the menu can hide it when
        // it starts.
        menu = new PauseMenuUI { pauseMenuBackground = background };
        Add("pause", menu);
        world.Step(Dt);
    }

    void PressEscape()
    {
        finger.Hold(Key.Escape);
        world.Step(Dt);
        // The key is released and stepped as well, so that the next call counts as a new press and
        // not as the same key still held.
        finger.Hold(Key.Escape, false);
        world.Step(Dt);
    }

    [Fact]
    public void Escape_opens_the_menu_holding_the_game_and_closes_it_again()
    {
        Assert.False(background.ActiveSelf);
        PressEscape();
        Assert.True(menu.IsOpen);
        Assert.True(background.ActiveSelf);
        Assert.True(world.Pause.IsHeldBy(PauseReasons.PauseMenu));
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal(EInputMode.EIM_UI, input.inputMode);
        var frozen = world.Time.GameTime;
        // The world is still stepped here, but at a time scale of 0 game time must not advance.
        Run(0.5f);
        Assert.Equal(frozen, world.Time.GameTime);

        PressEscape();
        Assert.False(menu.IsOpen);
        Assert.False(background.ActiveSelf);
        Assert.False(world.Pause.IsPaused);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(EInputMode.EIM_Game, input.inputMode);
    }

    [Theory]
    [InlineData("resume")]
    [InlineData("restart")]
    [InlineData("main menu")]
    public void Every_way_out_releases_the_game(string button)
    {
        menu.Show();
        // A second reason holds the pause alongside the menu's. Leaving the menu may release only
        // its own, so the world stays paused while input still returns to game mode.
        world.Pause.Hold(PauseReasons.LevelUpChoice);
        switch (button)
        {
            case "resume": menu.Resume(); break;
            case "restart": menu.Restart(); break;
            default: menu.MainMenu(); break;
        }
        Assert.False(world.Pause.IsHeldBy(PauseReasons.PauseMenu));
        Assert.True(world.Pause.IsHeldBy(PauseReasons.LevelUpChoice)); // another holder keeps its hold
        Assert.Equal(EInputMode.EIM_Game, input.inputMode);
        Assert.False(menu.IsOpen);
    }
}

public class LevelUpWidgetTests : LevelWorld
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_up_hides_the_pause_button_until_the_choice_is_made(bool choice)
    {
        var pause = world.CreateObject("pause");
        var boost = world.CreateObject("boost");
        var offer = world.CreateObject("offer", boost.Transform);
        Add("ui", new UIManager { pauseButtonUI = pause, inGameBoostNAdUI = boost });
        world.Step(Dt);
        // Kept in a variable so that the same delegate can be removed at the end.
        Action hold = () => world.Pause.Hold(PauseReasons.LevelUpChoice);
        if (choice) EventManager.OnPlayerLevelUp += hold;
        try
        {
            EventManager.PlayerLevelUpEvent();
            Assert.False(pause.ActiveSelf);
            // ActiveSelf is an object's own flag and does not follow its parent, so the offer
            // itself must have been switched off, not just the object above it.
            Assert.False(offer.ActiveSelf);
            // Whether a choice is on screen is judged on the step after the event, by the pause
            // hold. Without one, nothing would later bring the widgets back, so they return here.
            world.Step(Dt);
            Assert.Equal(!choice, pause.ActiveSelf); // with no choice on screen the widgets come straight back
            if (!choice) return;
            world.Pause.Release(PauseReasons.LevelUpChoice);
            EventManager.PlayerMadeAChoiceEvent();
            Assert.True(pause.ActiveSelf);
            Assert.True(offer.ActiveSelf);
        }
        finally
        {
            // Also runs after the early return. Removing a handler that was never added does
            // nothing, so both cases can share this line.
            EventManager.OnPlayerLevelUp -= hold;
        }
    }
}
