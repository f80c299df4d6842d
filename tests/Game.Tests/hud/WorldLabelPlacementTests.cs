/*
 * Checks where world labels end up, first in real levels played by a bot and then with hand-made
 * rectangles. The level test projects each label through the camera, builds its wanted rectangle
 * from the font metrics, and passes these with groups, depths and the HUD's keep-out areas to
 * LabelPlacement.PlaceGroups. It then checks the placed rectangles and shown flags that come back.
 * The arrays run in parallel: one index means the same label in all of them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.core;

namespace Game.Tests.hud;

/// <summary>
/// The levels' world labels (base and pad names, prices, levels) as the window places them: on the
/// screen, clear of the HUD's panels and of each other, and shown whenever their point is in view unless
/// a nearer object's label takes the place, on a portrait and a landscape window, from the opening view
/// and a little way into the bot's play.
/// </summary>
public sealed class WorldLabelPlacementTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Three scenes by two widths give six cases. With the fixed height of 1920, width 1080 is a
    /// portrait window and 3413 a landscape one of about 16:9.
    /// </summary>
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
        // Four rounds, checked after 3, 6, 9 and 12 seconds of play; the messages therefore report
        // second + 3.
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
            var depths = new float[n];
            for (var i = 0; i < n; i++)
            {
                var l = labels[i];
                groups[i] = l.Group;
                var p = camera.WorldToScreenPoint(l.Position);
                depths[i] = p.Z;
                // An empty label, or one not beyond the near plane, keeps a zero-sized rectangle
                // and counts as out of view, so it is not required to show. Its group and depth
                // are already recorded.
                if (l.Text.Length == 0 || p.Z <= camera.nearClip) continue;
                var size = new Vector2(metrics.LineWidth(l.Text, l.Size), l.Size);
                rects[i] = new ScreenRect(p.X - size.X * 0.5f, p.Y - size.Y * 0.5f, size.X, size.Y);
                // Only the label's centre point decides. A label whose text hangs over the
                // screen's edge still counts as in view, so placement has to move it inside.
                inView[i] = p.X >= 0f && p.X <= logicWidth && p.Y >= 0f && p.Y <= 1920f && !keepOut.Any(k => k.Contains(new Vector2(p.X, p.Y)));
            }
            var placed = new ScreenRect[n];
            var shown = new bool[n];
            LabelPlacement.PlaceGroups(rects, groups, world.ScreenSize, keepOut, placed, shown, depths);
            for (var i = 0; i < n; i++)
            {
                var what = $"\"{labels[i].Text}\" at {second + 3} s";
                // A label in view may be missing only if a shown label of another group is as near
                // or nearer. Groups are compared by reference.
                if (inView[i] && !shown[i])
                    Assert.True(Enumerable.Range(0, n).Any(j => shown[j] && groups[j] != groups[i] && depths[j] <= depths[i]),
                        $"{what}: its point is in view, so it shows unless a nearer label takes its place");
                if (!shown[i]) continue;
                // Starting at i + 1 compares each pair once and keeps a label from being tested
                // against itself.
                for (var j = i + 1; j < n; j++)
                    Assert.False(shown[j] && placed[j].Overlaps(placed[i]), $"{what}: {placed[i]} is clear of \"{labels[j].Text}\" at {placed[j]}");
                checkedLabels++;
                var r = placed[i];
                Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= logicWidth && r.YMax <= 1920f, $"{what}: {r} is on the screen");
                foreach (var k in keepOut) Assert.False(k.Overlaps(r), $"{what}: {r} is clear of the HUD's {k}");
            }
        }
        // Without this, a run that showed no labels would pass with nothing checked.
        Assert.True(checkedLabels > 0, "some labels were in view");
    }

    [Fact]
    public void Far_away_a_groups_labels_stack_in_order_and_the_nearer_object_keeps_the_place()
    {
        // A far pad: title, price and level project a pixel apart; a second, farther pad lands on it, a third is clear.
        object pad = new(), fartherPad = new(), otherPad = new();
        // Takes a centre and makes a box 30 high: At(500, 901, 200) spans 400 to 600 across and
        // 886 to 916 in height.
        ScreenRect At(float x, float y, float width) => new(x - width * 0.5f, y - 15f, width, 30f);
        // The fourth box spans 430 to 610 and so collides with the first pad at depth 80; being
        // farther, at 95, it is dropped. The fifth starts at 810, clear of both.
        ScreenRect[] rects = [At(500f, 901f, 200f), At(500f, 899f, 40f), At(500f, 900f, 60f), At(520f, 890f, 180f), At(900f, 900f, 180f)];
        object?[] groups = [pad, pad, pad, fartherPad, otherPad];
        float[] depths = [80f, 80f, 80f, 95f, 60f];
        var placed = new ScreenRect[5];
        var shown = new bool[5];
        LabelPlacement.PlaceGroups(rects, groups, new Vector2(1080f, 1920f), [], placed, shown, depths);
        Assert.Equal([true, true, true, false, true], shown);
        // Larger Y is higher. The title starts with the largest centre, 901, then level at 900 and
        // price at 899, and the stack must keep that order although the array lists price second.
        Assert.True(placed[0].Y >= placed[2].YMax && placed[2].Y >= placed[1].YMax, $"title {placed[0]} over level {placed[2]} over price {placed[1]}");
        Assert.Equal(rects[0], placed[0]);
        Assert.Equal(rects[4], placed[4]);
    }
}
