using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// The monitors and the current one's work area (the screen less taskbars and panels), from the window
/// library inside Raylib (<see cref="RaylibInternals"/>). Without it the work area is the monitor less a
/// typical taskbar.
/// </summary>
static unsafe class MonitorWorkArea
{
    /// <summary>Room left for a taskbar when the real work area cannot be asked for.</summary>
    const int GuessedTaskbar = 48;

    static nint[]? functions;
    static bool looked;

    public static DesktopArea Current()
    {
        var index = Raylib.GetCurrentMonitor();
        var monitor = Monitor(index);
        if (!looked)
        {
            looked = true;
            functions = RaylibInternals.Find("glfwGetMonitors", "glfwGetMonitorWorkarea");
        }
        if (functions != null)
        {
            int count;
            var list = ((delegate* unmanaged[Cdecl]<int*, nint*>)functions[0])(&count);
            if (list != null && index >= 0 && index < count)
            {
                int x, y, w, h;
                ((delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)functions[1])(list[index], &x, &y, &w, &h);
                if (w > 0 && h > 0) return new DesktopArea(x, y, w, h);
            }
        }
        return monitor with { Height = Math.Max(1, monitor.Height - GuessedTaskbar) };
    }

    public static List<DesktopArea> All()
    {
        var all = new List<DesktopArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++) all.Add(Monitor(i));
        return all;
    }

    static DesktopArea Monitor(int index)
    {
        var at = Raylib.GetMonitorPosition(index);
        return new DesktopArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(index), Raylib.GetMonitorHeight(index));
    }
}
