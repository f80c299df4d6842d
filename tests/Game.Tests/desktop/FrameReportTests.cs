/*
 * These tests cover two separate things without opening a window. The first part writes a frame
 * log through FrameReport, reads it back with FrameLogPlot and draws it, then feeds the reader
 * damaged lines. The second part asks TextCache and PanelCache for keys: equal keys mean a texture
 * can be reused, different keys mean a new one, and a false result means there is nothing to
 * cache.
 */
using Desktop.Host;
using Desktop.Rendering;

namespace Game.Tests.desktop;

/// <summary>The frame log as the window writes it, read back for its picture; and what keys a cached label.</summary>
public class FrameReportTests
{
    [Fact]
    public void A_logged_run_reads_back_frame_by_frame_and_its_picture_names_the_slow_frame()
    {
        var path = Path.Combine(Path.GetTempPath(), $"skyforge-frame-log-{Guid.NewGuid():N}.log");
        try
        {
            // The report is disposed before the file is read, so the log is closed and complete by
            // then.
            using (var report = new FrameReport(40, FrameReport.OpenLog(path)))
                for (var i = 0; i < 40; i++)
                {
                    report.BeginFrame(i);
                    var t = System.Diagnostics.Stopwatch.GetTimestamp();
                    report.EndFrame(i, t, t, t, t);
                }
            var lines = File.ReadAllLines(path);
            Assert.Equal(FrameReport.LogHeader, lines[0]);
            var frames = FrameLogPlot.Read(path, lines);
            Assert.Equal(Enumerable.Range(0, 40), frames.Select(f => f.Index));

            // Far slower than any real frame of the loop above can be, even on a busy machine.
            frames[17] = frames[17] with { Logic = 2, Submit = 3000, Present = 998, Total = 4000 };
            // The altered record adds up, 2 + 3000 + 998 = 4000, and the picture has to name it by
            // frame index and total.
            var svg = FrameLogPlot.Svg(frames, "run.log");
            Assert.StartsWith("<svg", svg);
            Assert.Contains("slowest #17 4000.0", svg);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Line numbers in the messages count from 1. A log with a header only has no bad line to point
    /// at, so its message names just the file.
    /// </summary>
    [Theory]
    [InlineData("0 1 2 3", "log line 1: expected 5 fields (frame logic_ms submit_ms present_ms frame_ms), found 4")]
    [InlineData("0 1 x 3 4", "log line 1: submit_ms is not a number of 0 or more: 'x'")]
    [InlineData("0 1 2 -3 4", "log line 1: present_ms is not a number of 0 or more: '-3'")]
    [InlineData("# only a header", "log: no frames in the log")]
    public void A_damaged_log_names_its_file_line_and_field(string line, string message)
    {
        // The lines are handed in directly; "log" only serves as the name in the message, and no
        // such file is needed.
        var e = Assert.Throws<InvalidDataException>(() => FrameLogPlot.Read("log", [line]));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_fading_label_keeps_its_texture_and_a_new_text_size_or_colour_makes_another()
    {
        // The outline is black and 3 wide throughout, so the comparisons below vary only text,
        // size, fill and outline alpha.
        static TextCache.Key Key(string text, float size, Engine.Color fill, float outlineAlpha)
        {
            Assert.True(TextCache.KeyFor(text, size, fill, new Engine.Color(0f, 0f, 0f, outlineAlpha), 3f, out var key, out _));
            return key;
        }
        var white = Engine.Color.White;
        var shown = Key("AREA 1", 40f, white, 1f);
        // Fill and outline fading together only tint the quad.
        Assert.Equal(shown, Key("AREA 1", 40f, white.WithAlpha(0.5f), 0.5f));
        Assert.NotEqual(shown, Key("AREA 2", 40f, white, 1f));
        Assert.NotEqual(shown, Key("AREA 1", 41f, white, 1f));
        Assert.NotEqual(shown, Key("AREA 1", 40f, new Engine.Color(1f, 0.8f, 0.2f, 1f), 1f));
        // Here the outline fades alone. Its strength relative to the fill drops from 1 to 0.5,
        // which one tint over the finished texture cannot produce.
        Assert.NotEqual(shown, Key("AREA 1", 40f, white, 0.5f));
        // An invisible fill gives no key at all, even with a black outline.
        Assert.False(TextCache.KeyFor("AREA 1", 40f, white.WithAlpha(0f), Engine.Color.Black, 3f, out _, out _));
    }
    [Fact]
    public void A_panel_moved_by_whole_pixels_keeps_its_texture_and_any_other_change_makes_another()
    {
        var blue = new Engine.Color(0.2f, 0.5f, 1f, 1f);
        var dark = new Engine.Color(0.05f, 0.07f, 0.12f, 1f);
        static PanelCache.Key Key(float x, float y, float w, float radius, Engine.Color fill, Engine.Color outline)
        {
            Assert.True(PanelCache.KeyFor(new Raylib_cs.Rectangle(x, y, w, 60f), radius, 3f, fill, outline, out var key));
            return key;
        }
        var shown = Key(100.25f, 40.5f, 200f, 12f, blue, dark);
        // X moves by 80 and y by -33, so the fractions .25 and .5 stay the same and so does the
        // key.
        Assert.Equal(shown, Key(180.25f, 7.5f, 200f, 12f, blue, dark));
        // A quarter pixel changes the fraction from .25 to .5, which smooths the edges
        // differently.
        Assert.NotEqual(shown, Key(100.5f, 40.5f, 200f, 12f, blue, dark));
        Assert.NotEqual(shown, Key(100.25f, 40.5f, 201f, 12f, blue, dark));
        Assert.NotEqual(shown, Key(100.25f, 40.5f, 200f, 10f, blue, dark));
        Assert.NotEqual(shown, Key(100.25f, 40.5f, 200f, 12f, blue.WithAlpha(0.5f), dark));
        Assert.NotEqual(shown, Key(100.25f, 40.5f, 200f, 12f, blue, blue));
        // A square fill without an outline is one quad already; a panel past a screen of pixels is drawn directly.
        Assert.False(PanelCache.KeyFor(new Raylib_cs.Rectangle(0f, 0f, 200f, 60f), 0f, 0f, blue, dark, out _));
        Assert.False(PanelCache.KeyFor(new Raylib_cs.Rectangle(0f, 0f, 200f, 60f), 0f, 3f, blue, dark.WithAlpha(0f), out _));
        // A visible outline makes even a square panel worth a texture, unlike the two cases above.
        Assert.True(PanelCache.KeyFor(new Raylib_cs.Rectangle(0f, 0f, 200f, 60f), 0f, 3f, blue, dark, out _));
        Assert.False(PanelCache.KeyFor(new Raylib_cs.Rectangle(0f, 0f, 1200f, 1000f), 12f, 0f, blue, dark, out _));
    }
    [Fact]
    public void A_panel_gets_its_texture_once_it_looks_the_same_two_frames_running()
    {
        using var panels = new PanelCache();
        PanelCache.Key Bar(float width)
        {
            Assert.True(PanelCache.KeyFor(new Raylib_cs.Rectangle(10f, 10f, width, 20f), 8f, 0f, Engine.Color.White, Engine.Color.Black, out var key));
            return key;
        }
        // A bar filling every frame is drawn directly each time.
        for (var frame = 0; frame < 4; frame++)
        {
            // The widths run from 100 to 103, so no frame matches the one before it.
            Assert.False(panels.Wants(Bar(100f + frame)));
            panels.EndFrame();
        }
        // Once it stops, its second frame alike takes a texture.
        Assert.False(panels.Wants(Bar(120f)));
        // EndFrame closes the frame, which makes the next question the second frame with this key.
        // The width 120 was not used in the loop, so the count starts fresh here.
        panels.EndFrame();
        Assert.True(panels.Wants(Bar(120f)));
    }
}
