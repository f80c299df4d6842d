/// <summary>
/// The social-platform service on the desktop: initialisation succeeds on the next frame, and the
/// visibility callback follows the window (hidden → false, shown again → true).
/// </summary>
public sealed class SocialStandIn
{
    readonly MainThreadCallbacks callbacks;
    readonly AppFocus focus;
    Action<bool>? visibility;

    public SocialStandIn(MainThreadCallbacks callbacks, AppFocus focus)
    {
        this.callbacks = callbacks;
        this.focus = focus;
    }

    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    /// <summary>Completes with success on the next frame; from then on <paramref name="visibilityChanged"/> follows the window.</summary>
    public void Initialize(Action<bool>? completed, Action<bool>? visibilityChanged)
    {
        if (visibility != null) focus.Changed -= visibility;
        visibility = visibilityChanged;
        if (visibility != null) focus.Changed += visibility;
        callbacks.Post(() =>
        {
            IsInitialized = true;
            completed?.Invoke(true);
        });
    }

    public void ActivateApp() => Activations++;

    /// <summary>The run is over: no more visibility calls.</summary>
    public void Close()
    {
        if (visibility != null) focus.Changed -= visibility;
        visibility = null;
    }
}
