using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Navigation;
using Engine.Physics;

public enum ECommenderStates
{
    ECS_NONE = 0,
    ECS_Wait = 1,
    ECS_MoveToTarget = 2,
    ECS_Attack = 3,
    ECS_Capture = 4,
}

/// <summary>
/// The leader of one squad. It waits at its gathering area's centre until it takes the squad over
/// (<see cref="SetUnits"/>), then marches on the first headquarters of the other side; every few frames
/// it looks for enemy commanders within its capsule's radius and sets its units on them, and when they
/// are gone the units regroup at their formation places and the march goes on. At the headquarters the
/// squad besieges it. Enemy commanders also set their units on the player aircraft when it comes near.
///
/// Lifecycle: Awake creates the formation holder and finds the agent and capsule; OnEnable joins the
/// level's win and lose; Start sets the side and joins the take-off event; OnDisable leaves them all.
/// </summary>
public sealed class Commander : Component, ISquadLeader, IContentChecked, ILevelEndListener
{
    public GameEventsSO? OnTakeOffProgressCompleted;
    public PositionValueSO? aircraftPositionSO;
    public float minAircraftAttackDistance = 10f;
    public LayerMask commanderLayer = LayerMask.Everything;
    public int detectionIntervalPerFrame = 3;
    public bool bCanAttackAircraft = true;
    public bool bIsStationary;
    public bool bIsPlayerUnit;
    public Transform? unitsHolder;
    /// <summary>Seconds the regrouped squad rests before it marches again.</summary>
    public float regroupDelay = 1f;
    /// <summary>How close to its march destination counts as having arrived at the target.</summary>
    public float arrivalDistance = 1.5f;

    [ContentIgnore] public ECommenderStates commenderState;
    [ContentIgnore] public Transform? currentTarget;
    [ContentIgnore] public float distanceToAircraft;
    [ContentIgnore] public bool bCanCheckForEnemy;
    [ContentIgnore] public bool bIsAttackingAircraft;
    [ContentIgnore] public int gatheredUnitIndex;
    [ContentIgnore] public bool bUnitsSetted;
    /// <summary>The player aircraft's health, watched by enemy commanders.</summary>
    [ContentIgnore] public HealthComponent? aircraftHealthComp;

    public readonly List<LandUnit> availableUnits = new();
    public readonly List<Commander> EnemyCommanderList = new();

    // Scratch per thread: worlds stepped on other threads use it at the same time.
    [ThreadStatic] static Collider[]? detectionBufferScratch;
    static Collider[] detectionBuffer => detectionBufferScratch ??= new Collider[64];

    NavMeshAgent? agent;
    CapsuleCollider? sphereCollider;
    Transform positionGoHolder = null!;
    CommanderStateMachine? stateMachine;
    CommanderAircraftFOVCollider? aircraftView;
    Action? takeOffHandler;
    bool takeOffSubscribed, hubSubscribed, authoredStationary;
    float regroupAt = -1f;

    readonly HandlerList<Action> unitFollow = new(), commanderStartMove = new(), commanderWait = new(), unitsReadyForGather = new();
    readonly HandlerList<Action<bool>> unitAttack = new();

    public event Action? OnUnitFollow { add => unitFollow.Add(value); remove => unitFollow.Remove(value); }
    public event Action<bool>? OnUnitAttack { add => unitAttack.Add(value); remove => unitAttack.Remove(value); }
    public event Action? OnCommanderStartMove { add => commanderStartMove.Add(value); remove => commanderStartMove.Remove(value); }
    public event Action? OnCommanderWait { add => commanderWait.Add(value); remove => commanderWait.Remove(value); }
    public event Action? OnUnitsReadyForGather { add => unitsReadyForGather.Add(value); remove => unitsReadyForGather.Remove(value); }

    public bool IsPlayerUnit { get => bIsPlayerUnit; set => bIsPlayerUnit = value; }
    public bool IsStationary { get => bIsStationary; set => bIsStationary = value; }
    public Transform? CurrentTarget => currentTarget;
    public Transform UnitsHolder => unitsHolder!;
    public Transform PositionGoHolder => positionGoHolder;
    public GatheringAreaController? GatheringAreaController { get; set; }
    public NavMeshAgent? Agent => agent;
    public CapsuleCollider? DetectionCollider => sphereCollider;
    public CommanderAircraftFOVCollider? AircraftView => aircraftView;
    /// <summary>The building the squad fights once it has marched up to it; null on the way.</summary>
    public BuildingBase? SiegeTarget { get; private set; }
    public bool IsRegroupPending => regroupAt >= 0f;
    /// <summary>Marching on enemies near its own headquarters instead of its target, until it meets them or gets there.</summary>
    public bool IsDefending { get; private set; }
    public Vector3 DefendPoint { get; private set; }

    public List<LandUnit> GetAvailableUnits() => availableUnits;

    public void SetAvailableUnits(List<LandUnit> units)
    {
        availableUnits.Clear();
        availableUnits.AddRange(units);
    }

    public void CheckContent(ContentCheck check)
    {
        check.Range(detectionIntervalPerFrame, 1, 600, nameof(detectionIntervalPerFrame));
        check.Range(minAircraftAttackDistance, 0f, 1000f, nameof(minAircraftAttackDistance));
        check.Range(regroupDelay, 0f, 60f, nameof(regroupDelay));
    }

    protected override void Awake()
    {
        authoredStationary = bIsStationary;
        positionGoHolder = World.CreateObject("Positions", Transform).Transform;
        if (unitsHolder == null) unitsHolder = World.CreateObject("Units", Transform).Transform;
        agent = GetComponent<NavMeshAgent>();
        sphereCollider = GetComponent<CapsuleCollider>();
        stateMachine = GetComponent<CommanderStateMachine>();
        if (Transform.Parent == null && sphereCollider != null) sphereCollider.Enabled = false;
        takeOffHandler = LandersMove;
    }

    protected override void OnEnable()
    {
        UnitRoster.Of(World).JoinLevelEnd(this);
        hubSubscribed = true;
        JoinTakeOff();
    }

    // Only the player's squads leave at take-off, so only a waiting player commander listens for it.
    void JoinTakeOff()
    {
        if (OnTakeOffProgressCompleted == null || !bIsPlayerUnit || bUnitsSetted || takeOffSubscribed || !IsActiveAndEnabled) return;
        OnTakeOffProgressCompleted.GameEvent += takeOffHandler;
        takeOffSubscribed = true;
    }

    protected override void OnDisable()
    {
        if (hubSubscribed)
        {
            UnitRoster.Of(World).LeaveLevelEnd(this);
            hubSubscribed = false;
        }
        LeaveTakeOff();
    }

    protected override void Start()
    {
        SetSide(bIsPlayerUnit);
        if (!bIsPlayerUnit && bCanAttackAircraft) aircraftHealthComp ??= GameManager.instance?.PlayerAircraftHealthComp;
    }

    /// <summary>Makes formation places up to <paramref name="count"/>, for squads to come.</summary>
    internal void PrepareFormation(int count)
    {
        while (positionGoHolder.ChildCount < count) World.CreateObject("Pos", positionGoHolder);
    }

    /// <summary>
    /// A commander whose squad is gone (deactivated) made ready to wait for a new one at a place:
    /// no squad, target, fight or regroup, its lookout off, its state machine waiting. The caller shows it.
    /// </summary>
    internal void ResetForReuse(Vector3 position, Quaternion rotation)
    {
        bUnitsSetted = false;
        availableUnits.Clear();
        EnemyCommanderList.Clear();
        gatheredUnitIndex = 0;
        regroupAt = -1f;
        bIsAttackingAircraft = false;
        bCanCheckForEnemy = false;
        currentTarget = null;
        SiegeTarget = null;
        IsDefending = false;
        distanceToAircraft = 0f;
        bIsStationary = authoredStationary;
        Transform.SetParent(null, worldPositionStays: false);
        Transform.SetPositionAndRotation(position, rotation);
        if (UnitsHolder.Parent != Transform) UnitsHolder.SetParent(Transform, worldPositionStays: false);
        UnitsHolder.LocalPosition = Vector3.Zero;
        UnitsHolder.LocalRotation = Quaternion.Identity;
        if (sphereCollider != null) sphereCollider.Enabled = false;
        stateMachine?.ResetToWait();
    }

    /// <summary>Tag and layer by side.</summary>
    public void SetSide(bool isPlayer)
    {
        bIsPlayerUnit = isPlayer;
        GameObject.Tag = isPlayer ? ConstantContainer.PlayerUnitTag : ConstantContainer.EnemyUnitTag;
        var layer = World.Content?.Project.LayerIndex(GameObject.Tag) ?? -1;
        if (layer >= 0) GameObject.Layer = layer;
        aircraftView ??= GetComponentInChildren<CommanderAircraftFOVCollider>(includeInactive: true);
        aircraftView?.Init(this, isPlayer);
        if (isPlayer) JoinTakeOff();
        else LeaveTakeOff();
    }

    void LeaveTakeOff()
    {
        if (takeOffSubscribed && OnTakeOffProgressCompleted != null) OnTakeOffProgressCompleted.GameEvent -= takeOffHandler;
        takeOffSubscribed = false;
    }

    // ---- taking the squad and marching ----

    /// <summary>Takes every unit standing in the gathering area over, once, remembering their places as the formation.</summary>
    public void SetUnits()
    {
        if (bUnitsSetted) return;
        bUnitsSetted = true;
        var controller = GatheringAreaController;
        if (controller != null)
        {
            var holder = controller.UnitsHolder;
            for (var i = holder.ChildCount - 1; i >= 0; i--)
            {
                var child = holder.GetChild(i);
                // The fallen stay where they fell.
                if (!child.GameObject.ActiveSelf) continue;
                var unit = child.GameObject.GetComponent<LandUnit>();
                if (unit == null) continue;
                AdoptUnit(unit);
            }
            availableUnits.Reverse();
            for (var i = 0; i < availableUnits.Count; i++) availableUnits[i].InitSquadCommander(this);
            if (!bIsStationary) controller.VacateAllAreas();
        }
        LeaveTakeOff();
    }

    void AdoptUnit(LandUnit unit)
    {
        // A commander serving again keeps the formation places of its earlier squad for this one.
        var index = availableUnits.Count;
        var pos = index < positionGoHolder.ChildCount ? positionGoHolder.GetChild(index).GameObject : World.CreateObject("Pos", positionGoHolder);
        pos.Transform.Position = unit.Transform.Position;
        unit.Transform.SetParent(UnitsHolder, worldPositionStays: true);
        var lp = unit.Transform.LocalPosition;
        unit.Transform.LocalPosition = new Vector3(lp.X, 0f, lp.Z);
        unit.GatherPosition = pos.Transform;
        availableUnits.Add(unit);
    }

    /// <summary>Units a placed commander made for itself: its squad, without the hand-over from an area.</summary>
    public void AddElementToAvailableUnits(LandUnit unit)
    {
        if (!availableUnits.Contains(unit)) availableUnits.Add(unit);
    }

    public void MoveToObjective()
    {
        IsDefending = false;
        if (!bIsStationary)
        {
            SetNewTargetBySide();
            commanderStartMove.Raise();
        }
        if (sphereCollider != null) sphereCollider.Enabled = true;
        bCanCheckForEnemy = true;
    }

    /// <summary>The first headquarters of the other side; kept as it was when there is none or the level is over.</summary>
    public void SetNewTargetBySide()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.IsGameOver) return;
        // Read late: the level manager fills its list on its first frame, which may come after ours.
        var side = bIsPlayerUnit ? ConstantContainer.EnemyTag : ConstantContainer.PlayerTag;
        var hqs = gm.HQs;
        if (hqs.Count == 0)
        {
            foreach (var hq in World.FindObjectsOfType<Headquaters>())
                if (TargetIfOnSide(hq, side)) return;
            return;
        }
        foreach (var hq in hqs)
            if (TargetIfOnSide(hq, side)) return;
    }

    bool TargetIfOnSide(Headquaters hq, string side)
    {
        if (!hq.Exists() || !hq.Tag.Contains(side, StringComparison.Ordinal)) return false;
        currentTarget = hq.Transform;
        return true;
    }

    public void SetTarget(Vector3 target)
    {
        var gm = GameManager.instance;
        if (agent != null && agent.IsActiveAndEnabled && (gm == null || !gm.IsGameOver)) agent.SetDestination(target);
    }

    public void UnitMoveOrder() => unitFollow.Raise();

    /// <summary>
    /// Turns a marching squad towards enemies at its own base (called again as they move); it fights
    /// them when its lookout finds them, and marches on its target again once the fight is over or when
    /// it reaches the point with nobody there.
    /// </summary>
    public void Defend(Vector3 threat)
    {
        if (!bIsPlayerUnit || !bUnitsSetted || bIsStationary || commenderState != ECommenderStates.ECS_MoveToTarget) return;
        if (GetAliveUnitCount() == 0) return;
        IsDefending = true;
        DefendPoint = threat;
        SetTarget(threat);
    }

    public void UnitAttackEnemyOrder(bool bAttackAircraft)
    {
        IsDefending = false;
        // A new fight makes any regroup under way moot.
        gatheredUnitIndex = 0;
        regroupAt = -1f;
        unitAttack.Raise(bAttackAircraft);
    }

    public void OrderUnitsToMoveSocket()
    {
        gatheredUnitIndex = 0;
        unitsReadyForGather.Raise();
    }

    public void GatherCompleted()
    {
        gatheredUnitIndex++;
        CheckRegroup();
    }

    /// <summary>A squad unit fell: it leaves the squad (it may serve another one later), and the regroup may now be complete with fewer units.</summary>
    public void UnitDied(LandUnit unit)
    {
        availableUnits.Remove(unit);
        CheckRegroup();
    }

    void CheckRegroup()
    {
        if (regroupAt >= 0f || commenderState != ECommenderStates.ECS_Wait || !bUnitsSetted) return;
        var alive = GetAliveUnitCount();
        if (alive == 0 || gatheredUnitIndex < alive) return;
        regroupAt = World.Time.GameTime + regroupDelay;
    }

    public void StopAttackAircraft()
    {
        if (EnemyCommanderList.Count > 0) UnitAttackEnemyOrder(false);
        else
        {
            OrderUnitsToMoveSocket();
            commanderWait.Raise();
        }
    }

    public int GetAliveUnitCount()
    {
        var n = 0;
        foreach (var u in availableUnits) if (u.GameObject.ActiveSelf && u.IsAlive) n++;
        return n;
    }

    public int GetUnitCount()
    {
        var n = 0;
        var holder = UnitsHolder;
        for (var i = 0; i < holder.ChildCount; i++) if (holder.GetChild(i).GameObject.ActiveSelf) n++;
        return n;
    }

    public void SetSphereColliderRadius(float newRadius)
    {
        if (sphereCollider != null) sphereCollider.radius = newRadius;
    }

    public void ToggleNavMeshComponent(bool bActive)
    {
        if (agent != null) agent.Enabled = bActive;
    }

    void LandersMove()
    {
        if (!bIsPlayerUnit || GatheringAreaController == null) return;
        if (GatheringAreaController.ActiveUnitCount() < 1) return;
        SetUnits();
        MoveToObjective();
    }

    void ILevelEndListener.OnLevelEnd(bool playerWon)
    {
        if (this.Exists()) OnGameOverHandler();
    }

    void OnGameOverHandler()
    {
        ToggleNavMeshComponent(false);
        bCanCheckForEnemy = false;
        regroupAt = -1f;
        stateMachine?.EnterWait();
    }

    // ---- per frame: the regroup rest, arrival at the target, the aircraft watch ----

    protected override void Update()
    {
        if (regroupAt >= 0f && World.Time.GameTime >= regroupAt)
        {
            regroupAt = -1f;
            gatheredUnitIndex = 0;
            MoveToObjective();
            UnitMoveOrder();
        }
        if (commenderState == ECommenderStates.ECS_MoveToTarget) CheckArrival();
        if (aircraftHealthComp != null && bCanCheckForEnemy && !bIsPlayerUnit) WatchAircraft();
    }

    void CheckArrival()
    {
        if (IsDefending)
        {
            var away = DefendPoint - Transform.Position;
            if (new Vector2(away.X, away.Z).Length() > arrivalDistance * 2f) return;
            // Nobody left where the enemies stood: on with the march.
            IsDefending = false;
            if (currentTarget != null) SetTarget(currentTarget.Position);
            return;
        }
        if (currentTarget == null || agent == null || !agent.IsOnNavMesh) return;
        var building = currentTarget.GameObject.GetComponent<BuildingBase>();
        if (building == null || !building.IsAlive()) return;
        var d = agent.Destination - Transform.Position;
        if (new Vector2(d.X, d.Z).Length() > arrivalDistance && TargetReach.Distance(Transform.Position, currentTarget) > arrivalDistance * 4f) return;
        SiegeTarget = building;
        UnitAttackEnemyOrder(false);
    }

    void WatchAircraft()
    {
        if (!aircraftHealthComp.Exists() || aircraftPositionSO == null) return;
        var p = aircraftPositionSO.position - Transform.Position;
        distanceToAircraft = new Vector2(p.X, p.Z).Length();
        var alive = aircraftHealthComp!.IsAlive && aircraftHealthComp.GameObject.ActiveInHierarchy;
        if (bIsAttackingAircraft)
        {
            if (distanceToAircraft >= minAircraftAttackDistance || !alive)
            {
                bIsAttackingAircraft = false;
                StopAttackAircraft();
            }
            else if (commenderState != ECommenderStates.ECS_Attack) UnitAttackEnemyOrder(true);
            return;
        }
        if (commenderState == ECommenderStates.ECS_Attack) return;
        if (distanceToAircraft <= minAircraftAttackDistance && alive)
        {
            bIsAttackingAircraft = true;
            UnitAttackEnemyOrder(true);
        }
    }

    // ---- detection, every few physics steps ----

    protected override void FixedUpdate()
    {
        if (!bCanCheckForEnemy || World.Time.FrameCount % detectionIntervalPerFrame != 0) return;
        Detect();
    }

    public void Detect()
    {
        EnemyCommanderList.Clear();
        var radius = sphereCollider?.radius ?? 0f;
        var n = World.Physics().OverlapSphereNonAlloc(Transform.Position, radius, detectionBuffer, commanderLayer);
        for (var i = 0; i < n; i++)
        {
            var c = detectionBuffer[i];
            detectionBuffer[i] = null!;
            if (!c.Exists()) continue;
            var other = c.GameObject.GetComponent<Commander>();
            if (other == null || other == this || other.bIsPlayerUnit == bIsPlayerUnit || EnemyCommanderList.Contains(other)) continue;
            if (other.GetAliveUnitCount() == 0) continue;
            EnemyCommanderList.Add(other);
        }
        if (commenderState != ECommenderStates.ECS_Attack && EnemyCommanderList.Count > 0) UnitAttackEnemyOrder(false);
        if (bUnitsSetted && GetAliveUnitCount() == 0)
        {
            availableUnits.Clear();
            GameObject.SetActive(false);
            return;
        }
        // With one foe, the formation moves onto it so the squad regroups there; only in a ground fight,
        // when the units stand apart from their commander.
        if (EnemyCommanderList.Count == 1 && !bIsStationary && UnitsHolder.Parent != Transform)
        {
            var target = EnemyCommanderList[0].Transform.Position;
            if (Transform.Position != target)
            {
                var holderWorld = UnitsHolder.Position;
                Transform.Position = target;
                UnitsHolder.Position = holderWorld;
            }
        }
    }

    internal void RaiseCommanderWait() => commanderWait.Raise();

    internal void RaiseUnitsReadyForGather() => OrderUnitsToMoveSocket();

    internal void ClearSiege() => SiegeTarget = null;
}
