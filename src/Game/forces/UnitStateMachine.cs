using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>
/// Drives one land unit: to its socket, waiting, gathering at the commander's formation place,
/// following, searching the nearest enemy, walking into range, firing (at units, at the building the
/// squad besieges, or at the player aircraft), and celebrating or despairing at the level's end. The
/// squad's commander switches states through its events; so do the hub's win and lose and the
/// gathering-area upgrade.
///
/// Lifecycle: Start creates the states, enters the socket walk and subscribes; OnDisable (death
/// deactivates the unit) leaves every event it joined, the run-wide upgrade asset included.
/// </summary>
public sealed class UnitStateMachine : LandUnitsBaseSM
{
    public const string GatherStateName = "gatherState";

    public GatheringAreaUpgradeSO? gatheringAreaUpgradeSO;
    public bool bCanMoveToEnemy = true;
    /// <summary>A tank's turret: it turns towards the target instead of the hull.</summary>
    public Transform? turretController;

    [ContentIgnore] public int socketIndex = -1;
    [ContentIgnore] public Transform? closestEnemy;
    [ContentIgnore] public HealthComponent? aircraftHealthComp;
    [ContentIgnore] public UnitsGatheringArea? unitsGatheringArea;

    public LandUnit landUnit = null!;
    public UnitWaitState waitState = null!;
    public UnitGoToSocketState goToSocketState = null!;
    public UnitFollowCommanderState followCommanderState = null!;
    public UnitSearchForEnemyState searchForEnemy = null!;
    public UnitMoveToEnemyState moveToEnemy = null!;
    public UnitAttackState attackState = null!;
    public UnitGatherState gatherState = null!;
    public UnitAttackAircraftState attackAircraftState = null!;
    public GameWinState winState = null!;
    public GameLoseState loseState = null!;
    public readonly List<ParticleEmitter> muzzleParticles = new();

    Commander? subscribedCommander;
    bool hubSubscribed, upgradeSubscribed, assignedSubscribed, started;
    Action? upgradeHandler;

    public LandUnit LandUnit => landUnit;
    public bool IsPlayerSide => Tag.Contains(ConstantContainer.PlayerTag, StringComparison.Ordinal);
    /// <summary>The word in the tags of this unit's own side, which its area damage spares.</summary>
    public string SideWord => IsPlayerSide ? ConstantContainer.PlayerTag : ConstantContainer.EnemyTag;

    protected override void Awake()
    {
        landUnit = GetComponent<LandUnit>()!;
        upgradeHandler = GatheringAreaUpgradeHandler;
    }

    protected override void Start()
    {
        started = true;
        if (landUnit == null) return;
        landUnit.OnCommanderAssigned += SubscribeUnitActions;
        assignedSubscribed = true;

        waitState = new UnitWaitState(this);
        goToSocketState = new UnitGoToSocketState(this);
        followCommanderState = new UnitFollowCommanderState(this);
        searchForEnemy = new UnitSearchForEnemyState(this);
        moveToEnemy = new UnitMoveToEnemyState(this);
        attackState = new UnitAttackState(this);
        gatherState = new UnitGatherState(this);
        attackAircraftState = new UnitAttackAircraftState(this);
        winState = new GameWinState(this);
        loseState = new GameLoseState(this);

        if (!IsPlayerSide) aircraftHealthComp = GameManager.instance?.PlayerAircraftHealthComp;
        if (gatheringAreaUpgradeSO != null)
        {
            gatheringAreaUpgradeSO.upgradeEvent += upgradeHandler;
            upgradeSubscribed = true;
        }
        if (landUnit.MuzzleFlashParticle != null)
        {
            muzzleParticles.Clear();
            landUnit.MuzzleFlashParticle.GetComponentsInChildren(muzzleParticles, includeInactive: true);
        }
        EventManager.OnWin += OnWinGameHandler;
        EventManager.OnLose += OnLoseGameHandler;
        hubSubscribed = true;

        // A commander handed over before this first frame is obeyed as well.
        if (landUnit.SquadCommander.Exists()) SubscribeUnitActions();
        EnterFirst(goToSocketState);
        if (currentState == goToSocketState) currentStateName = goToSocketState.stateName;
    }

    protected override void Update()
    {
        if (started) base.Update();
    }

    protected override void OnDisable()
    {
        if (hubSubscribed)
        {
            EventManager.OnWin -= OnWinGameHandler;
            EventManager.OnLose -= OnLoseGameHandler;
            hubSubscribed = false;
        }
        LeaveCommander();
        if (assignedSubscribed && landUnit != null) landUnit.OnCommanderAssigned -= SubscribeUnitActions;
        assignedSubscribed = false;
        LeaveUpgradeEvent();
    }

    void LeaveUpgradeEvent()
    {
        if (upgradeSubscribed && gatheringAreaUpgradeSO != null) gatheringAreaUpgradeSO.upgradeEvent -= upgradeHandler;
        upgradeSubscribed = false;
    }

    void SubscribeUnitActions()
    {
        var commander = landUnit.SquadCommander;
        if (commander == subscribedCommander) return;
        LeaveCommander();
        if (!commander.Exists()) return;
        commander!.OnUnitFollow += OnUnitFollowHandler;
        commander.OnUnitsReadyForGather += OnAirUnitsReachedGroundHandler;
        commander.OnUnitAttack += OnAttackCommandHandler;
        subscribedCommander = commander;
    }

    void LeaveCommander()
    {
        if (subscribedCommander == null) return;
        subscribedCommander.OnUnitFollow -= OnUnitFollowHandler;
        subscribedCommander.OnUnitsReadyForGather -= OnAirUnitsReachedGroundHandler;
        subscribedCommander.OnUnitAttack -= OnAttackCommandHandler;
        subscribedCommander = null;
    }

    void OnUnitFollowHandler() => ChangeState(followCommanderState);

    void OnAirUnitsReachedGroundHandler() => ChangeState(gatherState);

    void OnAttackCommandHandler(bool bAttackAircraft) => ChangeState(bAttackAircraft ? attackAircraftState : searchForEnemy);

    void OnWinGameHandler() => EndOfLevel(playerWon: true);

    void OnLoseGameHandler() => EndOfLevel(playerWon: false);

    void EndOfLevel(bool playerWon)
    {
        var commander = landUnit.SquadCommander;
        if (!commander.Exists() || !landUnit.IsAlive) return;
        ChangeState(commander!.IsPlayerUnit == playerWon ? winState : loseState);
    }

    void GatheringAreaUpgradeHandler()
    {
        if (landUnit.GatheringAreaController == null)
        {
            LeaveUpgradeEvent();
            gatheringAreaUpgradeSO = null;
            return;
        }
        if (socketIndex < 0 || !GameObject.ActiveInHierarchy) return;
        StartCoroutine(CO_MoveToUpgradedSocket());
    }

    IEnumerator CO_MoveToUpgradedSocket()
    {
        // The grid is rebuilt by the end of the frame.
        yield return WaitForEndOfFrame.Instance;
        if (unitsGatheringArea == null || socketIndex < 0) yield break;
        var p = unitsGatheringArea.GetPositionViaSocketIndex(socketIndex);
        goToSocketState.AssignSocketPosition(p);
        if (Vector3.Distance(p, Transform.Position) > 0.1f) ChangeState(goToSocketState);
    }

    public void PlayMuzzleParticle()
    {
        var flash = landUnit.MuzzleFlashParticle;
        if (flash == null) return;
        if (landUnit.MuzzleLocation != null) flash.Transform.Rotation = landUnit.MuzzleLocation.Rotation;
        foreach (var p in muzzleParticles) p.Play(withChildren: false);
        GameAudio.Play(SoundId.GunShot, Transform.Position);
    }

    /// <summary>Turns the body (or a tank's turret) along the flat direction to a point.</summary>
    internal void FaceTowards(Vector3 point)
    {
        var d = point - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector3.Normalize(d);
        if (turretController != null) turretController.Forward = d;
        else Transform.Forward = d;
    }

    internal void ResetTurret()
    {
        if (turretController != null) turretController.Rotation = Transform.Rotation;
    }

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
