using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// Lets an upgrade pad level a tower of the player's base: each paid level is the tower's own level
/// (the first shows a tower that is hidden until bought) and adds <see cref="damagePerLevel"/> of its
/// base damage to its guns.
/// </summary>
public sealed class TowerLevelTarget : Component, IUpgradeTarget, IContentChecked
{
    public float damagePerLevel = 0.5f;
    public float coinHeight = 4f;

    Tower? tower;
    TowerAttackController? guns;
    bool hiddenAtStart;

    public event Action? OnReachMax;

    public int CurrentLevel => tower?.BuildingLevel ?? 0;
    public int MaxLevel => tower?.MaxUpgradeAmount ?? 0;
    public Vector3 CoinDestination => Transform.Position + new Vector3(0f, coinHeight, 0f);

    public void CheckContent(ContentCheck check) => check.Range(damagePerLevel, 0f, 100f, nameof(damagePerLevel));

    protected override void Awake()
    {
        tower = GetComponent<Tower>();
        guns = GetComponent<TowerAttackController>();
        hiddenAtStart = tower != null && !tower.bIsVisibleAtStart;
    }

    public void ApplyPaidLevel()
    {
        if (tower == null || !tower.CanLevelUp() || !tower.IsAlive()) return;
        tower.UpgradeBuilding();
        // The first level only shows a hidden tower; later ones make it hit harder.
        var bonus = damagePerLevel * (tower.BuildingLevel - (hiddenAtStart ? 1 : 0));
        if (guns != null) guns.currentDamage = guns.damage * (1f + bonus);
        if (!tower.CanLevelUp()) OnReachMax?.Invoke();
    }
}
