using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>Base of the unit states: the owning machine and its unit at hand.</summary>
public abstract class UnitStateBase : LandUnitsBaseState
{
    protected readonly UnitStateMachine sm;

    protected UnitStateBase(string name, UnitStateMachine machine) : base(name, machine) => sm = machine;

    protected LandUnit Unit => sm.landUnit;
    protected LandUnitAttributes? Attributes => sm.landUnit.UnitAttributes;
}

/// <summary>Stands still until an event moves the unit; on first arrival it joins its area's holder and confirms its socket.</summary>
public sealed class UnitWaitState(UnitStateMachine machine) : UnitStateBase("waitState", machine)
{
    public override void Enter()
    {
        var controller = Unit.GatheringAreaController;
        if (sm.Transform.Parent == null && controller != null)
        {
            controller.AddUnit(Unit);
            if (sm.socketIndex >= 0) sm.unitsGatheringArea?.DoubleCheck(sm.socketIndex);
        }
        Unit.ToggleNavmeshAgentState(false);
        Unit.SetAnimTrigger("Idle");
        if (controller != null) sm.Transform.Rotation = controller.Transform.Rotation;
    }
}

/// <summary>Reserves a socket (once) and walks onto it; with no gathering area at all it just waits.</summary>
public sealed class UnitGoToSocketState(UnitStateMachine machine) : UnitStateBase("goToSocket", machine)
{
    public const float minDistToSocket = 0.1f;
    public Vector3 commanderEmptySocketPos;
    // Whether a socket position is held: a socket may well lie at the origin, so the position itself is no sign.
    public bool bHasSocket;
    public bool bFirstCall = true;

    internal void ResetForSpawn()
    {
        commanderEmptySocketPos = Vector3.Zero;
        bHasSocket = false;
        bFirstCall = true;
    }

    public void AssignSocketPosition(Vector3 p)
    {
        commanderEmptySocketPos = p;
        bHasSocket = true;
    }

    public override void Enter()
    {
        if (bFirstCall && sm.GetComponent<ITowerDefenseUnit>() is { IsServingWave: true })
        {
            bFirstCall = false;
            sm.ChangeState(sm.waitState);
            return;
        }
        bFirstCall = false;
        if (!bHasSocket)
        {
            var controller = Unit.GatheringAreaController;
            if (controller == null)
            {
                sm.ChangeState(sm.waitState);
                return;
            }
            var index = -1;
            UnitsGatheringArea? area = null;
            if (!controller.TryReserve(Unit.UnitSocketType, out var p, ref index, ref area))
            {
                sm.GameObject.SetActive(false);
                return;
            }
            sm.socketIndex = index;
            sm.unitsGatheringArea = area;
            AssignSocketPosition(p);
        }
        Unit.ToggleNavmeshObstacleAvoidance(false);
        Unit.ToggleNavmeshAgentState(true);
        Unit.SetNavMeshTarget(commanderEmptySocketPos);
        Unit.SetAnimTrigger("Walk");
    }

    public override void Update()
    {
        if (Unit.GetDistanceToDestination() <= minDistToSocket) sm.ChangeState(sm.waitState);
    }

    public override void Exit()
    {
        Unit.ToggleNavmeshObstacleAvoidance(true);
        Unit.ToggleNavMeshMovement(true);
        Unit.ToggleNavmeshAgentState(false);
    }
}

/// <summary>Rides along in the commander's holder, facing the commander's way.</summary>
public sealed class UnitFollowCommanderState(UnitStateMachine machine) : UnitStateBase("followCommander", machine)
{
    public override void Enter()
    {
        if (!sm.bCanMoveToEnemy)
        {
            sm.ChangeState(sm.waitState);
            return;
        }
        Unit.ToggleNavmeshAgentState(false);
        Unit.SetAnimTrigger("Walk");
        sm.unitsGatheringArea = null;
        sm.socketIndex = -1;
    }

    public override void Update()
    {
        var commander = Unit.SquadCommander;
        if (commander == null) return;
        var r = commander.Transform.Rotation;
        if (sm.Transform.Rotation != r) sm.Transform.Rotation = r;
    }
}

/// <summary>Walks back to its formation place after a fight and reports to the commander there.</summary>
public sealed class UnitGatherState(UnitStateMachine machine) : UnitStateBase(UnitStateMachine.GatherStateName, machine)
{
    public override void Enter()
    {
        if (!sm.bCanMoveToEnemy)
        {
            sm.ChangeState(sm.waitState);
            return;
        }
        Unit.ToggleNavmeshObstacleAvoidance(false);
        Unit.ToggleNavmeshAgentState(true);
        Unit.ToggleNavMeshMovement(false);
        Unit.SetAnimTrigger("Walk");
        if (Unit.GatherPosition != null) Unit.SetNavMeshTarget(Unit.GatherPosition.Position);
    }

    public override void Update()
    {
        if (Unit.GetDistanceToDestination() > 0.1f) return;
        var commander = Unit.SquadCommander;
        sm.ChangeState(sm.waitState);
        commander?.GatherCompleted();
    }

    public override void Exit()
    {
        Unit.ToggleNavmeshObstacleAvoidance(true);
        Unit.ToggleNavMeshMovement(true);
        Unit.ToggleNavmeshAgentState(false);
        Unit.ArrivedGatheringArea = true;
    }
}

/// <summary>
/// Picks the nearest living unit of the enemy commanders its own commander found (ties keep the first
/// met, or with a seed's variation go by lot); with none, the building the squad besieges, if it stands.
/// </summary>
public sealed class UnitSearchForEnemyState(UnitStateMachine machine) : UnitStateBase("searchEnemy", machine)
{
    public Commander? commander;

    public override void Enter() => commander ??= Unit.SquadCommander;

    public override void Update()
    {
        var own = commander ?? Unit.SquadCommander;
        if (own == null) return;
        var position = sm.Transform.Position;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        var ties = 0;
        var variation = SeedVariation.Of(sm.World);
        var enemies = own.EnemyCommanderList;
        for (var c = 0; c < enemies.Count; c++)
        {
            var units = enemies[c].availableUnits;
            for (var u = 0; u < units.Count; u++)
            {
                var enemy = units[u];
                if (enemy == null || !enemy.IsAlive || !sm.IsOtherSide(enemy.Transform)) continue;
                var d = Vector3.Distance(position, enemy.Transform.Position);
                if (variation.Prefer(d, ref bestDistance, ref ties)) best = enemy.Transform;
            }
        }
        if (best == null && own.SiegeTarget is { } siege && siege.IsAlive()) best = siege.Transform;
        if (best == null) return;
        sm.closestEnemy = best;
        sm.ChangeState(sm.moveToEnemy);
    }
}

/// <summary>
/// Walks at the enemy, re-aimed every frame, until it is closer than the unit's range. An enemy that
/// falls or hides on the way is given up for a new search: its body goes to the pool's parking spot.
/// </summary>
public sealed class UnitMoveToEnemyState(UnitStateMachine machine) : UnitStateBase("moveToEnemy", machine)
{
    HealthComponent? enemyHealth;

    public override void Enter()
    {
        enemyHealth = sm.closestEnemy?.GameObject.GetComponent<HealthComponent>();
        if (!sm.bCanMoveToEnemy)
        {
            sm.ChangeState(sm.attackState);
            return;
        }
        Unit.SetAnimTrigger("Walk");
        Unit.ToggleNavmeshAgentState(true);
        Unit.ToggleNavMeshMovement(false);
        if (sm.closestEnemy != null) Unit.SetNavMeshTarget(sm.closestEnemy.Position);
    }

    public override void Update()
    {
        var enemy = sm.closestEnemy;
        if (enemy == null) return;
        if (!sm.IsFoe(enemy, enemyHealth))
        {
            sm.ChangeState(sm.searchForEnemy);
            return;
        }
        if (TargetReach.Distance(sm.Transform.Position, enemy) >= (Attributes?.Range ?? 0f))
        {
            Unit.SetNavMeshTarget(enemy.Position);
            return;
        }
        Unit.ToggleNavMeshMovement(true);
        sm.ChangeState(sm.attackState);
    }
}

/// <summary>
/// Fires at the chosen enemy every <see cref="LandUnitAttributes.DmgDelayInSec"/>: the target alone, or
/// with an area every collider of the other side around it. The counter carries over between entries.
/// A target that falls, hides or now serves this unit's own side sends it searching at once.
/// </summary>
public sealed class UnitAttackState(UnitStateMachine machine) : UnitStateBase("attackState", machine)
{
    // Scratch per thread: worlds stepped on other threads use it at the same time.
    [ThreadStatic] static Collider[]? aoeBufferScratch;
    static Collider[] aoeBuffer => aoeBufferScratch ??= new Collider[64];
    public float attackCounter;
    public float aoeRadius = -1f;
    public HealthComponent? targetHealthComp;

    internal void ResetForSpawn()
    {
        attackCounter = 0f;
        aoeRadius = -1f;
        targetHealthComp = null;
    }

    public override void Enter()
    {
        if (aoeRadius < 0f) aoeRadius = Attributes?.DamageArea ?? 0f;
        Unit.SetAnimTrigger("Shoot");
        Unit.ToggleNavmeshAgentState(false);
        targetHealthComp = sm.closestEnemy?.GameObject.GetComponent<HealthComponent>();
    }

    public override void Update()
    {
        var enemy = sm.closestEnemy;
        var target = targetHealthComp;
        if (enemy == null || target == null || !sm.IsFoe(enemy, target))
        {
            sm.ChangeState(sm.searchForEnemy);
            return;
        }
        sm.FaceTowards(enemy.Position);
        if (attackCounter >= (Attributes?.DmgDelayInSec ?? 1f))
        {
            attackCounter = 0f;
            Hit(target);
            sm.PlayMuzzleParticle();
        }
        else attackCounter += sm.World.Time.DeltaTime;
        if (sm.bCanMoveToEnemy && TargetReach.Distance(sm.Transform.Position, enemy) > (Attributes?.Range ?? 0f))
            sm.ChangeState(sm.moveToEnemy);
    }

    void Hit(HealthComponent target)
    {
        var damage = Attributes?.Damage ?? 0f;
        if (aoeRadius == 0f)
        {
            target.DamageHealth(damage);
            return;
        }
        var side = sm.SideWord;
        var n = sm.World.Physics().OverlapSphereNonAlloc(target.Transform.Position, aoeRadius, aoeBuffer, LayerMask.Everything, QueryTriggers.Ignore);
        for (var i = 0; i < n; i++)
        {
            var c = aoeBuffer[i];
            aoeBuffer[i] = null!;
            if (!c.Exists() || c.GameObject.Tag.Contains(side, StringComparison.Ordinal)) continue;
            c.GameObject.GetComponent<HealthComponent>()?.DamageHealth(damage);
        }
    }

    public override void Exit() => sm.ResetTurret();
}

/// <summary>Enemy units fire at the player aircraft, at any range, until their commander ends it.</summary>
public sealed class UnitAttackAircraftState(UnitStateMachine machine) : UnitStateBase("attackAircraft", machine)
{
    public float attackCounter;

    public override void Enter()
    {
        Unit.ToggleNavmeshAgentState(false);
        Unit.SetAnimTrigger("ShootAir");
    }

    public override void Update()
    {
        var aircraft = sm.aircraftHealthComp;
        if (!aircraft.Exists() || !aircraft!.IsAlive) return;
        sm.FaceTowards(aircraft.Transform.Position);
        if (attackCounter >= (Attributes?.DmgDelayInSec ?? 1f))
        {
            attackCounter = 0f;
            aircraft.DamageHealth(Attributes?.Damage ?? 0f);
            sm.PlayMuzzleParticle();
        }
        else attackCounter += sm.World.Time.DeltaTime;
    }

    public override void Exit() => sm.ResetTurret();
}

public sealed class GameWinState(UnitStateMachine machine) : UnitStateBase("winGameState", machine)
{
    public override void Enter()
    {
        Unit.ToggleNavmeshAgentState(false);
        Unit.SetAnimRootMotion(true);
        Unit.SetAnimFloat("WinBlend", sm.World.Random.Range(0f, 1f));
        Unit.SetAnimTrigger("Win");
    }
}

public sealed class GameLoseState(UnitStateMachine machine) : UnitStateBase("loseGameState", machine)
{
    public override void Enter()
    {
        Unit.ToggleNavmeshAgentState(false);
        Unit.SetAnimRootMotion(true);
        Unit.SetAnimFloat("LoseBlend", sm.World.Random.Range(0f, 1f));
        Unit.SetAnimTrigger("Lose");
    }
}

/// <summary>
/// Marks a tower-defence unit, which starts waiting where it was placed. The mark stays on a pooled
/// body, so it counts only while the unit serves a wave: the pool takes it off for the next maker.
/// </summary>
public interface ITowerDefenseUnit
{
    bool IsServingWave { get; }
    /// <summary>Taken from the pool: the unit no longer belongs to any wave until a wave spawner rearms it.</summary>
    void LeaveWave();
}

/// <summary>
/// How far a target is for range tests: a unit by its position, a building by the nearest point of its
/// box, so a squad can reach a headquarters whose centre lies inside its walls.
/// </summary>
public static class TargetReach
{
    public static float Distance(Vector3 from, Transform target)
    {
        var box = target.GameObject.GetComponent<BuildingBase>() != null ? target.GameObject.GetComponent<BoxCollider>() : null;
        if (box == null || !box.Enabled) return UnitStateMachine.FlatDistance(from, target.Position);
        var b = box.Bounds;
        var x = Math.Clamp(from.X, b.Min.X, b.Max.X);
        var z = Math.Clamp(from.Z, b.Min.Z, b.Max.Z);
        return UnitStateMachine.FlatDistance(from, new Vector3(x, 0f, z));
    }
}
