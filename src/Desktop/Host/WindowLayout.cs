namespace Desktop.Host;

/// <summary>A rectangle of the desktop in screen pixels: a monitor, or the part of it left by panels and taskbars.</summary>
public readonly record struct DesktopArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// Where the window goes at start: the size asked on the command line, else where the player left it
/// (when that still lies on a monitor), else the default, a portrait 9:16 window as tall as the work area
/// less its title bar, centred. Pure, so tests check it without a display.
/// </summary>
public static class WindowLayout
{
    /// <summary>Decorations above the client area; the window manager adds them, we only leave room.</summary>
    public const int TitleBar = 32;
    /// <summary>A stored window must keep at least this much of itself on a monitor to be used again.</summary>
    public const int MinVisible = 120;

    /// <summary>The default window on <paramref name="work"/>: portrait 9:16, the work area's full height less the title bar, centred.</summary>
    public static WindowPlacement Fit(DesktopArea work)
    {
        var h = Math.Max(GameSettings.MinWindowHeight, work.Height - TitleBar);
        var w = h * 9 / 16;
        // A portrait or narrow screen: as wide as fits, still 9:16.
        var maxW = Math.Max(GameSettings.MinWindowWidth, work.Width * 95 / 100);
        if (w > maxW)
        {
            w = maxW;
            h = Math.Max(GameSettings.MinWindowHeight, w * 16 / 9);
        }
        return Centred(work, w, h);
    }

    /// <summary>A window of the given client size centred in <paramref name="work"/>, its title bar kept on screen.</summary>
    public static WindowPlacement Centred(DesktopArea work, int width, int height)
    {
        var x = work.X + (work.Width - width) / 2;
        var y = work.Y + TitleBar + (work.Height - TitleBar - height) / 2;
        return new WindowPlacement(x, Math.Max(work.Y + TitleBar, y), width, height);
    }

    /// <summary>The placement to open with.</summary>
    public static WindowPlacement Choose((int Width, int Height)? asked, WindowPlacement? stored, DesktopArea work, IReadOnlyList<DesktopArea> monitors)
    {
        if (asked is var (w, h)) return Centred(work, w, h);
        if (stored is { } s && OnAMonitor(s, monitors)) return s;
        return Fit(work);
    }

    /// <summary>The title bar lies on one monitor over at least <see cref="MinVisible"/> pixels, and so does that much of the window below it.</summary>
    public static bool OnAMonitor(WindowPlacement p, IReadOnlyList<DesktopArea> monitors)
    {
        foreach (var m in monitors)
        {
            var left = Math.Max(p.X, m.X);
            var right = Math.Min(p.X + p.Width, m.Right);
            // The title bar itself must be on the monitor, or the window cannot be dragged back.
            if (right - left >= MinVisible && p.Y - TitleBar >= m.Y && p.Y + MinVisible <= m.Bottom) return true;
        }
        return false;
    }
}
