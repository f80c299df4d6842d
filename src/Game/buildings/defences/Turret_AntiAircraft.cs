using System.Numerics;
using Engine;

/// <summary>
/// A turret that launches pooled anti-aircraft homing missiles at the player aircraft in its aggro
/// volume, one from each spawn point per salvo, one salvo per <see cref="TurretBase.fireRateInSec"/>.
/// Its launcher never aims more than <see cref="maxElevationAngle"/> above the horizontal.
/// </summary>
public sealed class Turret_AntiAircraft : TurretBase
{
    public Transform[] missileSpawnLocs = Array.Empty<Transform>();
    public float maxElevationAngle = 35f;

    AntiAircraftAggroCollider? aggroCollider;

    public AntiAircraftAggroCollider? AggroCollider => aggroCollider;

    protected override void Start()
    {
        base.Start();
        aggroCollider = GetComponentInChildren<AntiAircraftAggroCollider>(includeInactive: true);
        if (aggroCollider == null) return;
        aggroCollider.owner = this;
        aggroCollider.fireRate = fireRateInSec;
        aggroCollider.tagToAttack = ConstantContainer.PlayerAircraftTag;
    }

    public override void EnemySeen(Transform? seen)
    {
        if (IsDead || seen == null) return;
        target = seen;
        bIsAttacking = true;
    }

    public override void StartFire(Transform? newTarget)
    {
        base.StartFire(newTarget);
        if (IsDead || newTarget == null) return;
        var pool = PoolManager.Instance;
        foreach (var spawn in missileSpawnLocs)
        {
            if (spawn == null) continue;
            var go = pool?.GetItemFromPool(EPoolItemType.AntiAircraft_HM);
            if (go == null) continue;
            go.Tag = ConstantContainer.EnemyMissileTag;
            go.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
            go.SetActive(true);
            if (go.GetComponent<HomingMissile>() is { } missile)
            {
                missile.SetTarget(newTarget.GameObject, false, 10f);
                missile.Init(GameObject);
                missile.damageScale = damageScale;
            }
        }
        GameAudio.Play(SoundId.MissileLaunch, Transform.Position);
    }

    protected override void Update()
    {
        if (!bIsAttacking || target == null || !target.GameObject.Exists() || partToRotate == null) return;
        TurnTowards(AimDirection(target.Position));
    }

    /// <summary>The direction the launcher aims at for a target point: towards it, or at most <see cref="maxElevationAngle"/> up.</summary>
    public Vector3 AimDirection(Vector3 point)
    {
        var d = (point - Transform.Position).Normalized();
        var h = d.Flat().Normalized();
        if (h.LengthSquared() < 1e-8f) h = partToRotate != null ? partToRotate.Forward.Flat().Normalized() : MathEx.Forward;
        var right = partToRotate != null ? partToRotate.Right : Transform.Right;
        var a = MathEx.SignedAngle(h, d, right);
        if (a < -maxElevationAngle)
            return Vector3.Transform(h, Quaternion.CreateFromAxisAngle(right, -maxElevationAngle * (MathF.PI / 180f)));
        return d;
    }

    protected override void HealthComponent_OnDeath()
    {
        base.HealthComponent_OnDeath();
        aggroCollider?.GameObject.SetActive(false);
        StopAllCoroutines();
        bIsAttacking = false;
        Enabled = false;
    }
}
