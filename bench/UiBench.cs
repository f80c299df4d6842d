/*
 * Times a synthetic screen built in code, with no game scene loaded. Run gives a fresh world
 * scripted input, has Build fill it, then drives it through the local function Frame, which sets
 * the pointer, steps the world and collects the draw items. The tick totals are locals captured by
 * Frame and the StageTimer callback, so they must be zeroed between the warm-up and the measured
 * loop. Figures are reported only after the last frame.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The interface on a busy meta screen: a scrolled grid of 60 cards (button, icon, two labels, a progress
/// bar each), a HUD canvas and 12 world-space pad panels, with a finger dragging the grid and tapping.
/// Reports the early stage (layout and pointer dispatch), the draw collection (a second layout and the
/// draw commands), and the bytes allocated per frame of both together in steady state.
/// </summary>
public static class UiBench
{
    /// <summary>
    /// Five whole 60-frame input cycles, so the measured loop, which counts from 0 again, starts on
    /// a press with the finger already up.
    /// </summary>
    const int Warmup = 300;
    const int Frames = 2000;

    public static void Run(Action<string, double, string> report)
    {
        var world = new World { ScreenSize = new Vector2(1080f, 1920f) };
        var input = new ScriptedInput();
        world.Input.Source = input;
        var elements = Build(world);
        var render = world.GetSystem<RenderSystem>();

        long earlyTicks = 0;
        // Called with a stage and its ticks; the filter keeps the other stages out of
        // ui.early_stage.
        world.StageTimer = (stage, ticks) => { if (stage == FrameStage.Early) earlyTicks += ticks; };
        long collectTicks = 0;
        var draws = 0;

        void Frame(int i)
        {
            // The drag goes from y 600 to 1035 at frame 29 (600 + 29 * 15); after the release the
            // pointer moves back, 1035 at frame 31 to 615 at 59, broken by the tap at 45.
            switch (i % 60)
            {
                case 0: input.Press(new Vector2(540f, 600f)); break;
                case 30: input.Release(); break;
                case 45: input.Tap(new Vector2(200f, 1200f)); break;
                default: input.Pointer = new Vector2(540f, 600f + (i % 60 < 30 ? i % 60 : 60 - i % 60) * 15f); break;
            }
            world.Step(1f / 60f);
            var t = Stopwatch.GetTimestamp();
            // Overwritten on each call, so ui.draw_commands is the last frame's count, not a mean.
            draws = render.CollectUi().Items.Count;
            collectTicks += Stopwatch.GetTimestamp() - t;
        }

        for (var i = 0; i < Warmup; i++) Frame(i);
        earlyTicks = 0;
        collectTicks = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++) Frame(i);
        // Covers all of Frame on this thread, the input script and the full step included; read
        // before the reports so what they allocate stays out.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Turns a tick total into mean microseconds per frame: at 10,000,000 ticks a second the
        // factor is 0.00005, so 4,000,000 ticks give 200 us.
        var toMicro = 1_000_000.0 / Stopwatch.Frequency / Frames;
        report("ui.elements", elements, "count");
        report("ui.draw_commands", draws, "count");
        report("ui.early_stage", earlyTicks * toMicro, "us");
        report("ui.collect", collectTicks * toMicro, "us");
        report("ui.frame_allocated", (double)allocated / Frames, "bytes");
    }

    /// <summary>
    /// Returns the rects counted: 2 for viewport and content, 60 * 6 for cards, 4 * 3 for HUD chips
    /// and 12 * 3 for pads, 410 in all. The meta and hud canvases are left out.
    /// </summary>
    static int Build(World world)
    {
        var count = 0;
        UiRect Box(Transform parent, Vector2 at, Vector2 size)
        {
            var r = world.CreateObject("e", parent).AddComponent<UiRect>();
            r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
            r.anchoredPosition = at;
            r.sizeDelta = size;
            count++;
            return r;
        }

        world.CreateObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 20f, -30f);
        world.FindObjectOfType<Camera>()!.Transform.LookAt(Vector3.Zero);

        var meta = world.CreateObject("meta").AddComponent<Canvas>();
        var viewport = Box(meta.Transform, new Vector2(40f, 200f), new Vector2(1000f, 1400f));
        viewport.GameObject.AddComponent<UiImage>().style = UiStyle.Panel;
        var scroll = viewport.GameObject.AddComponent<UiScrollArea>();
        var content = Box(viewport.Transform, Vector2.Zero, Vector2.Zero);
        // Replaces the corner anchoring set by Box: the anchors span the viewport's width and meet
        // the pivot at y 1, so a change of height leaves that edge in place.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        var grid = content.GameObject.AddComponent<UiLayoutGroup>();
        grid.kind = UiLayoutKind.Grid;
        // Three cells fit the 1000-wide viewport (3 * 300 + 2 * 20 + 2 * 20 = 980); 20 such rows
        // need 8020 of height against 1400 visible, which leaves plenty to scroll.
        grid.cellSize = new Vector2(300f, 380f);
        grid.spacing = new Vector2(20f, 20f);
        grid.padding = new Vector4(20f, 20f, 20f, 20f);
        grid.fitContent = true;
        scroll.content = content;
        for (var i = 0; i < 60; i++)
        {
            var card = Box(content.Transform, Vector2.Zero, Vector2.One);
            card.GameObject.AddComponent<UiImage>().style = UiStyle.Card;
            card.GameObject.AddComponent<UiButton>();
            card.GameObject.AddComponent<UiDraggable>();
            Box(card.Transform, new Vector2(75f, 160f), new Vector2(150f, 150f)).GameObject.AddComponent<UiImage>().sprite = GameIcons.Plane;
            var name = Box(card.Transform, new Vector2(0f, 90f), new Vector2(300f, 60f)).GameObject.AddComponent<UiText>();
            name.Text = "FIGHTER";
            var level = Box(card.Transform, new Vector2(10f, 300f), new Vector2(80f, 60f)).GameObject.AddComponent<UiText>();
            level.SetValue(i % 9 + 1);
            var track = Box(card.Transform, new Vector2(20f, 20f), new Vector2(260f, 40f));
            track.GameObject.AddComponent<UiImage>().style = UiStyle.Track;
            var fill = Box(track.Transform, Vector2.Zero, Vector2.Zero);
            fill.Stretch();
            fill.GameObject.AddComponent<UiImage>().style = UiStyle.Gold;
            var bar = track.GameObject.AddComponent<UiSlider>();
            bar.interactable = false;
            bar.fillRect = fill;
            bar.Value = i / 60f;
        }

        var hud = world.CreateObject("hud").AddComponent<Canvas>();
        hud.sortOrder = 10;
        for (var i = 0; i < 4; i++)
        {
            var chip = Box(hud.Transform, new Vector2(40f + i * 260f, 1780f), new Vector2(240f, 100f));
            chip.GameObject.AddComponent<UiImage>().style = UiStyle.Dark;
            Box(chip.Transform, new Vector2(10f, 10f), new Vector2(80f, 80f)).GameObject.AddComponent<UiImage>().sprite = GameIcons.Coin;
            Box(chip.Transform, new Vector2(100f, 0f), new Vector2(130f, 100f)).GameObject.AddComponent<UiText>().SetValue(1000 * i);
        }

        for (var i = 0; i < 12; i++)
        {
            var pad = world.CreateObject("pad");
            // Integer division picks the row: pad 7 has column 3 and row 1, so it stands at x 15,
            // z 0.
            pad.Transform.Position = new Vector3(-15f + i % 4 * 10f, 2f, -10f + i / 4 * 10f);
            var panel = pad.AddComponent<Canvas>();
            panel.mode = CanvasMode.World;
            panel.Rect.sizeDelta = new Vector2(260f, 120f);
            panel.GameObject.AddComponent<UiImage>().style = UiStyle.Panel;
            count++;
            Box(panel.Transform, new Vector2(10f, 20f), new Vector2(80f, 80f)).GameObject.AddComponent<UiImage>().sprite = GameIcons.Metal;
            Box(panel.Transform, new Vector2(100f, 0f), new Vector2(150f, 120f)).GameObject.AddComponent<UiText>().SetValue(25 * (i + 1));
        }
        return count;
    }
}
