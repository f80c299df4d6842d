using Engine;

/// <summary>
/// Enters its object's health into the level manager's targetable set of its side (a "Player" tag makes
/// a player asset, anything else an enemy), so the automatic weapons of the other side find it. It
/// leaves the set at once when it dies or its object is deactivated or destroyed, and comes back when
/// shown again alive.
/// </summary>
public sealed class AircraftTarget : Component
{
    [ContentIgnore] public bool bIsPlayerUnit;

    HealthComponent? ownerHealthComp;
    bool started;

    public HealthComponent? OwnerHealth => ownerHealthComp;

    protected override void Start()
    {
        ownerHealthComp = GetComponent<HealthComponent>();
        if (ownerHealthComp == null) return;
        bIsPlayerUnit = Tag.Contains(ConstantContainer.PlayerTag, StringComparison.Ordinal);
        ownerHealthComp.OnDeath += OnOwnerDeath;
        started = true;
        Register();
    }

    protected override void OnEnable()
    {
        if (started) Register();
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy()
    {
        if (ownerHealthComp != null) ownerHealthComp.OnDeath -= OnOwnerDeath;
    }

    void OnOwnerDeath() => Unregister();

    void Register()
    {
        if (ownerHealthComp == null || !ownerHealthComp.IsAlive || GameManager.instance is not { } gm) return;
        if (bIsPlayerUnit) gm.AddToTargetablePlayerAssetList(ownerHealthComp);
        else gm.AddToTargetableEnemiesList(ownerHealthComp);
    }

    void Unregister()
    {
        if (ownerHealthComp == null || GameManager.instance is not { } gm) return;
        if (bIsPlayerUnit) gm.RemoveFromTargetablePlayerAssetList(ownerHealthComp);
        else gm.RemoveFromTargetableEnemiesList(ownerHealthComp);
    }
}
