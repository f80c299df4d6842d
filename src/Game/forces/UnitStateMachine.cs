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
/// Lifecycle: Awake creates the states; Start enters the socket walk and joins the level's win and lose and
/// its area's upgrade (through the <see cref="UnitRoster"/>); OnDisable (death parks the unit) leaves
/// every event it joined. A unit the pool hands out again starts over at its first Update after
/// <see cref="ResetForSpawn"/>.
/// </summary>
public sealed class UnitStateMachine : LandUnitsBaseSM, ILevelEndListener
{
    public const string GatherStateName = "gatherState";

    public GatheringAreaUpgradeSO? gatheringAreaUpgradeSO;
    public bool bCanMoveToEnemy = true;
    /// <summary>A tank's turret: it turns towards the target instead of the hull (the one on the unit when not set).</summary>
    public TankTurretController? turretController;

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
    GatheringAreaUpgradeSO? upgradeSubscribed;
    bool hubSubscribed, assignedSubscribed, started, pendingRestart, hadLife, muzzleCollected;
    bool authoredCanMoveToEnemy = true;
    GatheringAreaUpgradeSO? authoredUpgradeSO;
    Action? assignedHandler, followHandler, gatherHandler;
    Action<bool>? attackHandler;

    public LandUnit LandUnit => landUnit;
    public bool IsPlayerSide => Tag.Contains(ConstantContainer.PlayerTag, StringComparison.Ordinal);
    /// <summary>The word in the tags of this unit's own side, which its area damage spares.</summary>
    public string SideWord => IsPlayerSide ? ConstantContainer.PlayerTag : ConstantContainer.EnemyTag;

    protected override void Awake()
    {
        landUnit = GetComponent<LandUnit>()!;
        turretController ??= GetComponent<TankTurretController>();
        assignedHandler = SubscribeUnitActions;
        followHandler = OnUnitFollowHandler;
        gatherHandler = OnAirUnitsReachedGroundHandler;
        attackHandler = OnAttackCommandHandler;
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
    }

    protected override void Start() => Begin();

    /// <summary>
    /// The first frame of each life: a new unit's Start, or the first Update of a unit taken back from
    /// the pool (its Start has run in an earlier life).
    /// </summary>
    void Begin()
    {
        started = true;
        if (landUnit == null) return;
        if (!assignedSubscribed)
        {
            landUnit.OnCommanderAssigned += assignedHandler;
            assignedSubscribed = true;
        }
        hadLife = true;

        if (!IsPlayerSide) aircraftHealthComp = GameManager.instance?.PlayerAircraftHealthComp;
        if (gatheringAreaUpgradeSO != null)
        {
            UnitRoster.Of(World).JoinUpgrade(gatheringAreaUpgradeSO, this);
            upgradeSubscribed = gatheringAreaUpgradeSO;
        }
        CollectMuzzleParticles();
        UnitRoster.Of(World).JoinLevelEnd(this);
        hubSubscribed = true;

        // A commander handed over before this first frame is obeyed as well.
        if (landUnit.SquadCommander.Exists()) SubscribeUnitActions();
        EnterFirst(goToSocketState);
        if (currentState == goToSocketState) currentStateName = goToSocketState.stateName;
    }

    protected override void Update()
    {
        if (!started && pendingRestart && GameObject.ActiveInHierarchy)
        {
            pendingRestart = false;
            Begin();
        }
        if (started) base.Update();
    }

    // The flash's effects never change, so one look-up serves every life.
    void CollectMuzzleParticles()
    {
        if (muzzleCollected) return;
        muzzleCollected = true;
        muzzleParticles.Clear();
        landUnit?.MuzzleFlashParticle?.GetComponentsInChildren(muzzleParticles, includeInactive: true);
    }

    /// <summary>What content set and the spawners may change, so a pooled unit can start over.</summary>
    internal void RememberAuthored()
    {
        // Looked up now, not at the first life's start.
        CollectMuzzleParticles();
        authoredCanMoveToEnemy = bCanMoveToEnemy;
        authoredUpgradeSO = gatheringAreaUpgradeSO;
    }

    /// <summary>Back to a new unit's state; the next Update begins the new life (or Start, for one never shown).</summary>
    internal void ResetForSpawn()
    {
        bCanMoveToEnemy = authoredCanMoveToEnemy;
        gatheringAreaUpgradeSO = authoredUpgradeSO;
        socketIndex = -1;
        unitsGatheringArea = null;
        closestEnemy = null;
        aircraftHealthComp = null;
        currentState = null;
        currentStateName = "";
        goToSocketState.ResetForSpawn();
        searchForEnemy.commander = null;
        attackState.ResetForSpawn();
        attackAircraftState.attackCounter = 0f;
        // One never shown still has its Start to come; one that lived begins again at its next Update.
        if (!hadLife) return;
        started = false;
        pendingRestart = true;
    }

    protected override void OnDisable()
    {
        if (hubSubscribed)
        {
            UnitRoster.Of(World).LeaveLevelEnd(this);
            hubSubscribed = false;
        }
        LeaveCommander();
        if (assignedSubscribed && landUnit != null) landUnit.OnCommanderAssigned -= assignedHandler;
        assignedSubscribed = false;
        LeaveUpgradeEvent();
    }

    void LeaveUpgradeEvent()
    {
        if (upgradeSubscribed != null) UnitRoster.Of(World).LeaveUpgrade(upgradeSubscribed, this);
        upgradeSubscribed = null;
    }

    void SubscribeUnitActions()
    {
        var commander = landUnit.SquadCommander;
        if (commander == subscribedCommander) return;
        LeaveCommander();
        if (!commander.Exists()) return;
        commander!.OnUnitFollow += followHandler;
        commander.OnUnitsReadyForGather += gatherHandler;
        commander.OnUnitAttack += attackHandler;
        subscribedCommander = commander;
    }

    void LeaveCommander()
    {
        if (subscribedCommander == null) return;
        subscribedCommander.OnUnitFollow -= followHandler;
        subscribedCommander.OnUnitsReadyForGather -= gatherHandler;
        subscribedCommander.OnUnitAttack -= attackHandler;
        subscribedCommander = null;
    }

    void OnUnitFollowHandler() => ChangeState(followCommanderState);

    void OnAirUnitsReachedGroundHandler() => ChangeState(gatherState);

    void OnAttackCommandHandler(bool bAttackAircraft) => ChangeState(bAttackAircraft ? attackAircraftState : searchForEnemy);

    void ILevelEndListener.OnLevelEnd(bool playerWon)
    {
        if (this.Exists()) EndOfLevel(playerWon);
    }

    void EndOfLevel(bool playerWon)
    {
        var commander = landUnit.SquadCommander;
        if (!commander.Exists() || !landUnit.IsAlive) return;
        ChangeState(commander!.IsPlayerUnit == playerWon ? winState : loseState);
    }

    internal void GatheringAreaUpgradeHandler()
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

    /// <summary>Whether a target does not carry this unit's own side in its tag (a pooled body serves either side in turn).</summary>
    internal bool IsOtherSide(Transform target) => !target.GameObject.Tag.Contains(SideWord, StringComparison.Ordinal);

    /// <summary>A target still worth chasing or shooting: it exists, is shown, lives and belongs to the other side.</summary>
    internal bool IsFoe(Transform target, HealthComponent? health) =>
        target.GameObject.Exists() && target.GameObject.ActiveInHierarchy && health != null && health.IsAlive && IsOtherSide(target);

    /// <summary>Turns the body (or a tank's turret) along the flat direction to a point.</summary>
    internal void FaceTowards(Vector3 point)
    {
        var d = point - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector3.Normalize(d);
        if (turretController != null && turretController.tankTurret != null) turretController.TurnTurretToTarget(d);
        else Transform.Forward = d;
    }

    internal void ResetTurret()
    {
        turretController?.ResetTurretRotation();
    }

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
