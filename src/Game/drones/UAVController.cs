using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;

/// <summary>
/// One escort drone. It sits on its pad while the aircraft is down, holds its formation slot while the
/// aircraft flies and, as a gun or missile drone, peels off towards its target (the fire controller's,
/// else the nearest targetable enemy near the aircraft) within <see cref="peelDistance"/> of its slot,
/// and returns to the slot once the target is gone. Its ability is its own copy of the kind's asset
/// and works only while the drone is alive and the aircraft airborne: landing, the aircraft's death and
/// the drone's own death all stop it. A destroyed drone hides, and the base rebuilds it on its pad.
/// </summary>
public sealed class UAVController : Component, IContentChecked
{
    public float lerpSpeed = 10f;
    public float lerpRotationSpeed = 5f;
    public float aimOffset = 0.25f;
    public float landingDuration = 1f;
    /// <summary>An aircraft above this height when the drone appears counts as airborne.</summary>
    public float airborneHeight = 1f;
    public ParticleEmitter? deathParticle;
    /// <summary>The ability templates, one per kind; the drone copies the one of its kind.</summary>
    public UAVAbilitySO[] abilities = Array.Empty<UAVAbilitySO>();
    /// <summary>Without a fire-control target, take the nearest targetable enemy within <see cref="seekRange"/> of the aircraft.</summary>
    public bool bSeekOwnTargets = true;
    public float seekRange = 30f;
    /// <summary>Farthest a drone strays from its slot to attack.</summary>
    public float peelDistance = 10f;
    /// <summary>How close to its target a drone goes.</summary>
    public float attackStandOff = 12f;
    /// <summary>The model, hidden while the drone is destroyed (the first child by default).</summary>
    public GameObject? uavModel;

    [ContentIgnore] public bool bIsAircraftTakeOff;
    [ContentIgnore] public uint positionIndex;
    [ContentIgnore] public EUAVType uavType = EUAVType.EUAVT_Bullet;

    enum Motion { Parked, Landing, Flying }

    AircraftWeaponFireController? fireController;
    AircraftUAVHandler? uavHandler;
    UAVBaseManager? baseManager;
    Transform? aircraft;
    HealthComponent? healthComponent;
    WeaponBase[] weaponsArray = Array.Empty<WeaponBase>();
    UAVAbilitySO? ability;
    HealthComponent? target;
    HealthComponent? ownTarget;
    Vector3 landingPosition;
    Vector3 landingStart;
    float landingTime;
    Motion motion = Motion.Parked;
    bool repairPending;
    bool started;
    float repairAt;
    int seekCountdown;

    public Vector3 LandingPosition => landingPosition;
    public WeaponBase[] WeaponsArray => weaponsArray;
    public uint PositionIndex { get => positionIndex; set => positionIndex = value; }
    public EUAVType UAVType { get => uavType; set => uavType = value; }
    public float AimOffset => aimOffset;
    public HealthComponent? HealthComponent => healthComponent;
    /// <summary>This drone's own ability (never shared with another drone).</summary>
    public UAVAbilitySO? Ability => ability;
    /// <summary>What the drone attacks this step, or null.</summary>
    public HealthComponent? Target => target;
    public bool IsRepairPending => repairPending;
    public bool IsLanding => motion == Motion.Landing;
    /// <summary>Alive, shown and escorting an airborne aircraft: the only state in which the ability works.</summary>
    public bool IsWorking => bIsAircraftTakeOff && !repairPending && healthComponent is { IsAlive: true } && fireController.Exists();
    /// <summary>The drone's slot in the aircraft's own space.</summary>
    public Vector3 LocalSlot => uavHandler != null ? uavHandler.GetLocalUVAPositionByIndex((int)positionIndex) : Vector3.Zero;
    public Vector3 BaseRight => baseManager != null ? baseManager.Transform.Right : Transform.Right;

    public void CheckContent(ContentCheck check)
    {
        check.Range(lerpSpeed, 0f, 1000f, nameof(lerpSpeed));
        check.Range(lerpRotationSpeed, 0f, 1000f, nameof(lerpRotationSpeed));
        check.Positive(landingDuration, nameof(landingDuration));
        check.Range(seekRange, 0f, 1000f, nameof(seekRange));
        check.Range(peelDistance, 0f, 1000f, nameof(peelDistance));
        check.Range(attackStandOff, 0f, 1000f, nameof(attackStandOff));
    }

    /// <summary>Set by the drone base right after it creates the drone.</summary>
    public void Bind(UAVBaseManager manager, AircraftUAVHandler? handler, AircraftWeaponFireController? controller)
    {
        baseManager = manager;
        uavHandler = handler;
        fireController = controller;
        aircraft = controller != null ? controller.Transform : handler?.AircraftTransform;
    }

    protected override void Awake()
    {
        var guns = new List<WeaponBase>();
        GameObject.GetComponentsInChildren(guns);
        weaponsArray = guns.ToArray();
        healthComponent = GetComponent<HealthComponent>();
        uavModel ??= Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
    }

    protected override void OnEnable()
    {
        EventManager.OnAircraftTakeOff += AircraftTakeOffHandler;
        EventManager.OnAircraftLandingStarted += AircraftLandingStartedHandler;
        EventManager.OnUpgradeStart += AircraftLandedHandler;
        EventManager.OnAircraftDeath += AircraftDeathHandler;
        if (healthComponent != null) healthComponent.OnDeath += DeadHandler;
        if (started && ability is { IsActive: false }) ability.Init(this);
    }

    protected override void OnDisable()
    {
        EventManager.OnAircraftTakeOff -= AircraftTakeOffHandler;
        EventManager.OnAircraftLandingStarted -= AircraftLandingStartedHandler;
        EventManager.OnUpgradeStart -= AircraftLandedHandler;
        EventManager.OnAircraftDeath -= AircraftDeathHandler;
        if (healthComponent != null) healthComponent.OnDeath -= DeadHandler;
        ability?.Deactivate();
        target = null;
        ownTarget = null;
    }

    protected override void Start()
    {
        landingPosition = Transform.Position;
        var owner = aircraft != null ? aircraft.GameObject : GameManager.instance?.PlayerAircraft?.GameObject;
        foreach (var gun in weaponsArray)
            if (gun is AircraftWeapon w) w.WeaponOwner = owner;
        if (aircraft != null && aircraft.Position.Y > airborneHeight)
        {
            bIsAircraftTakeOff = true;
            motion = Motion.Flying;
        }
        foreach (var template in abilities)
            if (template != null && template.AbilityType == uavType)
            {
                ability = template.CreateInstance();
                break;
            }
        ability?.Init(this);
        started = true;
    }

    protected override void FixedUpdate()
    {
        var dt = World.Time.FixedDeltaTime;
        if (repairPending)
        {
            if (World.Time.GameTime >= repairAt - 1e-5f) FinishRepair();
            return;
        }
        switch (motion)
        {
            case Motion.Parked:
                FollowPad();
                break;
            case Motion.Landing:
                Land(dt);
                break;
            case Motion.Flying:
                if (healthComponent is { IsAlive: true } && bIsAircraftTakeOff && fireController.Exists()) Fly(dt);
                break;
        }
        if (IsWorking && ability != null)
        {
            target = uavType == EUAVType.EUAVT_Healer || GameManager.instance is { playerHoldsFire: true } ? null : ChooseTarget();
            ability.FixedTick(dt);
        }
        else target = null;
    }

    // ---- motion ----

    Vector3 PadPosition()
    {
        var pad = baseManager != null ? baseManager.PadFor(this) : null;
        return pad != null ? pad.Position : landingPosition;
    }

    void FollowPad()
    {
        if (baseManager == null) return;
        Transform.Position = PadPosition();
    }

    void Land(float dt)
    {
        landingTime += dt;
        Transform.Position = MathEx.Lerp(landingStart, PadPosition(), landingTime / landingDuration);
        if (landingTime <= landingDuration) return;
        Transform.Rotation = Quaternion.Identity;
        motion = Motion.Parked;
    }

    void Fly(float dt)
    {
        var slot = uavHandler != null ? uavHandler.GetUAVPositionByIndex((int)positionIndex) : aircraft?.Position ?? Transform.Position;
        var goal = slot;
        var heading = fireController!.Transform.Forward;
        if (target.Exists())
        {
            var to = (target!.Transform.Position - slot).Flat();
            var distance = to.Length();
            var reach = MathF.Min(peelDistance, MathF.Max(0f, distance - attackStandOff));
            goal = slot + to.Normalized() * reach;
            // Level, turned onto the target: a drone pitched at the ground reads badly from above.
            var flat = (target.Transform.Position - Transform.Position).Flat().Normalized();
            if (flat != Vector3.Zero) heading = flat;
        }
        var position = Transform.Position;
        Transform.Position = position + (goal - position) * MathEx.Clamp01(lerpSpeed * dt);
        var forward = Transform.Forward;
        forward += (heading - forward) * MathEx.Clamp01(lerpRotationSpeed * dt);
        Transform.Rotation = MathEx.LookRotation(forward, MathEx.Up, Transform.Rotation);
    }

    // ---- targets ----

    HealthComponent? ChooseTarget()
    {
        var held = fireController!.CurrentTarget;
        if (IsTargetable(held)) return held;
        if (!bSeekOwnTargets || aircraft == null) return null;
        if (IsTargetable(ownTarget) && WeaponMath.HorizontalDistance(ownTarget!.Transform.Position, aircraft.Position) <= seekRange) return ownTarget;
        ownTarget = null;
        // A fresh look a few times a second is plenty for targets that do not outrun the aircraft.
        if (--seekCountdown > 0) return null;
        seekCountdown = 10;
        var list = GameManager.instance?.EnemyList;
        if (list == null) return null;
        var best = seekRange;
        var from = aircraft.Position;
        foreach (var entry in list)
        {
            if (!IsTargetable(entry)) continue;
            var d = WeaponMath.HorizontalDistance(entry.Transform.Position, from);
            if (d > best) continue;
            best = d;
            ownTarget = entry;
        }
        return ownTarget;
    }

    static bool IsTargetable(HealthComponent? h) => h.Exists() && h!.IsAlive && h.GameObject.ActiveInHierarchy;

    // ---- phases ----

    void AircraftTakeOffHandler()
    {
        bIsAircraftTakeOff = true;
        if (repairPending) return;
        // Rebuilt while the aircraft was down: alive again, with the health the repair gave it.
        if (healthComponent is { IsAlive: false }) healthComponent.IsAlive = true;
        motion = Motion.Flying;
    }

    void AircraftLandingStartedHandler()
    {
        bIsAircraftTakeOff = false;
        StartLanding();
    }

    // Also a reset after a crash: that comes without a landing start.
    void AircraftLandedHandler()
    {
        bIsAircraftTakeOff = false;
        if (motion == Motion.Flying) StartLanding();
    }

    void StartLanding()
    {
        target = null;
        ownTarget = null;
        if (landingPosition == Vector3.Zero || repairPending || healthComponent is { IsAlive: false })
        {
            motion = Motion.Parked;
            return;
        }
        landingStart = Transform.Position;
        landingTime = 0f;
        var toPad = PadPosition() - landingStart;
        Transform.Rotation = MathEx.LookRotation(toPad.Normalized(), MathEx.Up, Transform.Rotation);
        motion = Motion.Landing;
    }

    void AircraftDeathHandler()
    {
        bIsAircraftTakeOff = false;
        if (healthComponent is { IsAlive: true }) healthComponent.DamageHealth(healthComponent.MaxHealth);
    }

    void DeadHandler()
    {
        target = null;
        ownTarget = null;
        deathParticle?.Play(withChildren: true);
        uavModel?.SetActive(false);
        baseManager?.RepairUAV(GameObject, healthComponent);
    }

    /// <summary>Hidden for <paramref name="seconds"/>, then back on the pad with full health.</summary>
    public void BeginRepair(float seconds)
    {
        repairPending = true;
        repairAt = World.Time.GameTime + seconds;
    }

    void FinishRepair()
    {
        repairPending = false;
        Transform.Rotation = Quaternion.Identity;
        motion = Motion.Parked;
        FollowPad();
        healthComponent?.ResetHealth();
        uavModel?.SetActive(true);
        // Rebuilt while the aircraft flies: it rejoins at once rather than riding on its pad until the next take-off.
        if (bIsAircraftTakeOff && healthComponent != null)
        {
            healthComponent.IsAlive = true;
            motion = Motion.Flying;
        }
    }
}
