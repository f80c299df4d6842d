using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;

/// <summary>
/// The guns of a tower. Its field of view hands it a target (<see cref="SetTarget"/>); while it has one,
/// it attacks once every period, the first shot one period after the target was set: land targets with
/// a blast around them (only with <see cref="bCanAttackLandUnits"/>), the aircraft with direct fire or a
/// pooled homing missile by <see cref="weaponType"/>. The top part turns after the target every step.
/// Set up by <see cref="Tower"/> on its first frame through <see cref="InitializeComponent"/>.
/// The period is a game-time stamp checked each frame, not a routine, so attacking starts none.
/// </summary>
public sealed class TowerAttackController : Component, IContentChecked
{
    public const int BlastBufferSize = 64;

    public ETowerWeaponType weaponType = ETowerWeaponType.TWT_Machine_Gun;
    /// <summary>Must be set for missile fire; the missile itself comes from the homing-missile pool.</summary>
    public Prefab? missileTemplate;
    public float damage = 10f;
    public float fireRateForLandUnits = 0.5f;
    public float fireRateForAirUnits = 0.5f;
    public float cannonBallAOERadius = 10f;
    public bool bCanAttackLandUnits;

    [ContentIgnore] public bool bCanFire = true;
    [ContentIgnore] public bool bIsAttacking;
    [ContentIgnore] public string tagToAttack = ConstantContainer.PlayerSquadTag;
    [ContentIgnore] public bool bCanAttack;
    [ContentIgnore] public bool bIsAttackingAircraft;
    [ContentIgnore] public float currentDamage;
    [ContentIgnore] public float fireRate;
    [ContentIgnore] public bool bIsPlayerBuilding;
    /// <summary>What the level's difficulty makes of every hit, missiles included.</summary>
    [ContentIgnore] public float damageScale = 1f;

    TowerFOVCollider? towerFOVCollider;
    Transform? towerTopMan;
    ParticleEmitter? muzzleParticle;
    Transform? canonBallSpawnLoc;
    ParticleEmitter[] towerMuzzleParticlesList = Array.Empty<ParticleEmitter>();
    Transform? currentTarget;
    float nextShotTime;
    // Scratch per thread: worlds stepped on other threads use it at the same time.
    [ThreadStatic] static Collider[]? blastResultsScratch;
    static Collider[] blastResults => blastResultsScratch ??= new Collider[BlastBufferSize];

    public string TagToAttack => tagToAttack;
    public bool CanAttack { get => bCanAttack; set => bCanAttack = value; }
    public bool IsAttackingAircraft { get => bIsAttackingAircraft; set => bIsAttackingAircraft = value; }
    public bool IsPlayerBuilding => bIsPlayerBuilding;
    public Transform? GetTarget() => currentTarget;
    public TowerFOVCollider? FieldOfView => towerFOVCollider;

    public void CheckContent(ContentCheck check)
    {
        check.Range(damage, 0f, float.MaxValue, nameof(damage));
        check.Range(fireRateForLandUnits, 0.01f, float.MaxValue, nameof(fireRateForLandUnits));
        check.Range(fireRateForAirUnits, 0.01f, float.MaxValue, nameof(fireRateForAirUnits));
        check.Range(cannonBallAOERadius, 0f, float.MaxValue, nameof(cannonBallAOERadius));
    }

    public void InitializeComponent(bool bIsVisibleAtStart, bool isPlayerBuilding, Transform? topMan, Transform? canonBallSpawnLocation,
        ParticleEmitter? muzzle, ParticleEmitter[]? muzzleParticlesList, ETowerWeaponType type)
    {
        if (topMan != null) towerTopMan = topMan;
        if (muzzle != null) muzzleParticle = muzzle;
        canonBallSpawnLoc = canonBallSpawnLocation;
        towerMuzzleParticlesList = muzzleParticlesList ?? Array.Empty<ParticleEmitter>();
        weaponType = type;
        bIsPlayerBuilding = isPlayerBuilding;
        bCanAttack = bIsVisibleAtStart;
        tagToAttack = isPlayerBuilding ? ConstantContainer.EnemySquadTag : ConstantContainer.PlayerSquadTag;
        currentDamage = damage;
        fireRate = fireRateForLandUnits;
        towerFOVCollider = GetComponentInChildren<TowerFOVCollider>(includeInactive: true);
        if (towerFOVCollider != null)
        {
            towerFOVCollider.owner = this;
            towerFOVCollider.Init();
        }
    }

    /// <summary>An enemy tower's guns and missiles at the level's difficulty.</summary>
    public void ScaleDamage(float scale)
    {
        damageScale = scale;
        currentDamage = damage * scale;
    }

    /// <summary>Takes a new target (or none) and starts the attack unless one is running.</summary>
    public void SetTarget(Transform? target)
    {
        currentTarget = target;
        if (target != null && !bIsAttacking) Attack();
    }

    /// <summary>Stops the attack for good: a dead tower's guns are silent.</summary>
    public void Deactivate()
    {
        bIsAttacking = false;
        Enabled = false;
    }

    void Attack()
    {
        if (!bCanFire || !Enabled) return;
        bCanFire = false;
        bIsAttacking = true;
        // The first shot comes one period after the target was set.
        nextShotTime = World.Time.GameTime + fireRate;
    }

    protected override void Update()
    {
        if (!bIsAttacking) return;
        if (currentTarget == null || !currentTarget.GameObject.Exists())
        {
            currentTarget = null;
            bCanFire = true;
            bIsAttacking = false;
            return;
        }
        if (World.Time.GameTime < nextShotTime) return;
        if (!bIsAttackingAircraft && bCanAttackLandUnits) LandAttack();
        else AirAttack();
        nextShotTime = World.Time.GameTime + fireRate;
    }

    // The top part follows the target every physics step.
    protected override void FixedUpdate()
    {
        if (!bIsAttacking || towerTopMan == null || currentTarget == null || !currentTarget.GameObject.Exists()) return;
        var d = currentTarget.Position - towerTopMan.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-6f) towerTopMan.Forward = d;
    }

    void LandAttack()
    {
        fireRate = fireRateForLandUnits;
        var target = currentTarget!;
        if (!target.GameObject.ActiveInHierarchy || DefenceTargets.HealthOf(target) is { IsAlive: false })
        {
            towerFOVCollider?.OnEnemyDefeated();
            return;
        }
        var count = World.Physics().OverlapSphereNonAlloc(target.Position, cannonBallAOERadius, blastResults, LayerMask.Everything, QueryTriggers.Ignore);
        for (var i = 0; i < count; i++)
        {
            var shape = blastResults[i];
            blastResults[i] = null!;
            if (!shape.Exists() || shape.GameObject.Tag != tagToAttack) continue;
            if (shape.GameObject.GetComponentInParent<HealthComponent>() is { IsAlive: true } health) health.DamageHealth(currentDamage);
        }
        foreach (var p in towerMuzzleParticlesList)
        {
            if (p == null || p.Transform.Parent is not { } parent || !parent.GameObject.ActiveInHierarchy) continue;
            var d = target.Position - Transform.Position;
            if (d.LengthSquared() > 1e-6f) p.Transform.Forward = d;
            p.Play(withChildren: true);
        }
        GameAudio.Play(SoundId.Explosion, target.Position);
    }

    void AirAttack()
    {
        if (currentTarget == null || !bIsAttackingAircraft) return;
        fireRate = fireRateForAirUnits;
        var health = DefenceTargets.HealthOf(currentTarget);
        if (health == null) return;
        // Hidden counts as gone: an aircraft switched off at the level's end (or its inactive twin) is no target.
        if (!health.IsAlive || !currentTarget.GameObject.ActiveInHierarchy)
        {
            bIsAttackingAircraft = false;
            towerFOVCollider?.OnEnemyDefeated();
            return;
        }
        // The kill may hand the tower another target (or none) before the shot returns: aim at this one.
        var aim = currentTarget.Position;
        switch (weaponType)
        {
            case ETowerWeaponType.TWT_Machine_Gun:
                health.DamageHealth(currentDamage);
                GameAudio.Play(SoundId.GunShot, Transform.Position);
                break;
            case ETowerWeaponType.TWT_Missile:
                LaunchMissile();
                break;
            default:
                return;
        }
        if (muzzleParticle != null)
        {
            // The flash points along the shot, so the burst reads as fire towards the aircraft.
            var d = aim - muzzleParticle.Transform.Position;
            if (d.LengthSquared() > 1e-6f) muzzleParticle.Transform.Forward = d;
            muzzleParticle.Play(withChildren: true);
        }
    }

    void LaunchMissile()
    {
        if (missileTemplate == null || canonBallSpawnLoc == null || currentTarget == null) return;
        var go = PoolManager.Instance?.GetItemFromPool(EPoolItemType.HomingMissile);
        if (go == null) return;
        go.Transform.SetPositionAndRotation(canonBallSpawnLoc.Position, canonBallSpawnLoc.Rotation);
        go.SetActive(true);
        go.Tag = bIsPlayerBuilding ? ConstantContainer.PlayerMissileTag : ConstantContainer.EnemyMissileTag;
        if (go.GetComponent<HomingMissile>() is { } missile)
        {
            missile.SetTarget(currentTarget.GameObject, false, 10f);
            missile.Init(null);
            missile.damageScale = damageScale;
        }
        GameAudio.Play(SoundId.MissileLaunch, canonBallSpawnLoc.Position);
    }
}
