using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;

/// <summary>
/// A light destructible of the enemy side that guards an area through an aggro volume among its
/// children. Idle, its turning part sweeps ±<see cref="idleTurnAngle"/> about the world up axis (one
/// sweep at a time, however often the fire stops); attacking, the kinds turn it after their target.
/// </summary>
public abstract class TurretBase : LiteBuilding, ITurret, IContentChecked
{
    public float turnSpeed = 10f;
    public float fireRateInSec = 1f;
    public float idleTurnAngle = 15f;
    public Transform? partToRotate;
    public ParticleEmitter[] muzzleParticles = Array.Empty<ParticleEmitter>();

    [ContentIgnore] public Vector3 partToRotateInitialForward = MathEx.Forward;
    [ContentIgnore] public bool bIsAttacking;

    protected Transform? target;
    /// <summary>What the level's difficulty makes of the turret's hits (an enemy turret's tower level included).</summary>
    protected float damageScale = 1f;
    bool sweeping;
    Quaternion sweepRest;
    float sweepTime;

    public Transform? Target => target;
    public bool IsAttacking => bIsAttacking;
    public bool IsSweeping => sweeping;
    public float DamageScale => damageScale;

    public virtual void CheckContent(ContentCheck check)
    {
        check.Range(turnSpeed, 0f, float.MaxValue, nameof(turnSpeed));
        check.Range(fireRateInSec, 0.01f, float.MaxValue, nameof(fireRateInSec));
        check.Range(idleTurnAngle, 0f, 180f, nameof(idleTurnAngle));
    }

    protected override void Start()
    {
        base.Start();
        if (Tag == ConstantContainer.EnemyUnitTag)
        {
            var d = LevelDifficulty.Current;
            BuildingBase.ScaleHealth(healthComponent, d.TowerHealth);
            damageScale = d.TowerDamage;
        }
        if (partToRotate != null) partToRotateInitialForward = partToRotate.Forward;
        StartIdle();
    }

    void StartIdle()
    {
        sweeping = partToRotate != null && !IsDead;
        if (!sweeping) return;
        sweepRest = partToRotate!.Rotation;
        sweepTime = 0f;
    }

    // The idle sweep: a turn of sin(t) × the idle angle about the world up axis from the rest rotation,
    // every physics step until an attack begins. One sweep state per turret, so it cannot pile up.
    protected override void FixedUpdate()
    {
        if (!sweeping) return;
        if (bIsAttacking || IsDead || partToRotate == null)
        {
            sweeping = false;
            return;
        }
        partToRotate.Rotation = Quaternion.CreateFromAxisAngle(MathEx.Up, MathF.Sin(sweepTime) * idleTurnAngle * (MathF.PI / 180f)) * sweepRest;
        sweepTime += World.Time.FixedDeltaTime;
    }

    public virtual void StartFire(Transform? newTarget)
    {
        if (IsDead) return;
        if (newTarget == null)
        {
            StopFire();
            return;
        }
        foreach (var p in muzzleParticles)
            if (p != null) p.Play(withChildren: true);
    }

    public virtual void StopFire()
    {
        var wasAttacking = bIsAttacking;
        target = null;
        bIsAttacking = false;
        if (IsDead) return;
        // A sweep already under way goes on: stopping again and again must not pile up sweeps.
        if (!wasAttacking && IsSweeping) return;
        if (partToRotate != null) partToRotate.Forward = partToRotateInitialForward;
        StartIdle();
    }

    public virtual void EnemySeen(Transform? seen) { }

    protected virtual void RotateToTarget() { }

    protected override void HealthComponent_OnDeath()
    {
        base.HealthComponent_OnDeath();
        sweeping = false;
        if (boxCollider != null) boxCollider.Enabled = false;
    }

    /// <summary>Moves the turning part's forward towards <paramref name="aim"/> by at most frame time × turn speed.</summary>
    protected void TurnTowards(Vector3 aim)
    {
        if (partToRotate == null || aim.LengthSquared() < 1e-8f) return;
        var forward = MathEx.MoveTowards(partToRotate.Forward, aim.Normalized(), World.Time.DeltaTime * turnSpeed);
        if (forward.LengthSquared() > 1e-8f) partToRotate.Forward = forward;
    }
}
