using Engine;

/// <summary>
/// The object that carries the run-wide managers (remote flag, SDK start-up, attribution events, ads and
/// their overlay). Every scene may hold one; the first survives scene changes and any later one removes
/// its own object at once, so whichever scene a run starts in has them. Once per frame it advances the
/// session's outside-service stand-ins, whose callbacks then arrive on the main thread.
/// </summary>
public sealed class RunWideServices : Component
{
    static RunWideServices? current;
    public static RunWideServices? instance => current.Exists() ? current : null;

    PlatformServices? platform;

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        current = this;
        World.DontDestroyOnLoad(GameObject);
        platform = PlatformServices.Of(World);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    protected override void Update() => platform?.Tick(World.Time.RealTime);
}
