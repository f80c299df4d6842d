using Engine;

/// <summary>
/// A commander's three states: waiting (agent off; leaving it puts the squad back under the
/// commander), marching on the target, and fighting (agent off; it ends, and the squad regroups, once
/// no enemy commander, aircraft or besieged building is left).
/// </summary>
public sealed class CommanderStateMachine : LandUnitsBaseSM
{
    [ContentIgnore] public bool bIsAttackingAircraft;

    public Commander commander = null!;
    public CommanderWaitState waitState = null!;
    public CommaderMoveToTargetState moveToTarget = null!;
    public CommanderAttackState attackState = null!;
    bool subscribed;
    Action? startMoveHandler, waitHandler;
    Action<bool>? attackHandler;

    public Commander Commander => commander;

    protected override void Awake()
    {
        commander = GetComponent<Commander>()!;
        waitState = new CommanderWaitState(this);
        moveToTarget = new CommaderMoveToTargetState(this);
        attackState = new CommanderAttackState(this);
        startMoveHandler = OnStartMove;
        waitHandler = EnterWait;
        attackHandler = OnCommaderIssuedAttack;
    }

    protected override void OnEnable()
    {
        if (commander == null || subscribed) return;
        commander.OnCommanderStartMove += startMoveHandler;
        commander.OnUnitAttack += attackHandler;
        commander.OnCommanderWait += waitHandler;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        commander.OnCommanderStartMove -= startMoveHandler;
        commander.OnUnitAttack -= attackHandler;
        commander.OnCommanderWait -= waitHandler;
        subscribed = false;
    }

    protected override void Start()
    {
        if (currentState == null) EnterFirst(waitState);
    }

    /// <summary>Waiting again, as on the first frame (no exit of the state it was left in).</summary>
    internal void ResetToWait()
    {
        bIsAttackingAircraft = false;
        if (currentState == null) return;
        EnterFirst(waitState);
    }

    void OnStartMove() => ChangeState(moveToTarget);

    public void EnterWait() => ChangeState(waitState);

    void OnCommaderIssuedAttack(bool bAttackAircraft)
    {
        bIsAttackingAircraft = bAttackAircraft;
        // In a ground fight the units stay where they fight, whatever the commander does.
        if (!bAttackAircraft) commander.UnitsHolder.SetParent(null, worldPositionStays: true);
        ChangeState(attackState);
    }
}

public sealed class CommanderWaitState(CommanderStateMachine machine) : LandUnitsBaseState("waitState", machine)
{
    public override void Enter()
    {
        machine.commander.commenderState = ECommenderStates.ECS_Wait;
        machine.commander.ToggleNavMeshComponent(false);
    }

    public override void Exit()
    {
        var c = machine.commander;
        c.ToggleNavMeshComponent(true);
        if (c.UnitsHolder.Parent == null) c.UnitsHolder.SetParent(c.Transform, worldPositionStays: true);
    }
}

public sealed class CommaderMoveToTargetState(CommanderStateMachine machine) : LandUnitsBaseState("moveToTarget", machine)
{
    public System.Numerics.Vector3 currentTargetPosition;

    public override void Enter()
    {
        var c = machine.commander;
        // Nothing to march on (no opposing headquarters): wait where it stands, still on the lookout.
        if (c.IsStationary || c.CurrentTarget == null)
        {
            machine.ChangeState(machine.waitState);
            return;
        }
        c.ToggleNavMeshComponent(true);
        c.commenderState = ECommenderStates.ECS_MoveToTarget;
        c.ClearSiege();
        c.UnitMoveOrder();
        currentTargetPosition = c.CurrentTarget.Position;
        c.SetTarget(currentTargetPosition);
    }
}

public sealed class CommanderAttackState(CommanderStateMachine machine) : LandUnitsBaseState("attackState", machine)
{
    public override void Enter()
    {
        machine.commander.ToggleNavMeshComponent(false);
        machine.commander.commenderState = ECommenderStates.ECS_Attack;
    }

    public override void Update()
    {
        var c = machine.commander;
        if (machine.bIsAttackingAircraft || c.EnemyCommanderList.Count > 0) return;
        if (c.SiegeTarget != null && c.SiegeTarget.IsAlive()) return;
        c.ClearSiege();
        c.RaiseUnitsReadyForGather();
        machine.ChangeState(machine.waitState);
    }
}
