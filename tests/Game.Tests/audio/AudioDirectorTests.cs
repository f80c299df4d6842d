/*
 * Checks how game events, button clicks, scene kinds and a moving aircraft turn into calls on an
 * audio output, and which world an attached output hears. The first class adds a director to its
 * fixture's world, raises events or steps frames, then reads the results back from a recorder. The
 * second class lets real scenes load under a director, and the third goes through GameAudio with
 * no director at all. Sounds caused by an event are asserted with no frame in between, while
 * pointer input, loops and scene changes need the world to be stepped first.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.audio;

/// <summary>What the game makes heard: interface clicks, flight phases, the level's end, music by scene, the engine loop.</summary>
public sealed class AudioDirectorTests : LevelWorld
{
    /// <summary>
    /// Assertions about sound in this class read this recorder, which the constructor hands to the
    /// director as its output.
    /// </summary>
    readonly RecordingAudio audio = new();
    readonly AudioDirector director;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty recorder and a director of its own.
    /// </summary>
    public AudioDirectorTests()
    {
        var go = world.CreateObject("Audio");
        world.DontDestroyOnLoad(go);
        // The output is set in the initializer, so the director already has it when AddComponent
        // attaches it to the object.
        director = (AudioDirector)go.AddComponent(new AudioDirector { output = audio });
    }

    public enum Moment { TakeOffStart, LandingStart, Win, Lose, Landed, Death, LevelUp }

    [Theory]
    [InlineData(Moment.TakeOffStart, SoundId.TakeOff)]
    [InlineData(Moment.LandingStart, SoundId.Landing)]
    [InlineData(Moment.Win, SoundId.Win)]
    [InlineData(Moment.Lose, SoundId.Lose)]
    [InlineData(Moment.Landed, null)]      // also raised at the level's start and after a crash reset
    [InlineData(Moment.Death, null)]
    [InlineData(Moment.LevelUp, SoundId.LevelUp)]
    public void Each_flight_moment_plays_its_sound(Moment moment, SoundId? expected)
    {
        // No step follows the event, so the director has to play the sound inside the event call
        // itself; a sound queued for the next frame would fail here.
        Raise(moment);
        if (expected is { } id) Assert.Equal(new[] { id }, audio.Played);
        else Assert.Empty(audio.Played);
        if (moment is Moment.Win or Moment.Lose) Assert.Null(audio.Music);
    }

    [Fact]
    public void Every_button_click_clicks_from_the_pointer_or_from_code()
    {
        var canvas = world.CreateObject("canvas").AddComponent<Canvas>();
        var go = world.CreateObject("button", canvas.Transform);
        var rect = go.AddComponent<UiRect>();
        // With anchors and pivot at zero, the position is the rectangle's lower corner: it spans
        // 100 to 300 on both axes, and the tap at (200, 200) lands in its middle.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(100f, 100f);
        rect.sizeDelta = new Vector2(200f, 200f);
        go.AddComponent<UiImage>();
        var button = go.AddComponent<UiButton>();
        // The new canvas and button go through one frame before the tap looks for them.
        world.Step(Dt);

        finger.Tap(new Vector2(200f, 200f));
        world.Step(Dt);
        Assert.Equal(new[] { SoundId.ButtonClick }, audio.Played);
        // A click from code sounds at once, without a step, and brings the count to two. The
        // refused click on the disabled button must leave it at two.
        Assert.True(button.Click());
        button.interactable = false;
        Assert.False(button.Click());
        Assert.Equal(new[] { SoundId.ButtonClick, SoundId.ButtonClick }, audio.Played);
    }

    [Theory]
    [InlineData("Meta", SoundId.MusicMeta)]
    [InlineData("Game", SoundId.MusicLevel)]
    [InlineData("Logo", null)]
    [InlineData("Loading", null)]
    public void Each_kind_of_scene_has_its_music(string kind, SoundId? music) => Assert.Equal(music, AudioDirector.MusicFor(kind));

    [Fact]
    public void The_rotor_follows_the_flying_chopper_and_stops_on_the_ground_and_in_a_pause()
    {
        var chopper = world.CreateObject("chopper").AddComponent<PlayerChopperController>();
        chopper.amp = 0f;
        world.Step(Dt);
        // The chopper exists and a frame has passed, yet the loop stays silent until the take-off
        // event.
        Assert.Equal(0f, audio.LoopVolume(SoundId.RotorLoop));

        EventManager.AircraftTakeOffStartEvent();
        // At speed 0 the chopper stays in place for a second, which gives the loop time to settle
        // at its idle pitch.
        Fly(chopper, 0f, 1f);
        var hover = audio.Loops[SoundId.RotorLoop];
        Assert.True(hover.Volume > 0f, "a hovering chopper still sounds");
        Assert.Equal(AudioDirector.IdlePitch, hover.Pitch, 0.01f);

        // Fly moves nothing but the transform, so the director's speed has to come from the change
        // in position. Two seconds let speed and pitch settle within the tolerances below.
        Fly(chopper, AudioDirector.TopSpeed, 2f);
        var fast = audio.Loops[SoundId.RotorLoop];
        Assert.Equal(AudioDirector.TopSpeed, director.Speed, 0.5f);
        Assert.Equal(AudioDirector.TopPitch, fast.Pitch, 0.03f);
        Assert.True(fast.Volume > hover.Volume);
        Assert.Equal(chopper.Transform.Position, audio.Listener);

        world.Pause.Hold(PauseStack.WindowHidden);
        world.Step(Dt);
        Assert.Equal(0f, audio.LoopVolume(SoundId.RotorLoop));
        // The hold is released before the landing, so the silence asserted next is owed to the
        // landing and not to the pause.
        world.Pause.Release(PauseStack.WindowHidden);

        EventManager.AircraftLandedEvent();
        world.Step(Dt);
        Assert.Equal(0f, audio.LoopVolume(SoundId.RotorLoop));
        Assert.Equal(0f, audio.LoopVolume(SoundId.EngineLoop)); // a chopper has no propeller engine
    }

    [Fact]
    public void Removing_the_director_leaves_no_handler_and_silences_loop_and_music()
    {
        var ui = world.GetSystem<UiSystem>();
        world.Destroy(director.GameObject);
        world.Step(Dt);
        Assert.Null(audio.Music);
        Assert.Equal(0f, audio.LoopVolume(SoundId.EngineLoop));
        // A handler still subscribed after the removal would add Win to the played list.
        EventManager.WinEvent();
        Assert.Empty(audio.Played);
        // The base fixture checks the event hub on dispose; the interface hook is checked here.
        var canvas = world.CreateObject("canvas").AddComponent<Canvas>();
        var button = world.CreateObject("b", canvas.Transform).AddComponent<UiButton>();
        world.Step(Dt);
        button.Click();
        Assert.Empty(audio.Played);
        Assert.NotNull(ui);
    }

    /// <summary>
    /// Moves the aircraft along x by speed times Dt in every frame of the run. A speed of 0 still
    /// runs the frames, which is how the hover is made.
    /// </summary>
    void Fly(Component aircraft, float speed, float seconds) =>
        Run(seconds, () => aircraft.Transform.Position += new Vector3(speed * Dt, 0f, 0f));

    /// <summary>
    /// Maps a Moment to its event, because attribute arguments must be constants and can't hold a
    /// call. A new Moment needs a case here, or nothing is raised for it.
    /// </summary>
    static void Raise(Moment moment)
    {
        switch (moment)
        {
            case Moment.TakeOffStart: EventManager.AircraftTakeOffStartEvent(); break;
            case Moment.LandingStart: EventManager.AircraftStartedLandingEvent(); break;
            case Moment.Win: EventManager.WinEvent(); break;
            case Moment.Lose: EventManager.LoseEvent(); break;
            case Moment.Landed: EventManager.AircraftLandedEvent(); break;
            case Moment.Death: EventManager.AircraftDeathEvent(); break;
            case Moment.LevelUp: EventManager.PlayerLevelUpEvent(); break;
        }
    }
}

/// <summary>The director in the game played from content: the overworld plays its music, and the level then its own.</summary>
public sealed class AudioDirectorContentTests
{
    [Fact]
    public void The_overworld_and_the_level_each_play_their_music()
    {
        using var run = new GameRun();
        var audio = new RecordingAudio();
        run.Start(new GameOptions { Scene = SceneSystem.MetaSceneIndex });
        var go = run.World.CreateObject("Audio");
        // The director's object must outlive the scene change below, or nobody would be left to
        // switch the music.
        run.World.DontDestroyOnLoad(go);
        // The overworld is already running when the director joins, and no frame passes before the
        // assertion, so it must pick the music for the present scene as it is added.
        go.AddComponent(new AudioDirector { output = audio });
        Assert.Equal(SoundId.MusicMeta, audio.Music);

        run.World.Scenes.LoadScene(SceneSystem.FirstLevelSceneIndex);
        run.Run(0.1f);
        Assert.Equal(SoundId.MusicLevel, audio.Music);
    }
}

/// <summary>The world's door: silent until a host attaches an output, silent again after; another world never hears it.</summary>
public sealed class GameAudioTests
{
    [Fact]
    public void Calls_reach_the_attached_output_only_while_attached_and_only_from_its_world()
    {
        var other = new World();
        // Made second on purpose: this is the current world during the test, as the last assertion
        // shows, and the output is attached to it.
        var world = new World();
        var audio = new RecordingAudio();
        Assert.Same(SilentAudio.Instance, GameAudio.Output);
        using (GameAudio.Attach(audio))
        {
            GameAudio.Play(SoundId.GunShot, Vector3.One);
            GameAudio.Play(SoundId.PickupFly);
            // Inside the other world the output is the silent one, so the explosion goes nowhere;
            // leaving the block makes the first world current again.
            using (other.Enter())
            {
                Assert.Same(SilentAudio.Instance, GameAudio.Output);
                GameAudio.Play(SoundId.Explosion);
            }
        }
        // The attachment ended with its using block, so of the four sounds asked for, the recorder
        // holds the first two.
        GameAudio.Play(SoundId.Hit);
        Assert.Equal(new[] { SoundId.GunShot, SoundId.PickupFly }, audio.Played);
        Assert.Same(SilentAudio.Instance, GameAudio.Output);
        Assert.Same(world, World.Current);
    }
}
