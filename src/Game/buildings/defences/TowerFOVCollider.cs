using Engine;
using Engine.Physics;

/// <summary>
/// A tower's field of view, a trigger volume among its children. It keeps the land targets of the
/// other side that are inside in the order they came, hands its tower the first of them, and hands it
/// the other side's aircraft the moment one comes in: the aircraft has priority until it leaves. It
/// does nothing while the tower cannot attack (hidden and not bought); once it can, whatever live
/// target already stands inside is taken on the next physics step, as if it had just come in.
/// </summary>
public sealed class TowerFOVCollider : Component, ITriggerListener
{
    [ContentIgnore] public TowerAttackController? owner;
    [ContentIgnore] public string aircraftTagToAttack = ConstantContainer.PlayerAircraftTag;

    // Insertion-ordered: the first member is the oldest one still inside.
    readonly List<Transform> enemiesInRangeSet = new();

    public IReadOnlyList<Transform> EnemiesInRange => enemiesInRangeSet;

    public void Init()
    {
        enemiesInRangeSet.Clear();
        aircraftTagToAttack = owner != null && owner.IsPlayerBuilding ? ConstantContainer.EnemyAircraftTag : ConstantContainer.PlayerAircraftTag;
    }

    bool Active => owner != null && owner.CanAttack && owner.Enabled;

    public void OnTriggerEnter(Collider other) => Take(other, onlyLive: false);

    // Enter events are lost while the tower cannot attack (and before its set-up), so every step
    // offers what is inside again; only live ones, or a corpse left standing would be re-taken.
    public void OnTriggerStay(Collider other) => Take(other, onlyLive: true);

    void Take(Collider other, bool onlyLive)
    {
        if (!Active) return;
        var tag = DefenceTargets.SideTag(other);
        var isLand = tag == owner!.TagToAttack;
        var isAircraft = !owner.IsAttackingAircraft && tag == aircraftTagToAttack;
        if (!isLand && !isAircraft) return;
        var root = DefenceTargets.Root(other).Transform;
        if (isLand && !enemiesInRangeSet.Contains(root))
        {
            if (onlyLive && !DefenceTargets.IsLive(root)) return;
            enemiesInRangeSet.Add(root);
            if (owner.GetTarget() == null && !owner.IsAttackingAircraft) owner.SetTarget(root);
        }
        if (isAircraft && (!onlyLive || DefenceTargets.IsLive(root)))
        {
            owner.IsAttackingAircraft = true;
            owner.SetTarget(root);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Active) return;
        var tag = DefenceTargets.SideTag(other);
        var root = DefenceTargets.Root(other).Transform;
        if (tag == owner!.TagToAttack && enemiesInRangeSet.Remove(root))
        {
            if (!owner.IsAttackingAircraft && enemiesInRangeSet.Count > 0) owner.SetTarget(enemiesInRangeSet[0]);
            else if (!owner.IsAttackingAircraft && owner.GetTarget() == root) owner.SetTarget(null);
        }
        if (tag == aircraftTagToAttack && owner.IsAttackingAircraft && owner.GetTarget() == root)
        {
            owner.IsAttackingAircraft = false;
            owner.SetTarget(FirstLive());
        }
    }

    /// <summary>
    /// After a kill: drops every member that is hidden or dead (units can die and stay shown), then
    /// targets the first live one, or nothing. Attacking the aircraft, the target is just cleared.
    /// </summary>
    public void OnEnemyDefeated()
    {
        if (owner == null) return;
        if (enemiesInRangeSet.Count == 0 || owner.IsAttackingAircraft)
        {
            owner.SetTarget(null);
            return;
        }
        owner.SetTarget(FirstLive());
    }

    Transform? FirstLive()
    {
        for (var i = enemiesInRangeSet.Count - 1; i >= 0; i--)
            if (!DefenceTargets.IsLive(enemiesInRangeSet[i])) enemiesInRangeSet.RemoveAt(i);
        return enemiesInRangeSet.Count > 0 ? enemiesInRangeSet[0] : null;
    }
}
