using Engine;

/// <summary>
/// Holds the run's remote flag <see cref="isVeskTest"/>: while true attribution events are sent, interstitial
/// and banner revenue is reported, the next-level interstitial may show and the locked buttons stay usable.
/// It is read once, when the manager wakes, from the session's settings (command line, then the install's
/// settings.json, then the shipped default true), and nothing changes it afterwards.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    static RemoteConfigManager? current;
    public static RemoteConfigManager? instance => current.Exists() ? current : null;

    [ContentIgnore] public bool isVeskTest = true;
    /// <summary>The publisher's branding object.</summary>
    public GameObject? Pelmor;

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        current = this;
        World.DontDestroyOnLoad(GameObject);
        if (PlatformServices.Of(World) is { } platform) isVeskTest = platform.IsVeskTest;
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>The flag for code that runs without the manager (tests of single parts): true, the shipped default.</summary>
    public static bool IsVeskTest => instance?.isVeskTest ?? true;
}
