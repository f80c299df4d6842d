using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// The window's key queue, emptied once a frame before the game's frame. Raylib queues every press, so
/// a tap released again before the frame looked is still there where the per-frame key state has
/// forgotten it. The game's keys go on to <see cref="RaylibInput"/>; the window's own shortcuts (F11 or
/// Alt+Enter for fullscreen, M for mute) change the player's settings here, which store them, whether
/// or not a sound device is open.
/// </summary>
sealed class HostKeys
{
    // Raylib's own queue holds 16 presses a frame; more only come when frames stall.
    const int Capacity = 64;
    readonly int[] queued = new int[Capacity];
    int count;

    /// <summary>This frame's presses in the order they came, as Raylib key codes.</summary>
    public ReadOnlySpan<int> Queued => queued.AsSpan(0, count);

    /// <summary>Once a frame: takes the presses queued since the last frame and applies the shortcuts.</summary>
    public void Drain(GameSettings settings)
    {
        count = 0;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (count < Capacity) queued[count++] = k;
        Apply(settings, Queued, Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
    }

    /// <summary>
    /// Each F11, each Enter while Alt is held (now, or pressed earlier in the same queue) and each M
    /// toggles its setting; an even number of presses in one frame leaves the setting as it was.
    /// </summary>
    public static void Apply(GameSettings settings, ReadOnlySpan<int> keys, bool altHeld)
    {
        var alt = altHeld;
        var fullscreen = false;
        var mute = false;
        foreach (var k in keys)
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt: alt = true; break;
                case KeyboardKey.F11: fullscreen = !fullscreen; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt: fullscreen = !fullscreen; break;
                case KeyboardKey.M: mute = !mute; break;
            }
        }
        if (fullscreen) settings.SetFullscreen(!settings.Fullscreen);
        if (mute) settings.SetAudio(settings.Audio with { Muted = !settings.Audio.Muted });
    }
}
