using System.Globalization;
using Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// The window's side of the player's display settings: fullscreen (borderless at the desktop's size,
/// toggled by the settings panel, F11 or Alt+Enter), the frame-time label in the top-left corner, and the
/// windowed size and position, kept in the settings when the run ends.
/// </summary>
sealed class DisplayState : IDisposable
{
    /// <summary>The label shows the average of this long, so it can be read.</summary>
    const double LabelSeconds = 0.5;
    const float LabelSize = 40f;

    readonly GameSettings settings;
    readonly TextRenderer text;
    readonly bool keepPlacement;
    bool fullscreen;
    WindowPlacement? windowed;
    double labelMs;
    int labelFrames;
    string label = "";

    /// <param name="keepPlacement">Store the windowed placement at the end (not in scripted or measuring runs).</param>
    /// <param name="fullscreenAtStart">Honour a stored fullscreen now (a measuring run keeps the size it asked for).</param>
    public DisplayState(GameSettings settings, TextRenderer text, bool keepPlacement, bool fullscreenAtStart)
    {
        this.settings = settings;
        this.text = text;
        this.keepPlacement = keepPlacement;
        windowed = Placement();
        settings.Changed += Follow;
        if (settings.Fullscreen && fullscreenAtStart) Apply(true);
    }

    /// <summary>Once a frame before the game's frame: note the windowed placement (the keys are <see cref="HostKeys"/>').</summary>
    public void Update()
    {
        if (!fullscreen && !Raylib.IsWindowMinimized() && Placement() is { } now) windowed = now;
    }

    /// <summary>One frame's wall time; the label's text changes only every <see cref="LabelSeconds"/>.</summary>
    public void Measured(double milliseconds)
    {
        labelMs += milliseconds;
        labelFrames++;
        if (labelMs < LabelSeconds * 1000.0) return;
        var average = labelMs / labelFrames;
        label = string.Create(CultureInfo.InvariantCulture, $"{average:0.0} ms  {1000.0 / average:0} fps");
        labelMs = 0;
        labelFrames = 0;
    }

    public void DrawFrameTime(ScreenMapping mapping)
    {
        if (!settings.ShowFrameTime || label.Length == 0) return;
        var size = MathF.Max(14f, mapping.ToWindowLength(LabelSize));
        text.Draw(label, new System.Numerics.Vector2(size * 0.5f, size * 0.5f), size, Engine.Color.White, new Engine.Color(0f, 0f, 0f, 0.85f), MathF.Max(1f, size / 10f));
    }

    public void Dispose()
    {
        settings.Changed -= Follow;
        if (keepPlacement && windowed is { } w) settings.SetWindow(w);
    }

    void Follow(GameSettings changed)
    {
        if (changed.Fullscreen != fullscreen) Apply(changed.Fullscreen);
    }

    void Apply(bool on)
    {
        fullscreen = on;
        // Raylib puts the window back at its windowed size and place when this toggles off.
        Raylib.ToggleBorderlessWindowed();
    }

    static WindowPlacement? Placement()
    {
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < GameSettings.MinWindowWidth || h < GameSettings.MinWindowHeight || w > GameSettings.MaxWindowSide || h > GameSettings.MaxWindowSide) return null;
        return new WindowPlacement((int)at.X, (int)at.Y, w, h);
    }
}
