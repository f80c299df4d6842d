using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>
/// What every missile shares: arming, the life span, the blast and the return to the pool the missile
/// came from (a missile created outright, outside any pool, is destroyed once its blast has played).
/// A launcher places, tags and activates the missile, then calls <see cref="Init"/>. The missile
/// explodes on contact with the side it attacks or with untagged scenery, at the end of its life span,
/// or (homing, not the player's) when its target dies. Timers are game-time stamps.
/// </summary>
public abstract class MissileBase : Component, IPoolMember, ICollisionListener, Engine.Content.IContentChecked
{
    public const int BlastBufferSize = 64;

    public MissileSettings? settings;
    /// <summary>The blast; by default the first effect in the missile that is not its trail.</summary>
    public ParticleEmitter? explosionParticle;
    /// <summary>Smoke left behind in flight (optional).</summary>
    public ParticleEmitter? trailParticle;
    public GameObject? missileModel;

    [ContentIgnore] public bool bIsAlive;
    [ContentIgnore] public bool bIsPlayerAsset;
    [ContentIgnore] public string tagToAttack = "Player";
    [ContentIgnore] public float particleMaxLifeTime;
    /// <summary>Set by a launcher after <see cref="Init"/> (which puts it back to 1): the level's difficulty for an enemy launcher.</summary>
    [ContentIgnore] public float damageScale = 1f;

    Rigidbody? missileRB;
    Collider? missileCollider;
    Collider? instigatorCollider;
    bool waitingForReturn;
    bool parked;
    float lifeEndTime;
    float returnTime;

    // Scratch per thread: worlds stepped on other threads use it at the same time.
    [ThreadStatic] static Collider[]? blastResultsScratch;
    static Collider[] blastResults => blastResultsScratch ??= new Collider[BlastBufferSize];
    // The healths one blast has struck: a building of many colliders takes the blast once, not per collider.
    [ThreadStatic] static HealthComponent[]? blastStruckScratch;
    static HealthComponent[] blastStruck => blastStruckScratch ??= new HealthComponent[BlastBufferSize];

    public Rigidbody? MissileRB => missileRB;
    public bool IsAlive { set => bIsAlive = value; }
    public bool Alive => bIsAlive;
    public EPoolItemType PoolKind { get; set; }
    public bool IsParked => parked;
    protected float Speed => settings?.speed ?? 10f;

    public virtual void CheckContent(Engine.Content.ContentCheck check)
    {
        if (settings == null) check.Fail(nameof(settings), "expected missile settings");
    }

    protected override void Awake()
    {
        if (explosionParticle == null)
        {
            foreach (var emitter in GameObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
                if (emitter != trailParticle) { explosionParticle = emitter; break; }
        }
        if (explosionParticle != null) particleMaxLifeTime = ParticleEmitter.MaxStartLifetimeInChildren(explosionParticle.GameObject);
        missileRB = GetComponentInChildren<Rigidbody>(includeInactive: true);
        missileCollider = GetComponent<Collider>();
        if (missileModel == null && Transform.ChildCount > 0) missileModel = Transform.GetChild(0).GameObject;
    }

    /// <summary>Arms a missile its launcher has placed, tagged and activated.</summary>
    public virtual void Init(GameObject? instigator)
    {
        bIsAlive = true;
        parked = false;
        damageScale = 1f;
        waitingForReturn = false;
        if (Tag.Contains("Player", StringComparison.Ordinal))
        {
            bIsPlayerAsset = true;
            tagToAttack = "Enemy";
        }
        else
        {
            bIsPlayerAsset = false;
            tagToAttack = "Player";
        }
        instigatorCollider = null;
        if (instigator != null)
        {
            instigatorCollider = instigator.GetComponentInChildren<Collider>(includeInactive: true);
            if (instigatorCollider != null)
            {
                if (missileRB != null) missileRB.isKinematic = false;
                if (missileCollider != null) World.Physics().IgnoreCollision(missileCollider, instigatorCollider);
            }
        }
        if (missileModel != null && !missileModel.ActiveSelf) missileModel.SetActive(true);
        trailParticle?.Play(withChildren: true);
        lifeEndTime = World.Time.GameTime + (settings?.lifeSpan ?? 5f);
    }

    /// <summary>Forward along the missile's own axis for one step, only while alive.</summary>
    public virtual void Move(float speed)
    {
        if (!bIsAlive) return;
        Transform.Position += Transform.Forward * (speed * World.Time.DeltaTime);
    }

    protected override void Update()
    {
        var now = World.Time.GameTime;
        if (bIsAlive && now >= lifeEndTime) Explode(true);
        else if (waitingForReturn && now >= returnTime) ReinsertToPool();
        else if (bIsAlive) OnFrame(now);
    }

    /// <summary>Per-frame work of a live missile after the life-span check.</summary>
    protected virtual void OnFrame(float now) { }

    public virtual void OnCollisionEnter(Collision collision)
    {
        var tag = collision.GameObject.Tag;
        if (tag.Contains(tagToAttack, StringComparison.Ordinal) || tag.Contains("Untagged", StringComparison.Ordinal)) Explode(true);
    }

    public virtual void Explode(bool bIsTargetAlive)
    {
        if (!bIsAlive) return;
        bIsAlive = false;
        if (missileRB != null)
        {
            missileRB.isKinematic = true;
            missileRB.Velocity = Vector3.Zero;
        }
        missileModel?.SetActive(false);
        StopAllCoroutines();
        trailParticle?.Stop(withChildren: true);

        if (bIsTargetAlive) DamageAround(Transform.Position);
        GameAudio.Play(SoundId.Explosion, Transform.Position);

        if (explosionParticle != null)
        {
            explosionParticle.Play(withChildren: true);
            waitingForReturn = true;
            returnTime = World.Time.GameTime + particleMaxLifeTime;
        }
        else ReinsertToPool();
    }

    void DamageAround(Vector3 centre)
    {
        var radius = settings?.explosionRadius ?? 20f;
        var damage = (settings?.damageAmount ?? 10f) * damageScale;
        // Trigger volumes only watch (a commander's lookout, a tower's view): the blast reaches solid shapes alone.
        var count = World.Physics().OverlapSphereNonAlloc(centre, radius, blastResults, LayerMask.Everything, QueryTriggers.Ignore);
        var struck = 0;
        for (var i = 0; i < count; i++)
        {
            var shape = blastResults[i];
            blastResults[i] = null!;
            if (!shape.Exists() || !SideTag(shape).Contains(tagToAttack, StringComparison.Ordinal)) continue;
            // The health on the shape or above it (a body of several shapes); never one below, which the
            // blast may not touch at all. Missiles, the pilot and other tagged things without health are passed over.
            var health = shape.GameObject.GetComponentInParent<HealthComponent>();
            if (health == null || Array.IndexOf(blastStruck, health, 0, struck) >= 0) continue;
            blastStruck[struck++] = health;
            health.DamageHealth(damage);
        }
        Array.Clear(blastStruck, 0, struck);
    }

    // An aircraft's capsule sits on an untagged child of its tagged body: the body tells the side.
    static string SideTag(Collider shape)
    {
        var tag = shape.GameObject.Tag;
        if (tag != "Untagged" && tag.Length > 0) return tag;
        return shape.AttachedRigidbody is { } body ? body.GameObject.Tag : tag;
    }

    /// <summary>Back to its own pool, shown again and inactive; a missile from no pool is destroyed. Happens once per launch.</summary>
    public virtual void ReinsertToPool()
    {
        if (parked) return;
        parked = true;
        waitingForReturn = false;
        bIsAlive = false;
        if (instigatorCollider.Exists() && missileCollider != null) World.Physics().IgnoreCollision(missileCollider, instigatorCollider, false);
        instigatorCollider = null;
        if (missileModel != null) missileModel.SetActive(true);
        var pool = PoolManager.Instance;
        if (PoolKind == EPoolItemType.None)
        {
            World.Destroy(GameObject);
            return;
        }
        if (pool != null) pool.ReinsertToPool(PoolKind, GameObject);
        GameObject.SetActive(false);
    }
}
