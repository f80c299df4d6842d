using Engine;
using Engine.Physics;

/// <summary>
/// The aggro volume of an anti-aircraft turret: the first aircraft of the attacked side inside becomes
/// its target, and each time the cooldown is over a live target draws one salvo. A dead target, or one
/// that leaves, stops the fire; a dead aircraft is never taken as a target.
/// </summary>
public sealed class AntiAircraftAggroCollider : Component, ITriggerListener
{
    [ContentIgnore] public ITurret? owner;
    [ContentIgnore] public string tagToAttack = "";
    [ContentIgnore] public float fireRate = 1f;
    [ContentIgnore] public float cooldownTimer;
    [ContentIgnore] public bool bStartCooldownTimer;

    Transform? target;

    public Transform? Target => target;

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        if (owner == null || tagToAttack.Length == 0) return;
        // A wreck still inside is not taken again: it would start and stop the turret every step.
        if (target == null && DefenceTargets.SideTag(other).Contains(tagToAttack, StringComparison.Ordinal)
            && DefenceTargets.HealthOf(DefenceTargets.Root(other).Transform) is { IsAlive: true })
        {
            target = DefenceTargets.Root(other).Transform;
            owner.EnemySeen(target);
        }
        if (target == null || cooldownTimer != 0f) return;
        if (DefenceTargets.HealthOf(target) is { IsAlive: true })
        {
            bStartCooldownTimer = true;
            cooldownTimer = fireRate;
            owner.StartFire(target);
        }
        else
        {
            owner.StopFire();
            target = null;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (target == null || DefenceTargets.Root(other).Transform != target) return;
        target = null;
        owner?.StopFire();
    }

    protected override void Update()
    {
        if (!bStartCooldownTimer) return;
        cooldownTimer -= World.Time.DeltaTime;
        if (cooldownTimer > 0f) return;
        cooldownTimer = 0f;
        bStartCooldownTimer = false;
    }
}
