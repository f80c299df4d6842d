/*
 * Sets up the shared scenery for tests of land forces: the constructor adds the ground, the level
 * manager and the unit manager, and the helpers then add one side's areas, headquarters, barracks
 * or single units on request. Soldiers, tanks and commanders are built in code by BuildUnit and
 * BuildCommander, wrapped as prefabs and instantiated through the unit manager's templates. Side
 * is carried by tags, with one pair for buildings and areas and another for squad units. Helpers
 * that add several components keep the object inactive until it is complete.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Navigation;
using Engine.Physics;

namespace Game.Tests.forces;

/// <summary>
/// A small battlefield built in code: walkable ground, a level manager, a unit manager with a soldier
/// and a tank template and a commander template, and helpers for bases, areas and headquarters.
/// </summary>
public abstract class ForcesFixture : LevelWorld
{
    protected readonly GameManager manager;
    protected readonly UnitManager units;

    protected ForcesFixture()
    {
        // Agents walk on this surface, so positions passed to the helpers should lie on its 200 by
        // 200 units.
        Add("ground", new NavSurface { size = new Vector3(200f, 0f, 200f), cellSize = 1f, agentRadius = 0.4f });
        manager = AddManager();
        // Templates exist for EUT_REGULAR and EUT_TANK_MK2 alone, so those are the kinds a test
        // can expect to spawn.
        units = new UnitManager
        {
            commanderTemplate = Prefab.FromCode("Commander", BuildCommander),
            units = { new UnitTemplateInfo { unitType = EUnitType.EUT_REGULAR, template = Prefab.FromCode("Soldier", (w, p, s) => BuildUnit(w, p, s, EUnitType.EUT_REGULAR)) } },
            mechUnits = { new UnitTemplateInfo { unitType = EUnitType.EUT_TANK_MK2, template = Prefab.FromCode("Tank", (w, p, s) => BuildUnit(w, p, s, EUnitType.EUT_TANK_MK2)) } },
        };
        Add("units", units);
    }

    /// <summary>
    /// Shared by soldiers and tanks, as BuildUnit gives both the same range; tests can place units
    /// just inside or outside it.
    /// </summary>
    public const float SoldierRange = 5f;

    static GameObject BuildUnit(World w, Transform? parent, Scene? scene, EUnitType type)
    {
        var go = w.NewInertObject(type.ToString(), parent, scene);
        // Relies on the order of the enum: EUT_TANK_MK1 and whatever has a higher value takes a
        // tank socket, and lower values take a soldier socket.
        var tank = type >= EUnitType.EUT_TANK_MK1;
        go.AddComponent(new LandUnit { unitType = type, unitSocketType = tank ? EUnitSocketType.EUST_Tank : EUnitSocketType.EUST_Soldier });
        // Health of 30 against damage of 10 means three plain hits to kill. Health and speed are
        // repeated in the HealthComponent and NavMeshAgent below, so change them together.
        go.AddComponent(new LandUnitAttributes { movementSpeed = 4f, range = SoldierRange, dmgDelayInSec = 0.5f, damage = 10f, health = 30f, spawnRateInSec = 1f });
        go.AddComponent(new HealthComponent { maxHealth = 30f });
        go.AddComponent(new NavMeshAgent { speed = 4f, radius = 0.3f, acceleration = 0f });
        go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        go.AddComponent(new SphereCollider { radius = 0.4f });
        go.AddComponent(new UnitStateMachine());
        return go;
    }

    static GameObject BuildCommander(World w, Transform? parent, Scene? scene)
    {
        var go = w.NewInertObject("Commander", parent, scene);
        go.AddComponent(new NavMeshAgent { speed = 5f, radius = 0.3f, acceleration = 0f });
        // The trigger's radius of 8 is larger than SoldierRange, so an enemy can be noticed before
        // it is within firing distance.
        go.AddComponent(new CapsuleCollider { isTrigger = true, radius = 8f, height = 4f });
        go.AddComponent(new Commander { regroupDelay = 1f });
        go.AddComponent(new CommanderStateMachine());
        return go;
    }

    /// <summary>A gathering area controller of a side at a position, with one area per (kind, grid) given.</summary>
    protected GatheringAreaController AddArea(bool player, Vector3 at, params (EUnitSocketType kind, int x, int y)[] areas)
    {
        var go = world.CreateObject(player ? "PlayerArea" : "EnemyArea");
        // Held inactive so that the controller and the spawner come to life with their tag,
        // position and child areas already in place.
        go.SetActive(false);
        go.Tag = player ? ConstantContainer.PlayerUnitTag : ConstantContainer.EnemyUnitTag;
        go.Transform.Position = at;
        var offset = 0f;
        foreach (var (kind, x, y) in areas)
        {
            var child = world.CreateObject("Area", go.Transform);
            child.Transform.LocalPosition = new Vector3(offset, 0f, 0f);
            child.AddComponent(new UnitsGatheringArea { acceptedUnitSocket = kind, gridSize = new Vector2(x, y), cellScale = new Vector2(1.5f, 1.5f) });
            // Lays the areas out side by side along X: a grid 3 wide takes 3 * 1.5 = 4.5 units
            // plus a gap of 2, so the next area starts at 6.5.
            offset += x * 1.5f + 2f;
        }
        var controller = go.AddComponent<GatheringAreaController>();
        go.AddComponent(new CommanderSpawner { commanderTemplate = units.commanderTemplate });
        go.SetActive(true);
        // This local hides the fixture's GameManager field of the same name. The base shares the
        // area's tag, which puts both on one side.
        var manager = world.CreateObject(player ? "PlayerBase" : "EnemyBase");
        manager.Tag = go.Tag;
        manager.AddComponent(new BaseManager { landGatheringArea = controller });
        return controller;
    }

    protected Headquaters AddHeadquarters(bool player, Vector3 at, float health = 100f)
    {
        var go = world.CreateObject(player ? "PlayerHQ" : "EnemyHQ");
        go.SetActive(false);
        go.Tag = player ? ConstantContainer.PlayerUnitTag : ConstantContainer.EnemyUnitTag;
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { size = new Vector3(4f, 3f, 4f) });
        // Same size as the collider, so the hole in the walkable ground matches the solid
        // building; resize them together.
        go.AddComponent(new NavMeshObstacle { size = new Vector3(4f, 3f, 4f) });
        go.AddComponent(new HealthComponent { maxHealth = health });
        var hq = go.AddComponent<Headquaters>();
        go.SetActive(true);
        return hq;
    }

    protected UnitSpawner AddSpawner(bool player, Vector3 at, EUnitType kind, bool autoMove = true, bool infinite = true, Action<GameObject>? dress = null)
    {
        var go = world.CreateObject(player ? "PlayerBarracks" : "EnemyBarracks");
        go.SetActive(false);
        // Runs while the object is still inactive and bare, so what it adds is there when the
        // spawner wakes. It cannot find the health or spawner components yet, and a tag or
        // position it sets is overwritten below.
        dress?.Invoke(go);
        go.Tag = player ? ConstantContainer.PlayerUnitTag : ConstantContainer.EnemyUnitTag;
        go.Transform.Position = at;
        go.AddComponent(new HealthComponent { maxHealth = 50f });
        var spawner = go.AddComponent(new UnitSpawner
        {
            spawnUnitType = kind,
            spawnedSocketType = kind >= EUnitType.EUT_TANK_MK1 ? EUnitSocketType.EUST_Tank : EUnitSocketType.EUST_Soldier,
            bCanAutoMoveUnits = autoMove,
            bSpawnInfinitely = infinite,
            bProduceFromStart = true,
            spawnRate = 0.5f,
            bSpawnRateByHand = true,
        });
        go.SetActive(true);
        return (UnitSpawner)spawner;
    }

    /// <summary>Makes one unit from a template, the way a spawner does, for the given controller.</summary>
    protected LandUnit SpawnUnit(bool player, Vector3 at, GatheringAreaController? controller, EUnitType kind = EUnitType.EUT_REGULAR)
    {
        var go = units.GetUnitByType(kind)!.Instantiate(world, at, Quaternion.Identity);
        // Units carry the squad tag, not the unit tag that the buildings and areas above use.
        go.Tag = player ? ConstantContainer.PlayerSquadTag : ConstantContainer.EnemySquadTag;
        var unit = go.GetComponent<LandUnit>()!;
        unit.Init();
        // Handed over after Init; null makes a unit that belongs to no gathering area.
        unit.GatheringAreaController = controller;
        return unit;
    }

    /// <summary>
    /// Works for units made by BuildUnit, which adds the state machine; the null-forgiving operator
    /// does no check of its own.
    /// </summary>
    protected static UnitStateMachine Machine(LandUnit u) => u.GetComponent<UnitStateMachine>()!;

    protected static string State(LandUnit u) => Machine(u).currentStateName;
}
