using Desktop.Host;

namespace Game.Tests.desktop;

/// <summary>The window's button events turned into per-frame edges, including taps shorter than a frame.</summary>
public class PointerLatchTests
{
    /// <param name="frames">Events per frame separated by '|': 'd' down, 'u' up.</param>
    /// <param name="expected">Per frame: P pressed, R released, H held afterwards, '-' nothing.</param>
    [Theory]
    [InlineData("du", "PR")]                 // a tap inside one frame keeps both edges
    [InlineData("d|u", "PH|R")]              // a slow click spreads over two frames
    [InlineData("d||u", "PH|H|R")]
    [InlineData("d|ud|", "PH|R|PH")]         // a quick re-press ends the old press first
    [InlineData("dudu|", "PR|PR")]           // a double tap inside one frame stays two taps
    [InlineData("dd|uu", "PH|R")]            // repeated edges count once
    [InlineData("u|", "-|-")]                // a release without a press is no click
    [InlineData("|", "-|-")]
    public void Button_events_become_frame_edges(string frames, string expected)
    {
        var latch = new PointerLatch();
        var seen = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            foreach (var e in frame) latch.Button(e == 'd');
            var (pressed, released, held) = latch.TakeFrame();
            var s = (pressed ? "P" : "") + (released ? "R" : "") + (held ? "H" : "");
            seen.Add(s.Length == 0 ? "-" : s);
        }
        Assert.Equal(expected, string.Join('|', seen));
    }

    [Fact]
    public void A_stalled_frame_keeps_the_newest_events()
    {
        var latch = new PointerLatch();
        for (var i = 0; i < 100; i++)
        {
            latch.Button(true);
            latch.Button(false);
        }
        latch.Button(true);
        var frames = 0;
        (bool Pressed, bool Released, bool Held) last;
        do
        {
            last = latch.TakeFrame();
            frames++;
        } while (last.Released && frames < 100);
        Assert.Equal((true, false, true), last);
        Assert.InRange(frames, 2, 32);
    }
}
