using Engine;

/// <summary>
/// The object that carries the run-wide managers (remote flag, SDK start-up, attribution events, ads and
/// their overlay). Every scene may hold one; the first survives scene changes and any later one removes
/// its own object at once, so whichever scene a run starts in has them. Once per frame it advances the
/// session's outside-service stand-ins, whose callbacks then arrive on the main thread.
/// </summary>
public sealed class RunWideServices : Component
{
    static readonly SceneSingleton<RunWideServices> slot = new();
    public static RunWideServices? instance => slot.Current;

    PlatformServices? platform;

    protected override void Awake()
    {
        if (!slot.Claim(this)) return;
        World.DontDestroyOnLoad(GameObject);
        platform = PlatformServices.Of(World);
    }

    protected override void OnDestroy() => slot.Release(this);

    protected override void Update()
    {
        // An ad loaded, shown or closed is news from outside: that frame is no steady one.
        if (platform != null && platform.Tick(World.Time.RealTime)) World.NoteEvent();
    }
}
