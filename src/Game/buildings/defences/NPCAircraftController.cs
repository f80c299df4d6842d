using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;

/// <summary>
/// An enemy aircraft: it flies forward at its own height and steers flat after its target (a patrol
/// point, the player aircraft, or the spot where it last saw the player). Once the player comes within
/// its guns' reach it slows to <see cref="attackSpeedMulti"/> of its speed and hunts it; out of reach, it
/// flies to the last-seen spot and goes back to patrolling. While the player is landed (from a landing,
/// a crash reset or a landed start) it ignores the player until the next take-off is complete.
/// Arrival at a point is judged in the ground plane, within at least one step's travel, since the
/// aircraft never changes height.
/// </summary>
public sealed class NPCAircraftController : AircraftController, IContentChecked
{
    public const string LastPlayerSeenName = "LastPlayerSeenPos";

    public float minDistToPlayerAircraft = 5f;
    public float attackSpeedMulti = 0.5f;
    public GameObject? smokeParticle;
    public GameObject? fireParticle;
    public Transform? playerAircraft;
    public UiImage? healthbarFillImg;
    public bool bCanDistanceCheckForPlayer = true;

    [ContentIgnore] public ENPCAircraftState npcState = ENPCAircraftState.ENAS_Patrolling;
    [ContentIgnore] public float distToTarget;
    [ContentIgnore] public bool bIsPlayerSpotted;

    Transform? target;
    HealthComponent? healthComponent;
    AircraftWeaponFireController? weaponFireController;
    GameObject? lastPlayerSeenLocation;
    float cruiseSpeed;
    bool smokeShown;
    bool fireShown;

    public ENPCAircraftState NPCState { get => npcState; set => npcState = value; }
    public Transform? Target { get => target; set => target = value; }
    public bool CanDistanceCheckForPlayer { get => bCanDistanceCheckForPlayer; set => bCanDistanceCheckForPlayer = value; }
    public float CruiseSpeed => cruiseSpeed;
    public GameObject? LastPlayerSeenLocation => lastPlayerSeenLocation;

    public override float MovementSpeed
    {
        get => movementSpeed;
        set
        {
            cruiseSpeed = value;
            ApplySpeed();
        }
    }

    public void CheckContent(ContentCheck check)
    {
        check.Range(minDistToPlayerAircraft, 0f, float.MaxValue, nameof(minDistToPlayerAircraft));
        check.Range(attackSpeedMulti, 0.01f, 100f, nameof(attackSpeedMulti));
        check.Range(movementSpeed, 0f, float.MaxValue, nameof(movementSpeed));
    }

    protected override void Awake()
    {
        base.Awake();
        cruiseSpeed = movementSpeed;
        healthComponent = GetComponent<HealthComponent>();
        weaponFireController = GetComponent<AircraftWeaponFireController>();
        npcState = ENPCAircraftState.ENAS_Patrolling;
    }

    protected override void Start()
    {
        base.Start();
        bCanMove = true;
        BuildingBase.ScaleHealth(healthComponent, LevelDifficulty.Current.EnemyHealth);
        // A level that starts with the player on the ground: nothing to hunt until it has taken off.
        if (World.FindObjectOfType<AircraftLandingNTakeOffSystem>() is { StartLanded: true }) bCanDistanceCheckForPlayer = false;
    }

    protected override void EventSetter(bool enable)
    {
        base.EventSetter(enable);
        if (enable)
        {
            EventManager.OnAircraftLandingStarted += AircraftStartLandingHandler;
            EventManager.OnUpgradeStart += AircraftStartLandingHandler;
            EventManager.OnAircraftTakeOff += AircraftTakeOffHandler;
            if (healthComponent != null)
            {
                healthComponent.OnDeath += OnDeathHandler;
                healthComponent.OnReceiveHit += OnHitHandler;
            }
        }
        else
        {
            EventManager.OnAircraftLandingStarted -= AircraftStartLandingHandler;
            EventManager.OnUpgradeStart -= AircraftStartLandingHandler;
            EventManager.OnAircraftTakeOff -= AircraftTakeOffHandler;
            if (healthComponent != null)
            {
                healthComponent.OnDeath -= OnDeathHandler;
                healthComponent.OnReceiveHit -= OnHitHandler;
            }
        }
    }

    // Enemy aircraft write nothing into the bounds material: its glow follows the player only.
    protected override void MoveAircraft() => Transform.Position += Transform.Forward * (movementSpeed * World.Time.DeltaTime);

    protected override void FixedUpdate()
    {
        if (bCanMove)
        {
            MoveAircraft();
            if (target != null && target.GameObject.Exists())
            {
                distToTarget = (target.Position - Transform.Position).Flat().Length();
                RotateAircraft();
            }
        }
        CheckState();
        if (bCanDistanceCheckForPlayer) CheckPlayerDistance();
        TurnHealthBar();
    }

    /// <summary>How close counts as there: the authored radius, but never less than one step's travel.</summary>
    public float ArrivalRadius(float authored) => MathF.Max(authored, movementSpeed * World.Time.FixedDeltaTime);

    protected override void RotateAircraft()
    {
        if (target == null) return;
        var t = MathEx.Clamp01(yawLerpSpeed * World.Time.DeltaTime);
        // The flat direction at full length: a point far above or below must not weaken the turn, or the
        // aircraft circles it for good.
        var d = (target.Position - Transform.Position).Flat().Normalized();
        var f = Transform.Forward;
        Vector3 forward;
        if (distToTarget > minDistToPlayerAircraft) forward = f + (d - f) * t;
        else if (npcState == ENPCAircraftState.ENAS_Aggroed) forward = f + (-d - f) * t;
        else return;
        if (forward.LengthSquared() > 1e-8f) Transform.Forward = forward;
    }

    Transform? Player()
    {
        if (playerAircraft != null && playerAircraft.GameObject.Exists() && playerAircraft.GameObject.ActiveInHierarchy) return playerAircraft;
        var aircraft = GameManager.instance?.PlayerAircraft;
        return aircraft.Exists() && aircraft.GameObject.ActiveInHierarchy ? aircraft.Transform : null;
    }

    void CheckPlayerDistance()
    {
        var player = Player();
        if (player == null || weaponFireController == null) return;
        var reach = weaponFireController.maxFireDistance;
        var d = Vector3.Distance(player.Position, Transform.Position);
        if (d < reach)
        {
            if (!bIsPlayerSpotted) SetSpotted(true);
            target = player;
            npcState = ENPCAircraftState.ENAS_Aggroed;
        }
        else if (bIsPlayerSpotted)
        {
            SetSpotted(false);
            lastPlayerSeenLocation ??= World.CreateObject(LastPlayerSeenName);
            lastPlayerSeenLocation.Transform.Position = player.Position;
            lastPlayerSeenLocation.SetActive(true);
            target = lastPlayerSeenLocation.Transform;
            npcState = ENPCAircraftState.ENAS_LostAggro;
        }
    }

    // The speed is always the cruise speed times the factor of the moment, so no sequence of spotting,
    // escaping and landing can compound it.
    void SetSpotted(bool spotted)
    {
        bIsPlayerSpotted = spotted;
        ApplySpeed();
    }

    void ApplySpeed() => movementSpeed = bIsPlayerSpotted ? cruiseSpeed * attackSpeedMulti : cruiseSpeed;

    void CheckState()
    {
        if (target == null || npcState == ENPCAircraftState.ENAS_Patrolling || weaponFireController == null) return;
        if (npcState == ENPCAircraftState.ENAS_Aggroed)
        {
            var health = target.GameObject.GetComponentInParent<HealthComponent>();
            var angle = MathEx.Angle(Transform.Forward, target.Position - Transform.Position);
            if (angle < weaponFireController.MinSightAngle && distToTarget < weaponFireController.maxFireDistance)
            {
                weaponFireController.CanCheckForEnemy = false;
                weaponFireController.CurrentTarget = health;
            }
            else if (health != null && weaponFireController.CurrentTarget == health) weaponFireController.ClearTarget();
        }
        else if (npcState == ENPCAircraftState.ENAS_LostAggro)
        {
            weaponFireController.CanCheckForEnemy = true;
            if (distToTarget <= ArrivalRadius(minDistToPlayerAircraft * 0.5f)) ReturnToPatrol();
        }
    }

    void ReturnToPatrol()
    {
        npcState = ENPCAircraftState.ENAS_Patrolling;
        lastPlayerSeenLocation?.SetActive(false);
        if (target == lastPlayerSeenLocation?.Transform) target = null;
    }

    void AircraftStartLandingHandler()
    {
        if (bIsPlayerSpotted) SetSpotted(false);
        bCanDistanceCheckForPlayer = false;
        if (npcState != ENPCAircraftState.ENAS_Patrolling && target != null && target == Player()) target = null;
        ReturnToPatrol();
        weaponFireController?.ClearTarget();
    }

    void AircraftTakeOffHandler() => bCanDistanceCheckForPlayer = true;

    void TurnHealthBar()
    {
        var bar = healthbarFillImg?.Transform.Parent?.Parent;
        if (bar != null) bar.Rotation = MathEx.Euler(-30f, 0f, 0f);
    }

    void OnHitHandler()
    {
        if (healthComponent == null || !healthComponent.IsAlive) return;
        var p = healthComponent.GetPercent();
        if (smokeParticle != null && fireParticle != null)
        {
            if (p <= 0.6f && !smokeShown)
            {
                smokeShown = true;
                Effects.Play(smokeParticle);
            }
            if (p <= 0.3f && !fireShown)
            {
                fireShown = true;
                Effects.Play(fireParticle);
            }
        }
        if (healthbarFillImg != null) healthbarFillImg.FillAmount = p;
    }

    protected override void OnDeathHandler()
    {
        smokeParticle?.SetActive(false);
        fireParticle?.SetActive(false);
        bCanMove = false;
        aircraftModelParent?.GameObject.SetActive(false);
        if (aircraftCollider != null) aircraftCollider.Enabled = false;
        if (aircraftCrashParticle != null) Effects.Play(aircraftCrashParticle);
        healthbarFillImg?.Transform.Parent?.GameObject.SetActive(false);
        if (weaponFireController != null)
        {
            weaponFireController.ClearTarget();
            weaponFireController.Enabled = false;
        }
        GameAudio.Play(SoundId.Explosion, Transform.Position);
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (lastPlayerSeenLocation.Exists()) World.Destroy(lastPlayerSeenLocation);
    }
}
