/// <summary>
/// Whether the game's window can be seen and has the keyboard, as the host last reported it. The social
/// stand-in's visibility callback follows the first; the session's focus rule the second (see
/// <see cref="GameSession.ReportWindow"/>). A headless run stays visible and focused.
/// </summary>
public sealed class AppFocus
{
    public bool IsVisible { get; private set; } = true;

    public bool HasFocus { get; private set; } = true;

    /// <summary>The music plays quieter: the overworld's window lost the focus (a level pauses instead).</summary>
    public bool MusicDucked { get; internal set; }

    public void ReportFocus(bool focused) => HasFocus = focused;

    /// <summary>Raised on the main thread when the visibility changes, with the new value.</summary>
    public event Action<bool>? Changed;

    /// <summary>The host calls this every frame; only a change is passed on.</summary>
    public void Report(bool visible)
    {
        if (visible == IsVisible) return;
        IsVisible = visible;
        Changed?.Invoke(visible);
    }
}
