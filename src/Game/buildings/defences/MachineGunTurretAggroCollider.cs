using Engine;
using Engine.Physics;

/// <summary>
/// The aggro volume of a machine-gun turret: every live unit of the attacked side inside joins a queue
/// once, and the turret fires at the oldest until it dies (also after it has left the volume).
/// Queued units that died meanwhile are passed over.
/// </summary>
public sealed class MachineGunTurretAggroCollider : Component, ITriggerListener
{
    [ContentIgnore] public string tagToAttack = "";
    [ContentIgnore] public float fireRate = 1f;
    [ContentIgnore] public ITurret? owner;
    [ContentIgnore] public bool bIsAttacking;

    readonly Queue<HealthComponent> enemiesInRangeQ = new();
    readonly HashSet<HealthComponent> queued = new(ReferenceEqualityComparer.Instance);
    HealthComponent? currentTarget;

    public HealthComponent? CurrentTarget => currentTarget;
    public int QueuedCount => enemiesInRangeQ.Count;

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerExit(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        if (tagToAttack.Length == 0 || !DefenceTargets.SideTag(other).Contains(tagToAttack, StringComparison.Ordinal)) return;
        var health = DefenceTargets.Root(other).GetComponent<HealthComponent>();
        if (health == null || !health.IsAlive || health == currentTarget || !queued.Add(health)) return;
        enemiesInRangeQ.Enqueue(health);
    }

    protected override void Update()
    {
        if (owner == null) return;
        var targetGone = currentTarget == null || !currentTarget.Exists() || !currentTarget.IsAlive;
        if (!targetGone) return;
        while (enemiesInRangeQ.Count > 0)
        {
            var next = enemiesInRangeQ.Dequeue();
            queued.Remove(next);
            if (!next.Exists() || !next.IsAlive) continue;
            bIsAttacking = true;
            currentTarget = next;
            owner.StartFire(next.Transform);
            return;
        }
        if (bIsAttacking)
        {
            bIsAttacking = false;
            owner.StopFire();
        }
        currentTarget = null;
    }
}
