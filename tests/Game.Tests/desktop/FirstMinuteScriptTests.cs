/*
 * Two tests share one fresh headless game setup and one screen mapping. The playback test feeds
 * the stored script through HeadlessDevices into a ScriptedInput, steps the session and lets
 * Milestones note when each stage is reached. The other test runs Write, which steers such a
 * session by looking at the world, sends each action to a recorder and to the devices together,
 * and compares the text with the stored file. Both keep one order: a frame's events go in first,
 * then the session steps once, so a recorded frame number means the same on playback.
 */
using System.Numerics;
using Desktop.Host;
using Engine;

namespace Game.Tests.desktop;

/// <summary>
/// CI's window test plays <c>.ci/first-minute.txt</c>: a fresh game's first minute (the tutorial's hammer
/// pad, the take-off pad, a flight, Esc, the settings, resume, level-up choices by mouse, key and pad).
/// Here the same script plays headless through the same event mapping the window has, so a change that
/// moves a pad or a button shows in <c>dotnet test</c>; the script is written by a player that watches
/// the game (<see cref="Write"/>), and <c>SKYFORGE_WRITE_FIRST_MINUTE=1</c> rewrites it.
/// </summary>
public sealed class FirstMinuteScriptTests
{
    const int Width = 360, Height = 640, Frames = 3600;
    /// <summary>
    /// Write puts this prefix before the summary line and the playback test searches for it, so
    /// both must use the same text. The leading # keeps the line a comment to the script parser.
    /// </summary>
    const string ExpectPrefix = "# expect: ";

    static string ScriptFile => Path.Combine(SaveFixture.RepoRoot(), ".ci", "first-minute.txt");

    /// <summary>
    /// Pointer positions are converted with this mapping and the world's screen size is taken from
    /// it, so a click in window pixels lands where the game laid out its buttons.
    /// </summary>
    static readonly ScreenMapping mapping = new(Width, Height);

    /// <summary>The window's path for a script's events, headless: keys by the host's key table, positions by its mapping, the pad as RaylibInput reads it.</summary>
    sealed class HeadlessDevices(ScriptedInput input) : IInputEvents
    {
        /// <summary>
        /// The loop goes on after a match, so a key listed for several game keys sets them all. A
        /// key outside the table does nothing.
        /// </summary>
        public void Key(int key, bool down)
        {
            foreach (var (rl, game) in RaylibInput.keys)
            {
                if ((int)rl != key) continue;
                input.Hold(game, down);
                if (down) input.TapKey(game);
            }
        }

        public void Text(int codepoint) { }

        public void Move(float x, float y) => input.Pointer = mapping.ToLogic(new Vector2(x, y));

        public void Button(int button, bool down)
        {
            // Only button 0 reaches the game. The press uses the last pointer position, so a Move
            // has to come before it.
            if (button != 0) return;
            if (down) input.Press(input.Pointer);
            else input.Release();
        }

        public void Pad(GamepadButton button, bool down)
        {
            input.HoldButton(button, down);
            if (down) input.TapButton(button);
        }

        /// <summary>
        /// Y changes sign on the way in: a script's (0.5, -0.25) reaches the game as (0.5, 0.25).
        /// </summary>
        public void Stick(float x, float y) => input.GamepadStick = new Vector2(x, -y);
    }

    sealed class Both(IInputEvents a, IInputEvents b) : IInputEvents
    {
        public void Key(int key, bool down) { a.Key(key, down); b.Key(key, down); }
        public void Text(int codepoint) { a.Text(codepoint); b.Text(codepoint); }
        public void Move(float x, float y) { a.Move(x, y); b.Move(x, y); }
        public void Button(int button, bool down) { a.Button(button, down); b.Button(button, down); }
        public void Pad(GamepadButton button, bool down) { a.Pad(button, down); b.Pad(button, down); }
        public void Stick(float x, float y) { a.Stick(x, y); b.Stick(x, y); }
    }

    /// <summary>What the run went through, frame by frame.</summary>
    sealed class Milestones
    {
        /// <summary>
        /// The value -1 means not reached yet, since 0 is a real frame number. Choices is a count
        /// and starts at 0.
        /// </summary>
        public int Built = -1, TookOff = -1, Paused = -1, Settings = -1, BackToPause = -1, Resumed = -1, Choices;
        bool choiceShown;

        /// <summary>
        /// Call it once after each step, with rising frame numbers. Each stage is noted once and
        /// only after the one before it, so settings opened before a pause would not count.
        /// </summary>
        public void Look(World world, int frame)
        {
            var tutorial = InGameTutorialManager.Instance;
            if (Built < 0 && tutorial is { Step: ETutorialStep.TakeOff }) Built = frame;
            // A tutorial that is gone counts as finished, but only once Built is set; otherwise
            // the frames before the tutorial exists would pass for a take-off.
            if (Built >= 0 && TookOff < 0 && (tutorial == null || tutorial.Step == ETutorialStep.Done)) TookOff = frame;
            var pause = world.FindObjectOfType<PauseMenuUI>();
            var settings = world.FindObjectOfType<SettingsPanelUI>();
            if (pause == null || settings == null) return;
            if (Paused < 0 && pause.IsOpen) Paused = frame;
            if (Paused >= 0 && Settings < 0 && settings.IsOpen) Settings = frame;
            if (Settings >= 0 && BackToPause < 0 && !settings.IsOpen && pause.IsOpen) BackToPause = frame;
            if (BackToPause >= 0 && Resumed < 0 && !pause.IsOpen) Resumed = frame;
            var shown = ChoiceUI.Current is { IsShowing: true };
            // Counts the change from hidden to shown: a choice on screen from frame 100 to 140
            // adds one, not 41.
            if (shown && !choiceShown) Choices++;
            choiceShown = shown;
        }
    }

    /// <summary>
    /// The input source and the screen size are set before Start, so the first scene already runs
    /// with them. The caller owns the run and disposes it.
    /// </summary>
    static (GameRun Run, ScriptedInput Input) Fresh()
    {
        var run = new GameRun();
        var input = new ScriptedInput();
        var s = run.Create(new GameOptions { Headless = true });
        s.World.Input.Source = input;
        s.World.ScreenSize = mapping.LogicSize;
        Assert.True(s.Start(), s.World.Scenes.LastError);
        return (run, input);
    }

    [Fact]
    public void The_first_minute_script_plays_the_tutorial_the_take_off_the_pause_the_settings_and_resume()
    {
        var text = File.ReadAllText(ScriptFile);
        var player = new InputScriptPlayer(InputScript.Parse(ScriptFile, text));
        var (run, input) = Fresh();
        using var _ = run;
        var devices = new HeadlessDevices(input);
        var seen = new Milestones();
        for (var frame = 0; frame < Frames; frame++)
        {
            player.Play(frame, devices, Width, Height);
            run.Session.Step(GameRun.Frame);
            seen.Look(run.World, frame);
        }
        // Fails if the script still holds events past the last frame, which would mean part of it
        // was not played.
        Assert.True(player.Finished);
        Assert.True(seen.Built > 0 && seen.TookOff > seen.Built, $"built at {seen.Built}, took off at {seen.TookOff}");
        Assert.True(seen.Paused > seen.TookOff && seen.Settings > seen.Paused && seen.BackToPause > seen.Settings && seen.Resumed > seen.BackToPause,
            $"paused {seen.Paused}, settings {seen.Settings}, back {seen.BackToPause}, resumed {seen.Resumed}");
        Assert.True(seen.Choices >= 2, $"{seen.Choices} level-up choices");
        Assert.False(run.World.Pause.IsPaused);
        // CI holds the window run to the same line.
        var expect = text.Split('\n').First(l => l.StartsWith(ExpectPrefix, StringComparison.Ordinal))[ExpectPrefix.Length..].TrimEnd('\r');
        Assert.Equal(expect, RunSummary.Line(run.Session, Frames));
    }

    [Fact]
    public void The_first_minute_script_is_the_one_its_player_writes_today()
    {
        var written = Write();
        // The rewrite comes before the comparison, so a run with the variable set compares the
        // file with what it has just written.
        if (Environment.GetEnvironmentVariable("SKYFORGE_WRITE_FIRST_MINUTE") == "1") File.WriteAllText(ScriptFile, written);
        Assert.True(File.ReadAllText(ScriptFile) == written,
            "The level moved under .ci/first-minute.txt: rewrite it with SKYFORGE_WRITE_FIRST_MINUTE=1 dotnet test --filter FirstMinuteScriptTests");
    }

    /// <summary>
    /// Plays the first minute as a player that looks at the game (walks the pilot to each pad, presses the
    /// buttons where they are) and writes what it did as the script.
    /// </summary>
    static string Write()
    {
        var (run, input) = Fresh();
        using var _ = run;
        var world = run.World;
        var lines = new StringWriter();
        var recorder = new InputRecorder(lines);
        recorder.Start(Width, Height);
        // The recorder hears each event before the game does, and both get the same values.
        IInputEvents act = new Both(recorder, new HeadlessDevices(input));
        var frame = 0;
        var held = false;
        // The last position sent, used to leave out moves that change nothing.
        Vector2 at = default;
        var stickBase = new Vector2(180, 533);

        // Flush writes the pending events under the current frame number, before the step that
        // uses them; only then does the number go up. Another order would shift the script by a
        // frame against playback.
        void Step()
        {
            recorder.Flush();
            run.Session.Step(GameRun.Frame);
            recorder.Frame = ++frame;
        }
        void Wait(int n) { for (var i = 0; i < n; i++) Step(); }
        void Move(Vector2 px)
        {
            // Rounding comes before both receivers, so the game is steered by the very whole
            // pixels that the script stores.
            px = new Vector2(MathF.Round(px.X), MathF.Round(px.Y));
            if (px == at) return;
            at = px;
            act.Move(px.X, px.Y);
        }
        void Press() { act.Button(0, true); held = true; }
        void Release() { if (held) act.Button(0, false); held = false; }
        // The key stays down for two steps. Its release waits for the next Step to be written and
        // seen.
        void Tap(int key) { act.Key(key, true); Wait(2); act.Key(key, false); }
        // With the move in frame 10, the press falls in frame 11 and the release in frame 13, and
        // the method returns at frame 14.
        void Click(Engine.UI.UiButton b)
        {
            var r = b.Rect.ScreenRect;
            Move(mapping.ToWindow(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
            Step();
            Press();
            Wait(2);
            Release();
            Step();
        }
        void Drag(Vector2 to) { Move(stickBase); Press(); Step(); Move(to); }
        // The stick maps to the ground's x and z: the finger rests inside the stick's reach, as the bot's does.
        void WalkTo(Vector3 target)
        {
            // Gives up after 900 turns, so a blocked pilot fails the test instead of hanging it.
            for (var i = 0; i < 900; i++)
            {
                var to = target - world.FindObjectOfType<PlayerController>()!.Transform.Position;
                to.Y = 0f;
                if (to.Length() < 0.6f) { Release(); return; }
                var d = Vector2.Normalize(new Vector2(to.X, to.Z));
                // The offset is added in logic units, where the stick's radius is measured, and
                // then turned back into window pixels. It is 80 percent of the radius long.
                var tip = mapping.ToWindow(mapping.ToLogic(stickBase) + d * (InputManager.Instance!.joySlideRadius * 0.8f));
                if (!held) { Move(stickBase); Press(); Step(); }
                // Far away the direction is refreshed every sixth turn, which keeps the script
                // short; within 2 units it follows each turn so the pilot does not overshoot.
                if (i % 6 == 0 || to.Length() < 2f) Move(tip);
                Step();
            }
            Assert.Fail($"the pilot did not reach {target}");
        }
        var choices = 0;
        // A level-up holds the game: the first card by mouse, then key 1, then the pad's A.
        void Choose()
        {
            if (ChoiceUI.Current is not { IsShowing: true } choice) return;
            Wait(30);
            switch (choices++ % 3)
            {
                case 0: Click(choice.choiceButtons[0]); break;
                case 1: Tap((int)Raylib_cs.KeyboardKey.One); break;
                default: act.Pad(GamepadButton.A, true); Wait(2); act.Pad(GamepadButton.A, false); break;
            }
            Wait(10);
        }
        // A level-up interrupts the steering: end lets go of the control, Choose picks a card,
        // begin takes hold again. Frames spent choosing do not count towards the given number.
        void Fly(int frames, Action begin, Action end)
        {
            begin();
            for (var i = 0; i < frames; i++)
            {
                Step();
                if (ChoiceUI.Current is not { IsShowing: true }) continue;
                end();
                Choose();
                begin();
            }
            end();
        }

        while (!(InputManager.Instance is { CheckInput: true } && InGameTutorialManager.Instance is { Step: ETutorialStep.Build }) && frame < Frames) Step();
        Wait(30);
        var tutorial = InGameTutorialManager.Instance!;
        WalkTo(tutorial.BuildingToTrack!.GameObject.GetComponentInChildren<BuildingUpgradeCollider>()!.Transform.Position);
        while (tutorial.Step == ETutorialStep.Build && frame < Frames) Step();
        Wait(20);
        WalkTo(tutorial.takeOffCollider!.Transform.Position);
        while (tutorial.GameObject.ActiveSelf && frame < Frames) Step();
        // The take-off wait also ends at the frame cap, so a tutorial that stalls fails here.
        Assert.True(frame < 1200, "the tutorial did not end with the take-off");
        Wait(200);
        Fly(120, () => Drag(stickBase + new Vector2(0, -47)), Release);
        Wait(30);
        Tap((int)Raylib_cs.KeyboardKey.Escape);
        Wait(40);
        Click(world.FindObjectOfType<SettingsPanelUI>()!.openButton!);
        Wait(60);
        Tap((int)Raylib_cs.KeyboardKey.Escape);
        Wait(40);
        Click(world.FindObjectOfType<PauseMenuUI>()!.resumeButton!);
        // The rest of the minute in the air: the keys, the pad's stick and the mouse take turns steering.
        for (var turn = 0; frame < 3380; turn++)
        {
            switch (turn % 3)
            {
                case 0: Fly(150, () => act.Key((int)Raylib_cs.KeyboardKey.Left, true), () => act.Key((int)Raylib_cs.KeyboardKey.Left, false)); break;
                case 1: Fly(150, () => act.Stick(0.9f, 0f), () => act.Stick(0f, 0f)); break;
                default: Fly(150, () => Drag(stickBase + new Vector2(-27, -40)), Release); break;
            }
            Wait(30);
            Choose();
        }
        // A last turn begun at frame 3379 takes 150 steps, one more for a drag and 30 of waiting,
        // ending at 3560 if no choice interrupts; this fills the run up to 3600.
        Wait(Frames - frame);
        recorder.Flush();
        // The summary stands at the top but can only be taken after the last step. Line ends
        // become \n, so the text is the same on each platform.
        return "# A fresh game's first minute in a 360x640 window, for CI's window test (see FirstMinuteScriptTests):\n" +
            "# the hammer pad, the take-off pad, a flight, Esc, SETTINGS, Esc, RESUME, level-up choices, steering.\n" +
            $"{ExpectPrefix}{RunSummary.Line(run.Session, Frames)}\n" + lines.ToString().Replace("\r\n", "\n");
    }
}
