using Engine;

/// <summary>
/// Put on every unit a tower-defence spawner makes. At the unit's death it reports to the wave manager
/// with the wave it was scheduled in (-1 for units outside the waves: a stand-alone block or the
/// player's own), so only the running wave's units count towards its kill target. While an enemy unit
/// lives the player's weapons may target it.
/// </summary>
public sealed class TowerDefenseUnit : Component, ITowerDefenseUnit
{
    [ContentIgnore] public HealthComponent? healthComponent;
    [ContentIgnore] public int waveIndex = -1;
    [ContentIgnore] public bool bIsPlayersUnit;

    bool subscribed, reported, targetable, started, serving = true;

    public bool IsReported => reported;
    /// <summary>Whether the unit belongs to a wave now; a pooled body another maker took does not.</summary>
    public bool IsServingWave => serving;

    protected override void Awake()
    {
        healthComponent = GetComponent<HealthComponent>();
        if (healthComponent == null) return;
        healthComponent.OnDeath += OnDeathHandler;
        subscribed = true;
    }

    protected override void Start()
    {
        started = true;
        EnterTargets();
    }

    /// <summary>The unit taken from the pool again, for another wave: it counts once more.</summary>
    public void Rearm(int wave, bool playersUnit)
    {
        LeaveTargets();
        serving = true;
        waveIndex = wave;
        bIsPlayersUnit = playersUnit;
        reported = false;
        if (started) EnterTargets();
    }

    public void LeaveWave()
    {
        LeaveTargets();
        serving = false;
        waveIndex = -1;
        // Its next death is not a wave's kill.
        reported = true;
    }

    void EnterTargets()
    {
        if (!serving || targetable || bIsPlayersUnit || healthComponent == null || !healthComponent.IsAlive) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.AddToTargetableEnemiesList(healthComponent);
        targetable = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed && healthComponent != null) healthComponent.OnDeath -= OnDeathHandler;
        subscribed = false;
        LeaveTargets();
    }

    void LeaveTargets()
    {
        if (!targetable || healthComponent == null) return;
        targetable = false;
        GameManager.instance?.RemoveFromTargetableEnemiesList(healthComponent);
    }

    void OnDeathHandler()
    {
        if (reported) return;
        reported = true;
        LeaveTargets();
        TDWaveManager.Instance?.OnUnitDead(this);
    }
}
