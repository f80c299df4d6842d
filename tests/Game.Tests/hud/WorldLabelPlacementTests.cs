using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.core;

namespace Game.Tests.hud;

/// <summary>
/// The levels' world labels (base and pad names, prices, levels) as the window places them: on the
/// screen, clear of the HUD's panels, and shown whenever their point is in view, on a portrait and a
/// landscape window, from the opening view and a little way into the bot's play.
/// </summary>
public sealed class WorldLabelPlacementTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    public static TheoryData<int, float> Cases()
    {
        var data = new TheoryData<int, float>();
        foreach (var scene in new[] { 3, 5, 8 })
            foreach (var width in new[] { 1080f, 3413f })
                data.Add(scene, width);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Labels_stay_on_screen_and_out_from_under_the_hud(int scene, float logicWidth)
    {
        var session = run.StartWithBot(new GameOptions { Scene = scene, Seed = 1 });
        var world = session.World;
        world.ScreenSize = new Vector2(logicWidth, 1920f);
        var metrics = world.GetSystem<UiSystem>().Metrics;
        var checkedLabels = 0;
        for (var second = 0; second < 12; second += 3)
        {
            run.Run(3f);
            using var _ = world.Enter();
            var keepOut = world.GetSystem<UiSystem>().LabelKeepOut;
            Assert.True(keepOut.Count >= 4, $"the HUD marks its counters and buttons ({keepOut.Count} marked)");
            var camera = world.GetSystem<RenderSystem>().ActiveCamera!;
            var labels = world.GetSystem<RenderSystem>().Collect().Labels;
            var n = labels.Count;
            var rects = new ScreenRect[n];
            var groups = new object?[n];
            var inView = new bool[n];
            for (var i = 0; i < n; i++)
            {
                var l = labels[i];
                groups[i] = l.Group;
                var p = camera.WorldToScreenPoint(l.Position);
                if (l.Text.Length == 0 || p.Z <= camera.nearClip) continue;
                var size = new Vector2(metrics.LineWidth(l.Text, l.Size), l.Size);
                rects[i] = new ScreenRect(p.X - size.X * 0.5f, p.Y - size.Y * 0.5f, size.X, size.Y);
                inView[i] = p.X >= 0f && p.X <= logicWidth && p.Y >= 0f && p.Y <= 1920f && !keepOut.Any(k => k.Contains(new Vector2(p.X, p.Y)));
            }
            var placed = new ScreenRect[n];
            var shown = new bool[n];
            LabelPlacement.PlaceGroups(rects, groups, world.ScreenSize, keepOut, placed, shown);
            for (var i = 0; i < n; i++)
            {
                var what = $"\"{labels[i].Text}\" at {second + 3} s";
                if (inView[i]) Assert.True(shown[i], $"{what}: its point is in view, so it shows");
                if (!shown[i]) continue;
                checkedLabels++;
                var r = placed[i];
                Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= logicWidth && r.YMax <= 1920f, $"{what}: {r} is on the screen");
                foreach (var k in keepOut) Assert.False(k.Overlaps(r), $"{what}: {r} is clear of the HUD's {k}");
            }
        }
        Assert.True(checkedLabels > 0, "some labels were in view");
    }
}
