using Engine;

/// <summary>
/// Who owns input in a level: one modal at a time, the top-most open one. From the top: an
/// advertisement, the pause menu (with the settings panel it opens), the level-up choice. Under every
/// modal lie the tutorial layer and the joystick, which take input and show only while none is open.
/// A modal is open while it holds the pause stack, so the stack alone answers.
/// </summary>
public static class ModalInput
{
    // Top-most first.
    static readonly string[] topDown = { PauseReasons.Advertisement, PauseReasons.PauseMenu, PauseReasons.LevelUpChoice };

    /// <summary>The open modal that owns input, or null when none is open.</summary>
    public static string? Owner(World world)
    {
        var pause = world.Pause;
        foreach (var modal in topDown)
            if (pause.IsHeldBy(modal)) return modal;
        return null;
    }

    /// <summary>Whether <paramref name="modal"/> may open or take input now: nothing above it is open.</summary>
    public static bool MayOwn(World world, string modal)
    {
        var pause = world.Pause;
        foreach (var above in topDown)
        {
            if (above == modal) return true;
            if (pause.IsHeldBy(above)) return false;
        }
        return true;
    }

    /// <summary>Whether what lies under every modal (the tutorial layer, the joystick) may take input or show.</summary>
    public static bool NoneOpen(World world) => Owner(world) == null;
}
