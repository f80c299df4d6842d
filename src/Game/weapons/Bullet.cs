using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>
/// The pooled projectile of every gun. A gun places it at the muzzle, activates it and calls
/// <see cref="Prepare"/>; the bullet then flies by its body and on its first contact deals direct damage
/// (or area damage to the other side's squads when the thing hit has no health), plays its hit effect
/// and returns to the pool it came from. Each shot is spent once: a second contact in the same step,
/// or the life time running out after the hit, changes nothing, and the return happens once.
/// Timers are game-time stamps checked every frame, so a shot starts no routine.
/// </summary>
public sealed class Bullet : Component, IPoolInitializable, IPoolMember, ICollisionListener, Engine.Content.IContentChecked
{
    enum Phase { Parked, Flying, Spent }

    public const int AoeBufferSize = 64;

    /// <summary>[0] player, [1] enemy (its asset name contains "NPC"), [2] drone.</summary>
    public BulletSettings?[] settings = new BulletSettings?[3];
    public ParticleEmitter? bulletHitParticle;
    public GameObject? bulletModel;

    [ContentIgnore] public float currentDamage;
    [ContentIgnore] public float particleMaxLifeTime;
    [ContentIgnore] public bool bCanApplyDamage;
    [ContentIgnore] public bool bInstigatorIsPlayer;

    BulletSettings? currentBulletSettings;
    Rigidbody? bulletRigidbody;
    Collider? bulletCollider;
    Collider? instigatorCollider;
    Phase phase;
    float lifeEndTime;
    float returnTime;
    bool initialised;

    // Scratch per thread: worlds stepped on other threads use it at the same time.
    [ThreadStatic] static Collider[]? aoeResultsScratch;
    static Collider[] aoeResults => aoeResultsScratch ??= new Collider[AoeBufferSize];

    public BulletSettings? Settings => currentBulletSettings;
    public EPoolItemType PoolKind { get; set; }
    public bool IsFlying => phase == Phase.Flying;
    public bool IsParked => phase == Phase.Parked;
    public Collider? BulletCollider => bulletCollider;

    public void CheckContent(Engine.Content.ContentCheck check)
    {
        if (settings.Length != 3) check.Fail(nameof(settings), $"expected 3 bullet settings (player, enemy, drone), got {settings.Length}");
        for (var i = 0; i < settings.Length; i++)
            if (settings[i] == null) check.Fail(nameof(settings), $"entry {i} names no bullet settings");
    }

    protected override void Awake() => Init();

    void IPoolInitializable.InitializeForPool() => Init();

    /// <summary>Finds the model, body, hit effect and own shape once; the pool calls it when it creates the copy.</summary>
    public void Init()
    {
        if (initialised) return;
        initialised = true;
        if (bulletModel == null && Transform.ChildCount > 0) bulletModel = Transform.GetChild(0).GameObject;
        bulletRigidbody ??= GetComponent<Rigidbody>();
        bulletHitParticle ??= GetComponentInChildren<ParticleEmitter>(includeInactive: true);
        if (bulletHitParticle != null) particleMaxLifeTime = ParticleEmitter.MaxStartLifetimeInChildren(bulletHitParticle.GameObject);
        bulletCollider = GetComponent<Collider>();
    }

    /// <summary>Arms a bullet that the caller took from its pool, placed and activated.</summary>
    public void Prepare(Vector3 velocity, float damageAmount, bool bIsDeadly, bool bCalculateDamage, float damageMulti, GameObject? instigator)
    {
        Init();
        var physics = World.Physics();
        instigatorCollider = null;
        var enemyShot = false;
        if (instigator != null)
        {
            instigatorCollider = instigator.GetComponentInChildren<Collider>(includeInactive: true);
            if (instigatorCollider != null && bulletCollider != null) physics.IgnoreCollision(instigatorCollider, bulletCollider);
            var tag = instigator.Tag;
            if (tag.Contains("Player", StringComparison.Ordinal)) currentBulletSettings = settings[0];
            else if (tag.Contains("Enemy", StringComparison.Ordinal))
            {
                currentBulletSettings = settings[1];
                enemyShot = true;
            }
            else if (tag.Contains("UAV", StringComparison.Ordinal)) currentBulletSettings = settings[2];
            bInstigatorIsPlayer = tag.Contains("Player", StringComparison.Ordinal);
        }
        else
        {
            currentBulletSettings = settings[0];
            bInstigatorIsPlayer = true;
        }
        // A first shot from an owner of no known side takes the settings of the pool it came from.
        currentBulletSettings ??= PoolKind == EPoolItemType.EnemyAircraftBullet ? settings[1] : settings[0];

        var baseDamage = currentBulletSettings?.damageAmount ?? 0f;
        currentDamage = bCalculateDamage ? baseDamage + damageMulti : damageAmount;
        if (enemyShot) currentDamage *= LevelDifficulty.Current.EnemyDamage;
        bCanApplyDamage = bIsDeadly;

        if (bulletRigidbody != null)
        {
            bulletRigidbody.freezeRotation = true;
            Transform.Rotation = MathEx.LookRotation(velocity.Normalized(), MathEx.Up, Transform.Rotation);
            bulletRigidbody.Velocity = velocity;
        }
        if (bulletModel != null && bulletModel.ActiveSelf != bIsDeadly) bulletModel.SetActive(bIsDeadly);

        phase = Phase.Flying;
        lifeEndTime = World.Time.GameTime + (currentBulletSettings?.lifeSpan ?? 3f);
    }

    protected override void Update()
    {
        if (phase == Phase.Parked) return;
        var now = World.Time.GameTime;
        if (phase == Phase.Flying ? now >= lifeEndTime : now >= returnTime) ReinsertToPool();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (phase != Phase.Flying) return;
        if (!bCanApplyDamage)
        {
            ReinsertToPool();
            return;
        }
        phase = Phase.Spent;
        if (bulletRigidbody != null) bulletRigidbody.Velocity = Vector3.Zero;
        bulletModel?.SetActive(false);
        if (bulletCollider != null) bulletCollider.Enabled = false;

        // An aircraft's capsule sits on a child; its health is on the body's object.
        var health = collision.GameObject.GetComponent<HealthComponent>() ?? collision.Rigidbody?.GameObject.GetComponent<HealthComponent>();
        if (health != null) health.DamageHealth(currentDamage);
        else if (currentBulletSettings is { aoeRadius: not 0f } s) DamageSquadsAround(collision.Contact.Point, s.aoeRadius);

        PlayHitParticle();
        returnTime = World.Time.GameTime + particleMaxLifeTime;
    }

    void DamageSquadsAround(Vector3 point, float radius)
    {
        var victimTag = bInstigatorIsPlayer ? ConstantContainer.EnemySquadTag : ConstantContainer.PlayerSquadTag;
        var count = World.Physics().OverlapSphereNonAlloc(point, radius, aoeResults);
        for (var i = 0; i < count; i++)
        {
            var shape = aoeResults[i];
            aoeResults[i] = null!;
            if (!shape.Exists() || shape.GameObject.Tag != victimTag) continue;
            shape.GameObject.GetComponent<HealthComponent>()?.DamageHealth(currentDamage);
        }
    }

    public void PlayHitParticle()
    {
        if (bulletHitParticle != null && bulletHitParticle.GameObject.ActiveInHierarchy) bulletHitParticle.Play(withChildren: true);
    }

    /// <summary>Back to the pool it came from, reset and inactive. A parked bullet is left alone, so it is queued once.</summary>
    public void ReinsertToPool()
    {
        if (phase == Phase.Parked) return;
        phase = Phase.Parked;
        var kind = PoolKind != EPoolItemType.None ? PoolKind
            : currentBulletSettings != null && currentBulletSettings.Name.Contains("NPC", StringComparison.Ordinal) ? EPoolItemType.EnemyAircraftBullet
            : EPoolItemType.ABullet;
        var pool = PoolManager.Instance;
        if (pool != null) pool.ReinsertToPool(kind, GameObject);
        Transform.LocalScale = Vector3.One;
        if (bulletRigidbody != null) bulletRigidbody.Velocity = Vector3.Zero;
        if (instigatorCollider.Exists() && bulletCollider != null) World.Physics().IgnoreCollision(instigatorCollider, bulletCollider, false);
        instigatorCollider = null;
        if (bulletCollider != null) bulletCollider.Enabled = true;
        GameObject.SetActive(false);
    }
}
