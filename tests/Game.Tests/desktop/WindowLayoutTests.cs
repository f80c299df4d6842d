using Desktop.Host;

namespace Game.Tests.desktop;

/// <summary>Where the window opens: the size asked for, the remembered place, or the default that fills the work area's height.</summary>
public class WindowLayoutTests
{
    static readonly DesktopArea Monitor = new(0, 0, 1920, 1080);
    static readonly DesktopArea Work = new(0, 0, 1920, 1032); // a 48-pixel taskbar at the bottom

    [Fact]
    public void A_landscape_screen_gets_a_portrait_window_as_tall_as_the_work_area_less_its_title_bar_centred()
    {
        var p = WindowLayout.Fit(Work);
        Assert.Equal(new WindowPlacement((1920 - 562) / 2, WindowLayout.TitleBar, 562, 1000), p);
    }

    [Theory]
    [InlineData(1080, 1872, 1026, 1824)] // a portrait monitor: the width decides
    [InlineData(1280, 600, 360, 640)]    // a screen lower than the layout: the smallest window it is built for
    public void Small_or_portrait_screens_keep_9_by_16_within_the_limits(int width, int height, int w, int h)
    {
        var p = WindowLayout.Fit(new DesktopArea(0, 0, width, height));
        Assert.Equal((w, h), (p.Width, p.Height));
    }

    [Fact]
    public void An_asked_size_wins_over_a_remembered_place_and_is_centred()
    {
        var p = WindowLayout.Choose((1280, 720), new WindowPlacement(10, 40, 600, 900), Work, [Monitor]);
        Assert.Equal(new WindowPlacement(320, WindowLayout.TitleBar + (1032 - WindowLayout.TitleBar - 720) / 2, 1280, 720), p);
    }

    [Theory]
    [InlineData(100, 60, true)]      // on the monitor
    [InlineData(1900, 60, false)]    // only 20 pixels left on screen
    [InlineData(100, 10, false)]     // the title bar above the top edge
    [InlineData(-2500, 60, false)]   // a monitor that was unplugged
    [InlineData(100, 1000, false)]   // hanging off the bottom
    public void A_remembered_place_is_used_only_while_it_can_be_grabbed(int x, int y, bool kept)
    {
        var stored = new WindowPlacement(x, y, 540, 960);
        var p = WindowLayout.Choose(null, stored, Work, [Monitor]);
        Assert.Equal(kept ? stored : WindowLayout.Fit(Work), p);
    }

    [Fact]
    public void A_place_on_a_second_monitor_is_kept()
    {
        var left = new DesktopArea(-1280, 0, 1280, 1024);
        var stored = new WindowPlacement(-1000, 50, 540, 960);
        Assert.Equal(stored, WindowLayout.Choose(null, stored, Work, [Monitor, left]));
    }
}
