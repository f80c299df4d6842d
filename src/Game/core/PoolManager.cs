/*
 * Keeps one queue of reusable objects per kind, plus a single shared object for cargo and one for
 * the building upgrade effect. Awake claims the scene slot, creates the holders and starts a
 * coroutine that walks the static table of kinds, filling each queue through Fill and then making
 * the two single objects through Single. From then on GetItemFromPool and ReinsertToPool move
 * objects out of and back into a queue and its matching idle set, which must change together. The
 * per-kind arrays are indexed by the enum's integer value. Callers activate what they take and
 * deactivate what they return.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// Pre-creates the level's short-lived objects, one kind per frame at the ends of the first frames, and
/// hands them out first in, first out. Pools never grow: an empty pool gives nothing and the caller
/// skips its spawn. Idle objects are inactive, parked below the level under their kind's holder.
/// </summary>
public sealed class PoolManager : Component, IContentChecked
{
    /// <summary>Objects one pool may hold: fifty times what a level uses, far below what would run memory out.</summary>
    public const int MaxPoolSize = 5000;

    static readonly SceneSingleton<PoolManager> slot = new();
    /// <summary>The scene's instance, or null once it is destroyed (even before its OnDestroy runs).</summary>
    public static PoolManager? Instance => slot.Current;

    public static readonly Vector3 ParkingPosition = new(0, -100, 0);

    /// <summary>
    /// A template left unset is tolerated: filling logs a warning, the kind stays empty and
    /// GetItemFromPool gives null for it.
    /// </summary>
    public Prefab? resourceTemplate;
    public Prefab? hammerResourceTemplate;
    public Prefab? coinParticleTemplate;
    public Prefab? aircraftBulletTemplate;
    public Prefab? enemyAircraftBulletTemplate;
    public Prefab? unitDeathParticleTemplate;
    public Prefab? mechUnitDeathParticleTemplate;
    public Prefab? aircraftMissileTemplate;
    public Prefab? homingMissileTemplate;
    public Prefab? antiAircraftMissileTemplate;
    public Prefab? cargoTemplate;
    public Prefab? buildingUpgradeParticleTemplate;

    public int resourcePoolSize = 100;
    public int hammerResourcePoolSize = 100;
    public int aircraftBulletPoolSize = 100;
    public int enemyAircraftBulletPoolSize = 100;
    public int coinParticlePoolSize = 100;
    public int unitDeathParticlePoolSize = 100;
    public int mechUnitsDeathParticlePoolSize = 100;
    public int aircraftMissilePoolSize = 100;
    /// <summary>
    /// Starts at 0, unlike the other sizes. Unless content sets it, Fill makes an empty queue and
    /// logs nothing, since it tests the size before the template.
    /// </summary>
    public int homingMissilePoolSize;
    public int antiAircraftMissilePoolSize = 100;

    // The pooled kinds in the order they fill, one a frame, with the fields that give each its template and size.
    static readonly PoolKind[] pools =
    {
        new(EPoolItemType.Resource, p => p.resourceTemplate, p => p.resourcePoolSize, nameof(resourcePoolSize)),
        new(EPoolItemType.Hammer, p => p.hammerResourceTemplate, p => p.hammerResourcePoolSize, nameof(hammerResourcePoolSize)),
        new(EPoolItemType.CoinParticle, p => p.coinParticleTemplate, p => p.coinParticlePoolSize, nameof(coinParticlePoolSize)),
        new(EPoolItemType.ABullet, p => p.aircraftBulletTemplate, p => p.aircraftBulletPoolSize, nameof(aircraftBulletPoolSize)),
        new(EPoolItemType.EnemyAircraftBullet, p => p.enemyAircraftBulletTemplate, p => p.enemyAircraftBulletPoolSize, nameof(enemyAircraftBulletPoolSize)),
        new(EPoolItemType.UnitDeathParticle, p => p.unitDeathParticleTemplate, p => p.unitDeathParticlePoolSize, nameof(unitDeathParticlePoolSize)),
        new(EPoolItemType.MechUnitDeathParticle, p => p.mechUnitDeathParticleTemplate, p => p.mechUnitsDeathParticlePoolSize, nameof(mechUnitsDeathParticlePoolSize)),
        new(EPoolItemType.Missile, p => p.aircraftMissileTemplate, p => p.aircraftMissilePoolSize, nameof(aircraftMissilePoolSize)),
        new(EPoolItemType.HomingMissile, p => p.homingMissileTemplate, p => p.homingMissilePoolSize, nameof(homingMissilePoolSize)),
        new(EPoolItemType.AntiAircraft_HM, p => p.antiAircraftMissileTemplate, p => p.antiAircraftMissilePoolSize, nameof(antiAircraftMissilePoolSize)),
    };

    /// <summary>
    /// The two delegates read their fields from the manager passed in, so one static table serves
    /// any instance and sees the values set at the time of the call.
    /// </summary>
    readonly record struct PoolKind(EPoolItemType Kind, Func<PoolManager, Prefab?> Template, Func<PoolManager, int> Size, string SizeField);

    public void CheckContent(ContentCheck check)
    {
        foreach (var pool in pools) check.Range(pool.Size(this), 0, MaxPoolSize, pool.SizeField);
    }

    /// <summary>
    /// Covers the ten queued kinds and the two single ones. A new kind needs an entry here as well
    /// as in the pools table, or its objects get no holder.
    /// </summary>
    static readonly (EPoolItemType Kind, string Holder)[] holders =
    {
        (EPoolItemType.Resource, "Resources Holder"),
        (EPoolItemType.ABullet, "Aircraft Bullets Holder"),
        (EPoolItemType.Cargo, "Cargo Holder"),
        (EPoolItemType.BuildingParticle, "BuildingUpgrade Particle Holder"),
        (EPoolItemType.CoinParticle, "Coin Particles Holder"),
        (EPoolItemType.UnitDeathParticle, "Unit Death Particles Holder"),
        (EPoolItemType.MechUnitDeathParticle, "Mech Unit Death Particles Holder"),
        (EPoolItemType.Missile, "Aircraft Missiles Holder"),
        (EPoolItemType.HomingMissile, "Homing Missiles Parent"),
        (EPoolItemType.Hammer, "Hammer Resources Holder"),
        (EPoolItemType.AntiAircraft_HM, "Anti Aircraft HM Parent"),
        (EPoolItemType.EnemyAircraftBullet, "Enemy Aircraft Bullets Holder"),
    };

    /// <summary>
    /// Length of the per-kind arrays, so a kind's enum value must be 1 to 12 to be pooled. Raise it
    /// when adding a kind with a higher value: Awake and Fill index without a range check.
    /// </summary>
    const int KindCount = 13;
    readonly Queue<GameObject>?[] queues = new Queue<GameObject>?[KindCount];
    // What is parked right now: a second return of an idle object must not queue it twice.
    readonly HashSet<GameObject>?[] idle = new HashSet<GameObject>?[KindCount];
    readonly Transform?[] holderTransforms = new Transform?[KindCount];
    /// <summary>
    /// Raised only by Fill and never lowered: with 100 made and 3 handed out, CreatedCount stays
    /// 100 while IdleCount is 97.
    /// </summary>
    readonly int[] created = new int[KindCount];
    GameObject? cargoResource;
    GameObject? buildingUpgradeParticle;

    /// <summary>
    /// Turns true after the last creation step, even if some templates were missing.
    /// </summary>
    public bool IsFilled { get; private set; }

    protected override void Awake()
    {
        // An instance that cannot claim the slot creates no holders and fills nothing.
        if (!slot.Claim(this)) return;
        // Holders must exist before the coroutine starts, because Fill and Single parent their
        // objects to them.
        foreach (var (kind, name) in holders)
            holderTransforms[(int)kind] = World.CreateObject(name, Transform).Transform;
        StartCoroutine(CO_CreatePools());
    }

    protected override void OnDestroy() => slot.Release(this);

    /// <summary>
    /// Gives 0 for a kind whose queue is not made yet and for the two single kinds, which have no
    /// queue.
    /// </summary>
    public int IdleCount(EPoolItemType kind) => queues[(int)kind]?.Count ?? 0;

    /// <summary>Objects the pool of a kind made when it filled: with nothing out, <see cref="IdleCount"/> equals it.</summary>
    public int CreatedCount(EPoolItemType kind) => (int)kind > 0 && (int)kind < KindCount ? created[(int)kind] : 0;

    IEnumerator CO_CreatePools()
    {
        for (var i = 0; i < pools.Length; i++)
        {
            // No wait before the first kind, so ten kinds take nine waits; the two single objects
            // follow in the same step as the tenth.
            if (i > 0) yield return WaitForEndOfFrame.Instance;
            Fill(pools[i].Kind, pools[i].Template(this), pools[i].Size(this));
        }
        cargoResource = Single(EPoolItemType.Cargo, cargoTemplate);
        // Single has already deactivated the cargo, so the search has to include inactive objects.
        if (cargoResource != null)
            foreach (var c in cargoResource.GetComponentsInChildren<IPooledCargo>(includeInactive: true)) c.ClearResourceValue();
        buildingUpgradeParticle = Single(EPoolItemType.BuildingParticle, buildingUpgradeParticleTemplate);
        IsFilled = true;
    }

    void Fill(EPoolItemType kind, Prefab? template, int size)
    {
        // The queue is made even for size 0; the clamp is there because a negative capacity would
        // throw.
        var queue = queues[(int)kind] = new Queue<GameObject>(Math.Max(0, size));
        var parked = idle[(int)kind] = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        if (size <= 0) return;
        if (template == null)
        {
            Log.Warning($"Pool {kind}: no template set on '{GameObject.Name}'; the level spawns none of these.");
            return;
        }
        var holder = holderTransforms[(int)kind]!;
        for (var i = 0; i < size; i++)
        {
            var go = template.Instantiate(World, ParkingPosition, Quaternion.Identity, holder);
            // The kind is set before InitializeForPool runs, so an initializer can rely on it.
            foreach (var member in go.GetComponentsInChildren<IPoolMember>(includeInactive: true)) member.PoolKind = kind;
            foreach (var init in go.GetComponentsInChildren<IPoolInitializable>(includeInactive: true)) init.InitializeForPool();
            go.SetActive(false);
            queue.Enqueue(go);
            parked.Add(go);
            created[(int)kind]++;
        }
    }

    /// <summary>
    /// Makes the one object of a kind that has no queue; it is not counted in created.
    /// </summary>
    GameObject? Single(EPoolItemType kind, Prefab? template)
    {
        if (template == null)
        {
            Log.Warning($"Pool {kind}: no template set on '{GameObject.Name}'.");
            return null;
        }
        var go = template.Instantiate(World, ParkingPosition, Quaternion.Identity, holderTransforms[(int)kind]);
        go.SetActive(false);
        return go;
    }

    /// <summary>The oldest idle object of a kind, parked and inactive, or null when the pool is empty.</summary>
    public GameObject? GetItemFromPool(EPoolItemType kind)
    {
        switch (kind)
        {
            // The same object comes back on each call, whether or not it is in use, and null until
            // it has been made.
            case EPoolItemType.Cargo: return cargoResource;
            case EPoolItemType.BuildingParticle: return buildingUpgradeParticle;
            case EPoolItemType.None: return null;
        }
        var index = (int)kind;
        if (index <= 0 || index >= KindCount) return null;
        var queue = queues[index];
        // The pattern also fails on a null queue, so asking before the pool has filled gives null.
        while (queue is { Count: > 0 })
        {
            var go = queue.Dequeue();
            idle[index]!.Remove(go);
            // Objects destroyed while parked are dropped here. With three queued and the first
            // destroyed, the second is returned and one remains.
            if (go.Exists()) return go;
        }
        if (kind == EPoolItemType.Resource) Log.Info("Resource pool is empty");
        else if (kind == EPoolItemType.Hammer) Log.Info("Hammer Resource pool is empty");
        return null;
    }

    /// <summary>Parks an object in its kind's queue (it is not deactivated here); single kinds are only moved.</summary>
    public void ReinsertToPool(EPoolItemType kind, GameObject item)
    {
        if (!item.Exists()) return;
        var index = (int)kind;
        // Without a queue of its own the item is just moved to the parking place, keeping its
        // parent.
        if (kind is EPoolItemType.None or EPoolItemType.Cargo or EPoolItemType.BuildingParticle || index >= KindCount)
        {
            item.Transform.Position = ParkingPosition;
            return;
        }
        var queue = queues[index] ??= new Queue<GameObject>();
        var parked = idle[index] ??= new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        // Add gives false when the item is already parked. Queuing it again would hand one object
        // to two callers.
        if (!parked.Add(item)) return;
        queue.Enqueue(item);
        item.Transform.SetParent(holderTransforms[index]);
        // Set after the parent change, so the item ends at the parking place whatever its new
        // parent does to its position.
        item.Transform.Position = ParkingPosition;
    }
}
