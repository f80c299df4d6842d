using Engine;

/// <summary>
/// The overworld intro runs at <see cref="speedRate"/> times game speed until the load panel shows. Only
/// the base time scale is set, so a pause held meanwhile (an ad, a hidden window) stays in force, and
/// leaving the scene mid-intro puts normal speed back.
/// </summary>
public sealed class OverworldTimeHandler : Component
{
    public float speedRate = 3f;
    [ContentIgnore] public bool increasedSpeed;

    bool done;

    protected override void Awake() => OverworldManager.IsLoaded = false;

    protected override void Start()
    {
        if (done || increasedSpeed || OverworldManager.IsLoaded) return;
        increasedSpeed = true;
        World.Time.BaseTimeScale = speedRate;
    }

    /// <summary>Back to normal speed, once.</summary>
    public void EndIntro()
    {
        done = true;
        if (!increasedSpeed) return;
        increasedSpeed = false;
        World.Time.BaseTimeScale = 1f;
    }

    protected override void OnDestroy() => EndIntro();
}
