using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;

/// <summary>
/// What a drone of one kind does. The authored asset is a template: each drone works on its own copy
/// (<see cref="CreateInstance"/>), so two drones of a kind never share an owner, a cooldown or an
/// effect. The owner drives the copy once per physics step through <see cref="FixedTick"/>, and only
/// while the drone is alive and the aircraft airborne.
/// </summary>
public abstract class UAVAbilitySO : DataAsset
{
    [ContentIgnore] public UAVController? owner;

    public abstract EUAVType AbilityType { get; }

    /// <summary>True between <see cref="Init"/> and <see cref="Deactivate"/>.</summary>
    public bool IsActive { get; private set; }

    /// <summary>A fresh copy of this template for one drone, with no run-time state.</summary>
    public UAVAbilitySO CreateInstance()
    {
        var copy = (UAVAbilitySO)MemberwiseClone();
        copy.owner = null;
        copy.IsActive = false;
        copy.ResetState();
        return copy;
    }

    protected virtual void ResetState() { }

    public virtual void Init(UAVController uavOwner)
    {
        owner = uavOwner;
        IsActive = true;
    }

    public virtual void Activate() { }

    public virtual void Deactivate() => IsActive = false;

    /// <summary>One physics step of a working drone.</summary>
    public virtual void FixedTick(float dt) { }
}

/// <summary>The gun drone: every gun fires at the drone's target, set off sideways to the drone's side of the aircraft.</summary>
public sealed class UAVAbility_BulletSO : UAVAbilitySO
{
    public override EUAVType AbilityType => EUAVType.EUAVT_Bullet;

    public override void FixedTick(float dt)
    {
        if (owner?.Target != null) Activate();
    }

    public override void Activate()
    {
        var drone = owner;
        var target = drone?.Target;
        if (drone == null || target == null) return;
        var d = (target.Transform.Position - drone.Transform.Position).Normalized();
        var r = drone.BaseRight;
        var aim = drone.LocalSlot.X >= 0f ? d + r * drone.AimOffset : d - r * drone.AimOffset;
        var guns = drone.WeaponsArray;
        for (var i = 0; i < guns.Length; i++)
            if (guns[i].Exists() && guns[i].GameObject.ActiveInHierarchy) guns[i].Fire(aim);
    }
}

/// <summary>The missile drone: one pooled homing missile at the target, then <see cref="cooldown"/> seconds of physics time.</summary>
public sealed class UAVAbility_MissileSO : UAVAbilitySO, IContentChecked
{
    public float cooldown = 0.5f;
    [ContentIgnore] public float cooldownCounter;
    [ContentIgnore] public bool bCanFire = true;

    public override EUAVType AbilityType => EUAVType.EUAVT_Missile;

    public void CheckContent(ContentCheck check)
    {
        if (!(cooldown >= 0f && float.IsFinite(cooldown)))
            check.Fail("cooldown", "expected 0 or more seconds");
    }

    protected override void ResetState()
    {
        cooldownCounter = 0f;
        bCanFire = true;
    }

    public override void FixedTick(float dt)
    {
        if (bCanFire)
        {
            if (owner?.Target == null) return;
            bCanFire = false;
            Activate();
        }
        cooldownCounter += dt;
        if (cooldownCounter >= cooldown)
        {
            cooldownCounter = 0f;
            bCanFire = true;
        }
    }

    public override void Activate()
    {
        var drone = owner;
        var target = drone?.Target;
        var pool = PoolManager.Instance;
        if (drone == null || target == null || pool == null) return;
        var go = pool.GetItemFromPool(EPoolItemType.HomingMissile);
        if (go == null) return;
        go.Tag = ConstantContainer.PlayerMissileTag;
        var guns = drone.WeaponsArray;
        var from = guns.Length > 0 && guns[0].Exists() ? guns[0].Transform : drone.Transform;
        go.Transform.Position = from.Position;
        // Up and forward: the missile climbs away from the drone before it turns onto the target.
        go.Transform.Rotation = MathEx.LookRotation(drone.Transform.Forward + MathEx.Up, MathEx.Up, drone.Transform.Rotation);
        go.SetActive(true);
        if (go.GetComponent<HomingMissile>() is { } missile)
        {
            missile.SetTarget(target.GameObject, false, 10f);
            missile.Init(null);
        }
        GameAudio.Play(SoundId.MissileLaunch, from.Position);
    }
}

/// <summary>The healer drone: <see cref="healAmount"/> every <see cref="healInterval"/> seconds while the aircraft is hurt.</summary>
public sealed class UAVAbility_HealSO : UAVAbilitySO, IContentChecked
{
    public float healInterval = 1f;
    public float healAmount = 10f;
    public Prefab? healParticleToSpawn;

    [ContentIgnore] public HealthComponent? healTarget;
    [ContentIgnore] public ParticleEmitter? spawnedHealParticle;
    float elapsed;

    public override EUAVType AbilityType => EUAVType.EUAVT_Healer;

    public void CheckContent(ContentCheck check)
    {
        if (!(healInterval > 0f && float.IsFinite(healInterval))) check.Fail("healInterval", "expected more than 0 seconds");
        if (!(healAmount >= 0f && float.IsFinite(healAmount))) check.Fail("healAmount", "expected 0 or more");
    }

    protected override void ResetState()
    {
        healTarget = null;
        spawnedHealParticle = null;
        elapsed = 0f;
    }

    public override void Init(UAVController uavOwner)
    {
        base.Init(uavOwner);
        healTarget = GameManager.instance?.PlayerAircraftHealthComp;
        if (healParticleToSpawn != null && !spawnedHealParticle.Exists())
            spawnedHealParticle = healParticleToSpawn.Instantiate(uavOwner.World, uavOwner.Transform).GetComponentInChildren<ParticleEmitter>(includeInactive: true);
    }

    public override void FixedTick(float dt)
    {
        elapsed += dt;
        // A whole interval of physics time; the tolerance keeps float sums from costing a step.
        if (elapsed < healInterval - 1e-4f) return;
        elapsed = 0f;
        Activate();
    }

    public override void Activate()
    {
        if (!healTarget.Exists()) healTarget = GameManager.instance?.PlayerAircraftHealthComp;
        var target = healTarget;
        if (target == null || !target.IsAlive || target.Health >= target.MaxHealth) return;
        target.Heal(healAmount, true);
        if (spawnedHealParticle.Exists())
        {
            spawnedHealParticle!.Transform.Position = target.Transform.Position;
            spawnedHealParticle.Play(withChildren: true);
        }
    }

    public override void Deactivate()
    {
        base.Deactivate();
        elapsed = 0f;
    }
}
