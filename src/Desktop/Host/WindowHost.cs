using System.Diagnostics;
using System.Globalization;
using Desktop.Audio;
using Desktop.Rendering;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// The game in a resizable portrait window. Per frame: read input, run the game's frame, draw the 3-D
/// view and the interface, finish the frame. With <c>--frames N</c> the run uses a fixed 1/60 s step and
/// no frame cap, writes <c>--screenshot</c> after the last frame and prints the average frame time.
/// Every run ends with the <see cref="RunSummary"/> line; <c>--until-end</c> stops once the level is decided.
/// The window opens where <see cref="WindowLayout"/> says, follows the player's <see cref="GameSettings"/>
/// (fullscreen, also F11 and Alt+Enter; the frame-time label) and keeps its size and position for the
/// next start, except in scripted and <c>--window</c> runs, which must not move the player's window.
/// <c>--input</c> plays a script's events through the window's own event path before each frame
/// (<see cref="WindowEventHooks"/>); <c>--record</c> writes the devices' events as such a script. Both run
/// on the fixed 1/60 s step and wait for scene loads, so a recording replays into the same game.
/// </summary>
public static class WindowHost
{
    const int DefaultWidth = 540;
    const int DefaultHeight = 960;

    internal static int Run(GameOptions options, TextWriter output, LogFile? logFile = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("No display found: set DISPLAY or run with --headless");
            return 1;
        }

        // Read before any window opens: a bad line is the whole answer.
        List<InputEvent>? script = null;
        if (options.InputScript != null)
        {
            try { script = InputScript.Parse(options.InputScript, File.ReadAllText(options.InputScript)); }
            catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
            {
                Log.Error(e is InputScriptException ? $"Bad input script: {e.Message}" : $"Could not read the input script {options.InputScript}: {e.Message}");
                return 1;
            }
        }
        using var recording = OpenRecording(options.InputRecord, out var recordingFailed);
        if (recordingFailed) return 1;
        var scripted = options.Frames != null || script != null;
        DrawToggles toggles;
        try { toggles = DrawToggles.FromEnvironment(); }
        catch (ArgumentException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.Frames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // The window comes first (hidden) so a failed start leaves no session or save lock behind.
        OpenWindow();
        // A software renderer pays for every sample of a multisampled window (the stretched 3-D view and the
        // interface): the renderer is known only once a window exists, so the first one has none, and a
        // graphics chip gets a multisampled one in its place before anything is shown.
        if (Raylib.IsWindowReady() && !toggles.NoMsaa && !RenderPath.IsSoftware(RaylibLog.Renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            OpenWindow();
        }
        logFile?.WriteHeader(StartupHeader.Line(Raylib.IsWindowReady() ? RaylibLog.Renderer ?? "unnamed" : "none (no window)", options.DataDir ?? PersistentData.Folder));
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open a window with OpenGL 3.3 on this display; run with --headless to play without one.");
            return 1;
        }

        GameSession? session = null;
        TextRenderer? text = null;
        SceneRenderer? scene = null;
        UiRenderer? ui = null;
        DesktopAudio? audio = null;
        try
        {
            session = Program.CreateSession(options, logFile, out var problem);
            if (session == null)
            {
                StartProblemWindow.Show(problem ?? "", GameStorage.FindContentRoot() ?? AppContext.BaseDirectory, options);
                return 1;
            }
            WindowIcon.Set(session.Content.Root);
            var software = RenderPath.IsSoftware(RaylibLog.Renderer);
            session.Settings.SuggestRenderScale(RenderPath.SuggestedScale(software, Environment.ProcessorCount));
            audio = DesktopAudio.Open(session);
            // Interactive play loads scenes on a worker; scripted runs stay frame-exact like headless ones.
            session.World.Scenes.WaitForBackgroundLoads = scripted || options.InputRecord != null;

            var placement = WindowLayout.Choose(options.Window, session.Settings.Window, MonitorWorkArea.Current(), MonitorWorkArea.All());
            Raylib.SetWindowMinSize(Math.Min(GameSettings.MinWindowWidth, placement.Width), Math.Min(GameSettings.MinWindowHeight, placement.Height));
            Raylib.SetWindowSize(placement.Width, placement.Height);
            Raylib.SetWindowPosition(placement.X, placement.Y);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            // Esc opens the pause menu; only the window's close button quits.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.Frames == null) Raylib.SetTargetFPS(60);

            text = new TextRenderer(session.Content.Root);
            scene = new SceneRenderer(text, toggles, software);
            ui = new UiRenderer(text);

            // One empty frame lets the window settle at its final size before the game sees it.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
            Raylib.EndDrawing();

            var world = session.World;
            var keys = new HostKeys();
            var input = new RaylibInput { Mapping = CurrentMapping(), Keys = keys };
            var latch = new PointerLatch();
            if (MouseButtonHook.Install(latch)) input.Latch = latch;
            else Log.Warning("Clicks shorter than a frame may be missed (the window's button events are not reachable here).");
            if ((script != null || options.InputRecord != null) && (input.Latch == null || !WindowEventHooks.Install()))
            {
                Log.Error($"{(script != null ? "--input" : "--record")} needs the window's own events, which are not reachable on this system (Linux only).");
                return 1;
            }
            // The bot plays through the same input a player has; the window's own input is then ignored.
            world.Input.Source = options.Autoplay ? AutoPilot.For(world, options) : input;
            world.ScreenSize = input.Mapping.LogicSize;
            if (Environment.GetEnvironmentVariable("SKYFORGE_UI_SAMPLER") == "1")
            {
                var sampler = new UiSampler();
                world.GetSystem<RenderSystem>().RegisterUi(sampler);
                world.GetSystem<RenderSystem>().Register(sampler);
            }
            if (!session.Start()) return 1;
            var display = new DisplayState(session.Settings, text, keepPlacement: !scripted && options.Window == null,
                fullscreenAtStart: options.Window == null);
            try
            {
                return Loop(session, options, scene, ui, input, output, audio, display, software, toggles, script, recording);
            }
            finally
            {
                display.Dispose();
            }
        }
        catch (RendererException e)
        {
            Log.Error($"The renderer could not start: {e.Message}");
            return 1;
        }
        finally
        {
            session?.Dispose();
            audio?.Dispose();
            scene?.Dispose();
            ui?.Dispose();
            text?.Dispose();
            // Progress that could not reach the disk is said once more where the player looks, in a window of
            // its own (the game's window is already closing); scripted runs only log it.
            if (session?.Storage.UnsavedAtQuit is { } unsaved && options.Frames == null && Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
                OpenWindow();
                if (Raylib.IsWindowReady()) StartProblemWindow.Show(unsaved, session.Content.Root, options, "Not everything was saved");
            }
            Raylib.CloseWindow();
        }
    }

    static void OpenWindow()
    {
        RaylibLog.Starting = true;
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Skyforge");
        RaylibLog.Starting = false;
    }

    static int Loop(GameSession session, GameOptions options, SceneRenderer scene, UiRenderer ui, RaylibInput input, TextWriter output, DesktopAudio? audio,
        DisplayState display, bool software, DrawToggles toggles, List<InputEvent>? script, StreamWriter? recording)
    {
        var world = session.World;
        var render = world.GetSystem<RenderSystem>();
        var frames = options.Frames ?? int.MaxValue;
        var scripted = options.Frames != null;
        var frameExact = scripted || script != null || options.InputRecord != null;
        var player = script != null ? new InputScriptPlayer(script) : null;
        WindowInjector? injector = null;
        if (player != null)
        {
            input.Scripted = new ScriptedPad();
            injector = new WindowInjector(input.Scripted);
        }
        var recorder = recording != null ? new InputRecorder(recording) : null;
        var recordedSize = (0, 0);
        if (recorder != null)
        {
            recordedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            recorder.Start(recordedSize.Item1, recordedSize.Item2);
            WindowEventHooks.Observer = MouseButtonHook.Observer = recorder;
        }
        using var report = new FrameReport(options.Frames, FrameReport.OpenLog(options.FrameLog));
        var drawAllocated = 0L;
        var drawFrames = 0;
        var timedDrawAllocated = 0L;
        var steadyDrawAllocated = 0L;
        var steadyDrawFrames = 0;
        var holdingPause = false;
        var screenshotWritten = false;
        using var scaledView = new ScaledView();
        var audioAt = Stopwatch.GetTimestamp();

        var ran = 0;
        for (var i = 0; i < frames; i++)
        {
            if (Raylib.WindowShouldClose() || session.QuitRequested) break;
            if (options.UntilEnd && RunSummary.LevelDecided) break;
            // The script's events of this frame arrive as the window's would between two frames.
            player?.Play(i, injector!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (recorder != null)
            {
                recorder.Frame = i;
                input.WatchPad(recorder);
                var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (size != recordedSize)
                {
                    recordedSize = size;
                    recorder.Window(size.Item1, size.Item2);
                }
            }
            // Read here, not in the input source, so the shortcuts work while the bot plays too.
            input.Keys!.Drain(session.Settings);
            display.Update();
            report.BeginFrame(i);

            var mapping = CurrentMapping();
            var minimised = Raylib.IsWindowMinimized();
            // A scripted run stays frame-exact whatever has the keyboard.
            session.ReportWindow(!minimised, scripted || script != null || !minimised && Raylib.IsWindowFocused());
            if (!minimised)
            {
                input.Mapping = mapping;
                world.ScreenSize = mapping.LogicSize;
            }
            // Hold every frame while minimised: a scene load clears the pause stack.
            if (minimised)
            {
                world.Pause.Hold(PauseStack.WindowHidden);
                holdingPause = true;
            }
            else if (holdingPause)
            {
                world.Pause.Release(PauseStack.WindowHidden);
                holdingPause = false;
            }

            var dt = frameExact ? HeadlessRunner.FrameTime : MathF.Min(Raylib.GetFrameTime(), 0.1f);
            var logicFrom = Stopwatch.GetTimestamp();
            world.RunFrame(dt);
            // A deliberately slow frame (developer option), as a long load or a stall would make one: the
            // sound is topped up that long after the frame before.
            if (options.SlowFrameMs > 0 && i % 60 == 59)
            {
                var wait = options.SlowFrameMs - Stopwatch.GetElapsedTime(audioAt).TotalMilliseconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            }
            audio?.Update();
            audioAt = Stopwatch.GetTimestamp();
            var submitFrom = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            var fillsBefore = DrawCaches.Fills;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var renderScale = options.RenderScale ?? session.Settings.RenderScale;
            if (i < toggles.DrawFrom) Raylib.ClearBackground(Raylib_cs.Color.Black);
            else if (RenderPath.ViaTexture(renderScale)) scaledView.Draw(scene, world, input.Mapping, renderScale);
            else scene.Draw(world, input.Mapping);
            if (i >= toggles.DrawFrom && !toggles.NoUi) ui.Draw(render.CollectUi(), input.Mapping);
            display.DrawFrameTime(input.Mapping);
            var drawBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            // A drawing cache that took something new began something, as a spawn does: no steady frame.
            if (DrawCaches.Fills != fillsBefore) world.NoteEvent();
            if (report.IsWarm(i))
            {
                drawAllocated += drawBytes;
                drawFrames++;
            }
            if (report.IsTimed(i)) timedDrawAllocated += drawBytes;
            // A run that stops at the end of the level shows that frame.
            if (options.Screenshot != null && (i == frames - 1 || options.UntilEnd && RunSummary.LevelDecided))
            {
                Rlgl.DrawRenderBatchActive();
                screenshotWritten = Screenshot.Write(options.Screenshot);
            }
            var presentFrom = Stopwatch.GetTimestamp();
            // The window's events come in while the frame is presented: they belong to the next frame.
            if (recorder != null) recorder.Frame = i + 1;
            Raylib.EndDrawing();
            recorder?.Flush();
            var presented = Stopwatch.GetTimestamp();
            world.FinishFrame();
            // The world's steady frames (nothing began or ended) must draw without allocating too.
            if (report.IsWarm(i) && world.Steady.Last.Steady)
            {
                steadyDrawAllocated += drawBytes;
                steadyDrawFrames++;
            }
            ran++;
            display.Measured(report.EndFrame(i, logicFrom, submitFrom, presentFrom, presented));
        }

        if (recorder != null)
        {
            WindowEventHooks.Observer = MouseButtonHook.Observer = null;
            recorder.Flush();
        }
        if (scripted)
        {
            report.Print(Console.Out);
            var cpuFrames = report.TimedFrameCount;
            // Collecting and drawing (not game logic) should allocate nothing once meshes and strings are cached.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw_alloc_bytes_per_frame: {(drawFrames > 0 ? drawAllocated / drawFrames : 0)}"));
            // The same over the timed frames only: what a steady stretch allocates, past caches filling and scene loads.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw_alloc_bytes_per_timed_frame: {(cpuFrames > 0 ? timedDrawAllocated / cpuFrames : 0)}"));
            // Over the frames of the world's steady play alone, after the warm-up: 0 unless drawing itself allocates.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw_alloc_bytes_per_steady_frame: {(steadyDrawFrames > 0 ? (double)steadyDrawAllocated / steadyDrawFrames : 0):0.##} over {steadyDrawFrames} steady frames"));
            var (submitted, visible) = scene.Instances;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw_calls: {scene.DrawCalls} for {visible} of {submitted} mesh instances, {scene.Triangles} triangles in the colour passes"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render_scale: {options.RenderScale ?? session.Settings.RenderScale}%{(software ? " (software renderer)" : "")} on {RaylibLog.Renderer ?? "an unnamed renderer"}"));
            if (audio != null) Console.WriteLine(audio.Report());
        }
        output.WriteLine(RunSummary.Line(session, ran));
        if (options.Screenshot != null && !screenshotWritten)
        {
            Log.Error($"No screenshot written to {options.Screenshot}");
            return 1;
        }
        return 0;
    }

    // Opened before the window, so a file that cannot be written stops the run at once.
    static StreamWriter? OpenRecording(string? file, out bool failed)
    {
        failed = false;
        if (file == null) return null;
        try { return new StreamWriter(file, append: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the input recording {file}: {e.Message}");
            failed = true;
            return null;
        }
    }

    static ScreenMapping CurrentMapping() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
