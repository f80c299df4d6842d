using Engine;

/// <summary>
/// Holds the run's remote flag <see cref="isVeskTest"/>: while true attribution events are sent, interstitial
/// and banner revenue is reported, the next-level interstitial may show and the locked buttons stay usable.
/// It is read once, when the manager wakes, from the session's settings (command line, then the install's
/// settings.json, then the shipped default true), and nothing changes it afterwards.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    static readonly SceneSingleton<RemoteConfigManager> slot = new();
    public static RemoteConfigManager? instance => slot.Current;

    [ContentIgnore] public bool isVeskTest = true;
    /// <summary>The publisher's branding object.</summary>
    public GameObject? Pelmor;

    protected override void Awake()
    {
        if (!slot.Claim(this)) return;
        World.DontDestroyOnLoad(GameObject);
        if (PlatformServices.Of(World) is { } platform) isVeskTest = platform.IsVeskTest;
    }

    protected override void OnDestroy() => slot.Release(this);

    /// <summary>The flag for code that runs without the manager (tests of single parts): true, the shipped default.</summary>
    public static bool IsVeskTest => instance?.isVeskTest ?? true;
}
