using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Turns what happens in the game into sound, on a run-wide object the window host creates when a sound
/// device opened: a click for every interface button, the take-off and landing sounds, the win and lose
/// jingles, the music for the kind of scene (overworld or level), and the engine or rotor loop of the
/// flying aircraft, whose pitch and level follow its measured speed.
/// Broadcasting on: <see cref="Output"/>. Listening to: <see cref="EventManager"/> (take-off start,
/// landing start, landed, death, win, lose), <see cref="SceneManager.SceneLoaded"/>, <see cref="UiSystem.ButtonClicked"/>.
/// </summary>
public sealed class AudioDirector : Component
{
    /// <summary>The speed at which the engine reaches its top pitch (the airplane flies home at 15).</summary>
    public const float TopSpeed = 15f;
    public const float IdlePitch = 0.8f;
    public const float TopPitch = 1.3f;

    /// <summary>Where sounds go; the world's <see cref="GameAudio.Output"/> when not set.</summary>
    [ContentIgnore] public IGameAudio? output;

    AircraftController? aircraft;
    SoundId engineLoop = SoundId.EngineLoop;
    bool airborne;
    bool hasLast;
    Vector3 lastPosition;
    float speed;
    SceneManager? scenes;
    UiSystem? ui;

    public IGameAudio Output => output ?? GameAudio.Output;

    /// <summary>The aircraft is flying (from take-off start to landing, death or the level's end).</summary>
    public bool Airborne => airborne;

    /// <summary>Smoothed speed of the flying aircraft, units a second.</summary>
    public float Speed => speed;

    protected override void OnEnable()
    {
        EventManager.OnUpgradeEnd += TakeOffStarted;
        EventManager.OnAircraftLandingStarted += LandingStarted;
        EventManager.OnUpgradeStart += Landed;
        EventManager.OnAircraftDeath += Stopped;
        EventManager.OnWin += Won;
        EventManager.OnLose += Lost;
        EventManager.OnPlayerLevelUp += LevelledUp;
        scenes = World.Scenes;
        scenes.SceneLoaded += SceneLoaded;
        ui = World.GetSystem<UiSystem>();
        ui.ButtonClicked += Clicked;
        if (scenes.ActiveScene is { } scene) SceneLoaded(scene);
    }

    protected override void OnDisable()
    {
        EventManager.OnUpgradeEnd -= TakeOffStarted;
        EventManager.OnAircraftLandingStarted -= LandingStarted;
        EventManager.OnUpgradeStart -= Landed;
        EventManager.OnAircraftDeath -= Stopped;
        EventManager.OnWin -= Won;
        EventManager.OnLose -= Lost;
        EventManager.OnPlayerLevelUp -= LevelledUp;
        if (scenes != null) scenes.SceneLoaded -= SceneLoaded;
        if (ui != null) ui.ButtonClicked -= Clicked;
        Output.SetLoop(engineLoop, 0f, 1f);
        Output.SetMusic(null);
        airborne = false;
    }

    /// <summary>The music for a kind of scene from the build list; none for the logo and loading screens.</summary>
    public static SoundId? MusicFor(string kind) => kind switch
    {
        "Meta" => SoundId.MusicMeta,
        "Game" => SoundId.MusicLevel,
        _ => null,
    };

    void SceneLoaded(Scene scene)
    {
        Output.SetMusic(MusicFor(scene.Kind));
        Output.SetLoop(engineLoop, 0f, 1f);
        aircraft = null;
        airborne = false;
        hasLast = false;
        speed = 0f;
    }

    void Clicked(UiButton button) => Output.Play(SoundId.ButtonClick);

    void TakeOffStarted()
    {
        FindAircraft();
        airborne = true;
        hasLast = false;
        Play(SoundId.TakeOff);
    }

    void LandingStarted() => Play(SoundId.Landing);

    void LevelledUp() => Output.Play(SoundId.LevelUp);

    // Also raised at the level's start and after a crash reset: the engine stops, no sound.
    void Landed() => airborne = false;

    void Stopped() => airborne = false;

    void Won()
    {
        airborne = false;
        Output.SetMusic(null);
        Output.Play(SoundId.Win);
    }

    void Lost()
    {
        airborne = false;
        Output.SetMusic(null);
        Output.Play(SoundId.Lose);
    }

    void Play(SoundId id)
    {
        if (aircraft.Exists()) Output.Play(id, aircraft!.Transform.Position);
        else Output.Play(id);
    }

    void FindAircraft()
    {
        if (aircraft.Exists() && aircraft!.IsActiveAndEnabled) return;
        aircraft = World.FindObjectOfType<AircraftController>();
        var loop = aircraft is PlayerChopperController ? SoundId.RotorLoop : SoundId.EngineLoop;
        if (loop != engineLoop) Output.SetLoop(engineLoop, 0f, 1f);
        engineLoop = loop;
    }

    protected override void LateUpdate()
    {
        var alive = aircraft.Exists();
        var camera = World.GetSystem<RenderSystem>().ActiveCamera;
        // The player hears from the aircraft while it flies, otherwise from the camera.
        if (alive) Output.SetListener(aircraft!.Transform.Position);
        else if (camera.Exists()) Output.SetListener(camera!.Transform.Position);

        var dt = World.Time.DeltaTime;
        if (alive && dt > 0f)
        {
            var p = aircraft!.Transform.Position;
            if (hasLast)
            {
                var measured = Vector3.Distance(p, lastPosition) / dt;
                speed += (measured - speed) * MathF.Min(1f, dt * 5f);
            }
            lastPosition = p;
            hasLast = true;
        }
        // Paused (time stopped) or on the ground: the engine fades out.
        var flying = airborne && alive && dt > 0f;
        var k = Math.Clamp(speed / TopSpeed, 0f, 1f);
        Output.SetLoop(engineLoop, flying ? 0.6f + 0.4f * k : 0f, IdlePitch + (TopPitch - IdlePitch) * k);
    }
}
