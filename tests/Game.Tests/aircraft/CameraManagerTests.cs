/*
 * Steps a small level with a landed or flying aircraft and checks which view is chosen, when the
 * stick comes on and how a camera shake ends. Level builds the scene and returns the parts that
 * the tests read or drive. Phase changes are raised straight on EventManager, while timed ones
 * need world.Step, which advances 0.02 s a call.
 */
using Engine;
using Engine.Animation;

namespace Game.Tests.aircraft;

public class CameraManagerTests : LevelWorld
{
    (CameraManager Cameras, InputManager Input, FakeHud Hud, VirtualCamera Shaker) Level(bool startLanded, bool withShaker = true)
    {
        var hud = AddHud();
        var input = AddInput();
        Add<CameraBrain>("Main Camera");
        // The shaker exists in both cases and is handed to CameraManager on request, so a test
        // without it can still check that its noise stays at zero.
        var shaker = Add<VirtualCamera>("AircraftCamera");
        var spot = AddSpot(System.Numerics.Vector3.Zero);
        AircraftRig.Build(world, addBefore: root =>
            root.AddComponent(new AircraftLandingNTakeOffSystem { landingSpotLocation = spot, bStartLanded = startLanded }));
        AddManager();
        var cameras = Add("cameras", new CameraManager { virtualCamera = withShaker ? shaker : null });
        return (cameras, input, hud, shaker);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a level that starts in flight has no landed event to skip
    public void The_objective_view_holds_two_seconds_and_the_stick_comes_on_half_a_second_later(bool startLanded)
    {
        var (cameras, input, hud, _) = Level(startLanded);
        using var events = new EventLog(() => Now);
        float? viewChanged = null, inputOn = null;
        // 150 steps are 3 s, enough for the view at 2 s and the stick at 2.5 s. The null checks
        // keep the first time either is seen.
        for (var i = 0; i < 150; i++)
        {
            world.Step(Dt);
            if (viewChanged == null && cameras.CurrentState != null) viewChanged = Now;
            if (inputOn == null && input.CheckInput) inputOn = Now;
        }
        Assert.Equal(startLanded ? 1 : 0, events.Count("UpgradeStart"));
        if (startLanded) Assert.InRange(events.TimeOf("UpgradeStart"), 0.1f, 0.13f);
        Assert.Equal(ConstantContainer.PlayerCamera, cameras.CurrentState);
        Assert.InRange(viewChanged!.Value, 2f, 2.06f);
        Assert.InRange(inputOn!.Value, 2.5f, 2.56f);
        Assert.True(hud.hint);

        // From then on the phases choose the view.
        EventManager.AircraftTakeOffStartEvent();
        // No step comes between event and assertion, so the view must change inside the event call
        // itself.
        Assert.Equal(ConstantContainer.AircraftCamera, cameras.CurrentState);
        EventManager.AircraftLandedEvent();
        Assert.Equal(ConstantContainer.PlayerCamera, cameras.CurrentState);
    }

    [Theory]
    [InlineData(true, "WinCamera")]
    [InlineData(false, "LoseCamera")]
    public void After_the_game_is_over_phase_events_no_longer_change_the_view(bool win, string view)
    {
        var (cameras, _, _, _) = Level(startLanded: true);
        // Three seconds pass first, so the opening's own view change is over before the result is
        // raised.
        for (var i = 0; i < 150; i++) world.Step(Dt);
        if (win) EventManager.WinEvent();
        else EventManager.LoseEvent();
        Assert.Equal(view, cameras.CurrentState);
        EventManager.AircraftTakeOffStartEvent();
        EventManager.AircraftLandedEvent();
        world.Step(Dt);
        Assert.Equal(view, cameras.CurrentState);
    }

    [Fact]
    public void A_shake_lasts_its_time_then_stops()
    {
        var (cameras, _, _, shaker) = Level(startLanded: true);
        world.Step(Dt);
        cameras.ShakeCamera(10f, 0.25f);
        Assert.Equal(10f, shaker.noiseAmplitude);
        for (var i = 0; i < 12; i++) world.Step(Dt);
        Assert.Equal(10f, shaker.noiseAmplitude); // 0.24 s
        // 14 steps make 0.28 s, past the 0.25 s asked for.
        for (var i = 0; i < 2; i++) world.Step(Dt);
        Assert.Equal(0f, shaker.noiseAmplitude);
    }

    [Fact]
    public void Without_a_virtual_camera_a_shake_does_nothing()
    {
        var (cameras, _, _, shaker) = Level(startLanded: true, withShaker: false);
        world.Step(Dt);
        // Counted after the first step, so an equal count shows that ShakeCamera started no
        // routine.
        var routines = world.Routines.Count;
        cameras.ShakeCamera(10f, 0.25f);
        Assert.Equal(routines, world.Routines.Count);
        Assert.Equal(0f, shaker.noiseAmplitude);
    }
}
