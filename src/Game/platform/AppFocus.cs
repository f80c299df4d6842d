/// <summary>
/// Whether the game's window can be seen, as the host last reported it. The social stand-in's visibility
/// callback follows it; a headless run stays visible.
/// </summary>
public sealed class AppFocus
{
    public bool IsVisible { get; private set; } = true;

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
