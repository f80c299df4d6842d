using System.Collections;
using Engine;

/// <summary>
/// A turret that shoots the player's land units in its aggro volume: the first shot the moment it takes
/// a target, then one every <see cref="TurretBase.fireRateInSec"/> while the target lives.
/// </summary>
public sealed class Turret_MachineGun : TurretBase
{
    public float hitDamage = 1f;

    MachineGunTurretAggroCollider? machineGunTurretAggroCollider;
    Routine? fireRoutine;
    readonly WaitForSeconds fireWait = new(1f);

    public MachineGunTurretAggroCollider? AggroCollider => machineGunTurretAggroCollider;

    protected override void Start()
    {
        base.Start();
        machineGunTurretAggroCollider = GetComponentInChildren<MachineGunTurretAggroCollider>(includeInactive: true);
        if (machineGunTurretAggroCollider == null) return;
        machineGunTurretAggroCollider.fireRate = fireRateInSec;
        machineGunTurretAggroCollider.tagToAttack = ConstantContainer.PlayerSquadTag;
        machineGunTurretAggroCollider.owner = this;
    }

    public override void StartFire(Transform? newTarget)
    {
        base.StartFire(newTarget);
        if (IsDead || newTarget == null) return;
        target = newTarget;
        bIsAttacking = true;
        if (fireRoutine is { IsRunning: true }) StopCoroutine(fireRoutine);
        fireRoutine = StartCoroutine(CO_Fire(newTarget.GameObject.GetComponentInParent<HealthComponent>()));
    }

    IEnumerator CO_Fire(HealthComponent? health)
    {
        if (health == null) yield break;
        fireWait.Seconds = fireRateInSec;
        while (health.Exists() && health.IsAlive && !IsDead)
        {
            health.DamageHealth(hitDamage);
            base.StartFire(target);
            GameAudio.Play(SoundId.GunShot, Transform.Position);
            yield return fireWait;
        }
    }

    protected override void Update()
    {
        if (!bIsAttacking || target == null || !target.GameObject.Exists() || partToRotate == null) return;
        var up = Transform.Up;
        TurnTowards(MathEx.ProjectOnPlane(target.Position - Transform.Position, up));
    }

    protected override void HealthComponent_OnDeath()
    {
        base.HealthComponent_OnDeath();
        machineGunTurretAggroCollider?.GameObject.SetActive(false);
        if (fireRoutine != null) StopCoroutine(fireRoutine);
        fireRoutine = null;
        bIsAttacking = false;
        Enabled = false;
    }
}
