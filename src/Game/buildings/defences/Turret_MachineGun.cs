using Engine;

/// <summary>
/// A turret that shoots the player's land units in its aggro volume: the first shot the moment it takes
/// a target, then one every <see cref="TurretBase.fireRateInSec"/> while the target lives.
/// </summary>
public sealed class Turret_MachineGun : TurretBase
{
    public float hitDamage = 1f;

    MachineGunTurretAggroCollider? machineGunTurretAggroCollider;
    HealthComponent? firingAt;
    float nextShotTime;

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
        firingAt = newTarget.GameObject.GetComponentInParent<HealthComponent>();
        Shoot();
    }

    // A shot now, the next one a period later while the target lives (a time stamp, not a routine).
    void Shoot()
    {
        if (firingAt == null || !firingAt.Exists() || !firingAt.IsAlive || IsDead)
        {
            firingAt = null;
            return;
        }
        firingAt.DamageHealth(hitDamage * damageScale);
        base.StartFire(target);
        GameAudio.Play(SoundId.GunShot, Transform.Position);
        nextShotTime = World.Time.GameTime + fireRateInSec;
    }

    protected override void Update()
    {
        if (firingAt != null && World.Time.GameTime >= nextShotTime) Shoot();
        if (!bIsAttacking || target == null || !target.GameObject.Exists() || partToRotate == null) return;
        var up = Transform.Up;
        TurnTowards(MathEx.ProjectOnPlane(target.Position - Transform.Position, up));
    }

    protected override void HealthComponent_OnDeath()
    {
        base.HealthComponent_OnDeath();
        machineGunTurretAggroCollider?.GameObject.SetActive(false);
        firingAt = null;
        bIsAttacking = false;
        Enabled = false;
    }
}
