using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Aims and fires an aircraft's guns by itself. In the target mode it takes, every frame, the live
/// candidate of the level's targetable set closest to the aircraft's nose inside a horizontal view cone
/// and range (and, for the player, on screen), drops a target that leaves the cone or range, and fires
/// every active gun at it. In the zone mode it fires at a zone ahead of the aircraft while enemy squad
/// leaders stand in it, and launches homing missiles at them. Landing stops the search and the fire
/// until the next take-off; the aircraft's death stops both modes.
/// </summary>
public sealed class AircraftWeaponFireController : Component, IContentChecked
{
    /// <summary>
    /// Length of the overlap buffer, so one zone check sees at most ten shapes, and shapes that are
    /// not enemy leaders use up places too.
    /// </summary>
    public const int MAX_OVERLAP_SIZE = 10;

    public EAircraftAttackType attackType = EAircraftAttackType.EAAT_Old;
    public GameObject? weaponsParent;
    public float overlapSphereRadius = 10f;
    public LayerMask layerToOverlap;
    public float overlapSphereForwardOffset = 5f;
    public float bulletTargetOffsetInsideSphere = 1f;
    public Prefab? homingMissileTemplate;
    public GameObject? missileSpawnLocation;
    public float missileSpawnInterval = 5f;
    public bool bCanSpawnMissile;
    public bool bAllowToAttack = true;
    public float minSightAngle = 10f;
    public float minFireDistance = 10f;
    public float maxFireDistance = 50f;
    public bool bCanCheckForEnemy = true;
    /// <summary>Seconds after the first frame before the guns are looked up.</summary>
    public float initDelay = 1f;

    [ContentIgnore] public bool bEnemyInRange;
    [ContentIgnore] public bool bIsMissileInCooldown;
    [ContentIgnore] public int overlappedCount;
    /// <summary>
    /// CheckZone only adds to this; Update reads it and sets it back to zero, so each frame's count
    /// starts afresh.
    /// </summary>
    [ContentIgnore] public int overlappedEnemyCount;
    [ContentIgnore] public Vector3 overlapSpherePosition;
    [ContentIgnore] public bool bIsOwnerPlayer;

    Collider[] sphereOverlapResults = Array.Empty<Collider>();
    WeaponBase[] equipedWeapons = Array.Empty<WeaponBase>();
    Camera? mainCamera;
    HealthComponent? currentTarget;
    /// <summary>
    /// Fetched once from the game manager and then kept; a different set assigned there later would
    /// not be noticed here.
    /// </summary>
    HashSet<HealthComponent>? enemyList;
    Vector3 fireDirection;
    Collider? firstEnemyShape;
    float missileReadyTime;
    readonly List<(HealthComponent Target, float Angle)> candidates = new();
    readonly List<WeaponBase> weaponScratch = new();

    /// <summary>
    /// Assigning a parent looks the guns up at once, without waiting for initDelay. CO_Init's later
    /// lookup simply replaces the list.
    /// </summary>
    public GameObject? WeaponsParent
    {
        set
        {
            weaponsParent = value;
            InitWeapons();
        }
    }

    public float MinSightAngle => minSightAngle;
    public Vector3 FireDirection => fireDirection;
    public IReadOnlyList<WeaponBase> EquipedWeapons => equipedWeapons;

    /// <summary>
    /// AircraftAbilityMissile fires its salvos at this. In the target mode a value set from outside
    /// lasts only until a search finds another or FireAtTarget's checks reject it.
    /// </summary>
    public HealthComponent? CurrentTarget
    {
        get => currentTarget;
        set => currentTarget = value;
    }

    public bool CanCheckForEnemy
    {
        get => bCanCheckForEnemy;
        set => bCanCheckForEnemy = value;
    }

    public void CheckContent(ContentCheck check)
    {
        check.Range(minSightAngle, 0f, 180f, nameof(minSightAngle));
        check.Range(minFireDistance, 0f, float.MaxValue, nameof(minFireDistance));
        // Written as a negated comparison so that NaN in either distance fails as well.
        if (!(maxFireDistance >= minFireDistance)) check.Fail(nameof(maxFireDistance), "expected at least minFireDistance");
        check.Range(missileSpawnInterval, 0f, float.MaxValue, nameof(missileSpawnInterval));
        check.Range(overlapSphereRadius, 0f, float.MaxValue, nameof(overlapSphereRadius));
    }

    protected override void Awake()
    {
        sphereOverlapResults = new Collider[MAX_OVERLAP_SIZE];
        // Case-sensitive. The result decides which set is searched, whether the on-screen test
        // applies and whether a camera is looked up.
        bIsOwnerPlayer = Tag.Contains("Player", StringComparison.Ordinal);
    }

    /// <summary>
    /// Phase events raised while the component is disabled are missed, and the flags keep their
    /// last values.
    /// </summary>
    protected override void OnEnable()
    {
        EventManager.OnUpgradeStart += OnAircraftLandedHandler;
        EventManager.OnUpgradeEnd += OnAircraftTakeOffHandler;
        EventManager.OnAircraftDeath += AircraftDeadHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnUpgradeStart -= OnAircraftLandedHandler;
        EventManager.OnUpgradeEnd -= OnAircraftTakeOffHandler;
        EventManager.OnAircraftDeath -= AircraftDeadHandler;
    }

    protected override void Start() => StartCoroutine(CO_Init());

    IEnumerator CO_Init()
    {
        yield return new WaitForSeconds(initDelay);
        InitWeapons();
        if (bIsOwnerPlayer) mainCamera = FindMainCamera();
    }

    Camera? FindMainCamera() => World.GetSystem<RenderSystem>().ActiveCamera;

    /// <summary>Takes every active gun under the weapons parent, in hierarchy order, and makes this aircraft their owner.</summary>
    public void InitWeapons()
    {
        // Arming (at the start, after an upgrade) is a beginning: its frame is no steady one.
        World.NoteEvent();
        if (weaponsParent == null) return;
        weaponScratch.Clear();
        weaponsParent.GetComponentsInChildren(weaponScratch);
        equipedWeapons = weaponScratch.ToArray();
        foreach (var weapon in equipedWeapons)
            if (weapon is AircraftWeapon gun) gun.WeaponOwner = GameObject;
    }

    public void ClearTarget() => currentTarget = null;

    protected override void Update()
    {
        if (enemyList == null && GameManager.instance is { } gm) enemyList = bIsOwnerPlayer ? gm.EnemyList : gm.PlayerAssetsList;

        var attacks = bAllowToAttack && !(bIsOwnerPlayer && GameManager.instance is { playerHoldsFire: true });
        if (attacks)
        {
            if (attackType == EAircraftAttackType.EAAT_RealisticWithMissile)
            {
                CheckZone();
                bEnemyInRange = overlappedEnemyCount > 0;
                overlappedEnemyCount = 0;
            }
            else
            {
                if (bCanCheckForEnemy) SearchTarget();
                FireAtTarget();
            }
        }

        if (bIsMissileInCooldown && World.Time.GameTime >= missileReadyTime) bIsMissileInCooldown = false;
        // Gated on the attack flag too: a dead, falling aircraft must not keep firing at its last zone.
        if (attacks && bEnemyInRange && attackType == EAircraftAttackType.EAAT_RealisticWithMissile)
        {
            FireAtZone();
            if (bCanSpawnMissile && !bIsMissileInCooldown) LaunchMissile();
        }
    }

    // ---- target mode ----

    void SearchTarget()
    {
        if (enemyList == null) return;
        var position = Transform.Position;
        var forward = Transform.Forward;
        var minAngle = float.MaxValue;
        candidates.Clear();
        foreach (var entry in enemyList)
        {
            if (!entry.Exists() || !entry.IsAlive) continue;
            var toEntry = entry.Transform.Position - position;
            var angle = WeaponMath.HorizontalAngle(forward, toEntry);
            if (angle >= minSightAngle) continue;
            var d = WeaponMath.HorizontalDistance(entry.Transform.Position, position);
            if (!bIsOwnerPlayer)
            {
                // The first entry in the cone decides: taken when in range, else the old target stays.
                if (d < maxFireDistance) currentTarget = entry;
                return;
            }
            if (!IsOnScreen(entry.Transform.Position)) continue;
            // The smallest angle so far only falls, so the list can hold entries that were beaten
            // later. Angles 8, 5, 5, 7 add 8, 5 and 5 and leave a minimum of 5.
            if (d > minFireDistance && d < maxFireDistance && angle <= minAngle)
            {
                candidates.Add((entry, angle));
                minAngle = angle;
            }
        }
        // Finding nobody does not drop the held target; FireAtTarget decides that.
        if (candidates.Count == 0) return;

        HealthComponent? best = null;
        var bestDistance = float.MaxValue;
        foreach (var (target, angle) in candidates)
        {
            // Exact float comparison works because minAngle is a copy of a stored angle. In the
            // example above 8 is skipped and the nearer of the two 5s wins.
            if (!target.IsAlive || angle != minAngle) continue;
            var d = WeaponMath.HorizontalDistance(target.Transform.Position, position);
            if (best == null || d < bestDistance)
            {
                best = target;
                bestDistance = d;
            }
        }
        if (best != null) currentTarget = best;
    }

    bool IsOnScreen(Vector3 position)
    {
        // Looked up again if the camera is gone; without one nothing counts as on screen, so the
        // player gains no new target.
        if (!mainCamera.Exists()) mainCamera = FindMainCamera();
        if (mainCamera == null) return false;
        var s = mainCamera.WorldToScreenPoint(position);
        var size = World.ScreenSize;
        // A negative Z means the point is behind the camera, where X and Y could still fall inside
        // the screen.
        return s.Z >= 0f && s.X >= 0f && s.X <= size.X && s.Y >= 0f && s.Y <= size.Y;
    }

    /// <summary>The held target stays while it is alive, within the cone and within the range, bounds included.</summary>
    bool KeepsTarget(HealthComponent target)
    {
        // There is no screen test here, so the player's target may leave the view and still be
        // held.
        var position = Transform.Position;
        var angle = WeaponMath.HorizontalAngle(Transform.Forward, target.Transform.Position - position);
        var d = WeaponMath.HorizontalDistance(target.Transform.Position, position);
        return angle <= minSightAngle && d >= minFireDistance && d <= maxFireDistance;
    }

    void FireAtTarget()
    {
        if (currentTarget == null) return;
        // Existence is tested first because the later checks read the object.
        if (!currentTarget.Exists() || !currentTarget.IsAlive || !currentTarget.GameObject.ActiveInHierarchy || !KeepsTarget(currentTarget))
        {
            currentTarget = null;
            return;
        }
        var targetPosition = currentTarget.Transform.Position;
        // Measured from the aircraft, not from a gun; AircraftAbilityMissile also points its
        // non-homing missiles along it.
        fireDirection = (targetPosition - Transform.Position).Normalized();
        foreach (var weapon in equipedWeapons)
        {
            if (!weapon.Exists() || !weapon.GameObject.ActiveInHierarchy) continue;
            var direction = fireDirection;
            // Sideways the guns shoot in parallel, but each takes its pitch from its own position.
            // A target 30 ahead of a gun and 40 below it gives Y = -0.8.
            direction.Y = (targetPosition - weapon.Transform.Position).Normalized().Y;
            weapon.Fire(direction);
        }
    }

    // ---- zone mode ----

    void CheckZone()
    {
        var forward = Transform.Forward;
        var centre = Transform.Position + forward * overlapSphereForwardOffset;
        // The height counts from world zero, not from the aircraft: level flight puts the centre
        // at 0, and a forward Y of -0.5 with an offset of 5 puts it at -2.5.
        centre.Y = forward.Y * overlapSphereForwardOffset;
        overlapSpherePosition = centre;
        overlappedCount = World.Physics().OverlapSphereNonAlloc(centre, overlapSphereRadius, sphereOverlapResults, layerToOverlap);
        firstEnemyShape = null;
        for (var i = 0; i < overlappedCount; i++)
        {
            var shape = sphereOverlapResults[i];
            // A shape on the layer without a squad leader is not a crash, just not counted.
            if (shape.GameObject.GetComponent<ISquadLeader>() is not { IsPlayerUnit: false }) continue;
            // Counts shapes, not leaders, so a leader with two shapes adds two; Update only asks
            // whether the count is above zero.
            overlappedEnemyCount++;
            firstEnemyShape ??= shape;
        }
    }

    void FireAtZone()
    {
        // Pulls the aim back from the centre against the flight direction: a factor of 0 aims at
        // the centre, 1 at the sphere's surface.
        var aim = overlapSpherePosition - Transform.Forward * (overlapSphereRadius * bulletTargetOffsetInsideSphere);
        foreach (var weapon in equipedWeapons)
        {
            if (!weapon.Exists() || !weapon.GameObject.ActiveInHierarchy) continue;
            var t = weapon.Transform;
            fireDirection = (aim - t.Position).Normalized();
            var a = WeaponMath.HorizontalAngle(fireDirection, t.Forward);
            // The gun's side of its parent picks the turn's sign. With a = 12, a gun at X = 2
            // turns by 12 and one at X = -2 by -12; X = 0 counts as positive.
            var s = t.LocalPosition.X >= 0f ? 1f : -1f;
            weapon.Fire(WeaponMath.RotateAboutUp(fireDirection, a * s).Normalized());
        }
    }

    void LaunchMissile()
    {
        // Aimed at the first enemy leader counted, never at one of the player's own.
        if (homingMissileTemplate == null || !firstEnemyShape.Exists()) return;
        var spawn = (missileSpawnLocation ?? GameObject).Transform;
        var go = homingMissileTemplate.Instantiate(World, spawn.Position, spawn.Rotation);
        go.Tag = ConstantContainer.PlayerUnitTag;
        var missile = go.GetComponent<HomingMissile>();
        if (missile != null)
        {
            missile.SetTarget(firstEnemyShape.GameObject, true, 6f);
            missile.Init(GameObject);
        }
        // Reached even when the prefab has no HomingMissile. The early return above starts no
        // cooldown, so the launch is tried again next frame.
        bIsMissileInCooldown = true;
        missileReadyTime = World.Time.GameTime + missileSpawnInterval;
    }

    // ---- phases ----

    void OnAircraftLandedHandler()
    {
        bCanCheckForEnemy = false;
        bAllowToAttack = false;
        bEnemyInRange = false;
        overlappedEnemyCount = 0;
        // Dropping the target also silences AircraftAbilityMissile, which fires only while one is
        // held.
        ClearTarget();
    }

    void OnAircraftTakeOffHandler()
    {
        if (!mainCamera.Exists()) mainCamera = FindMainCamera();
        bAllowToAttack = true;
        bCanCheckForEnemy = true;
    }

    void AircraftDeadHandler()
    {
        // Enough to stop the search as well, since Update calls SearchTarget only under this flag.
        bAllowToAttack = false;
        bEnemyInRange = false;
        ClearTarget();
    }
}
