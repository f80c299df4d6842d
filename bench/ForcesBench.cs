/*
 * Builds a battlefield in code for each unit count, lets it run until the squads have met, then
 * times whole world steps. Battle does the work: it lays out ground, headquarters, squads and one
 * barracks per side, waits for the commanders to appear, sends them off, warms up and keeps the
 * fastest of three rounds. Unit and CommanderTemplate are the recipes its prefabs are made from,
 * and Area builds the gathering areas that tie soldiers to a commander. Each count gets a fresh
 * world, shut down at the end, so no battle carries over into the next.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Navigation;
using Engine.Physics;

/// <summary>
/// A stress battle on ground of the first level's size: N land units in squads of ten, half a side
/// each, facing each other in pairs spread over the field; their commanders set off for the far
/// headquarters, find each other and the squads fight (units are made too tough to fall, so the fight
/// lasts). A spawner per side keeps checking its full gathering area. Frame time is one whole world
/// step (game logic, physics, navigation), measured once the pairs have met; bytes are allocated
/// per frame.
/// </summary>
public static class ForcesBench
{
    const float Dt = 1f / 60f;
    const int Warmup = 600;
    /// <summary>
    /// Steps in one timed round, 10 s of game time. The world isn't reset between rounds, so the
    /// third one times a battle 20 s older than the first.
    /// </summary>
    const int Frames = 600;
    const int Rounds = 3;
    const int SquadSize = 10;

    public static void Run(Action<string, double, string> report)
    {
        foreach (var count in new[] { 100, 300, 1000 })
        {
            var (ms, bytes, fighting) = Battle(count);
            report($"forces.frame_{count}_units", ms, "ms");
            report($"forces.frame_{count}_units_allocated", bytes, "bytes");
            report($"forces.fighting_{count}_units", fighting, "units");
        }
    }

    /// <summary>
    /// Recipe for one soldier, handed to Prefab.FromCode. Health of 1e9 against a damage of 1 per
    /// hit keeps the number of units steady through the run, so every round carries the same load.
    /// </summary>
    static GameObject Unit(World w, Transform? parent, Scene? scene)
    {
        var go = w.NewInertObject("Soldier", parent, scene);
        go.AddComponent(new LandUnit { unitType = EUnitType.EUT_REGULAR, unitSocketType = EUnitSocketType.EUST_Soldier });
        go.AddComponent(new LandUnitAttributes { movementSpeed = 3f, range = 6f, dmgDelayInSec = 1f, damage = 1f, health = 1e9f, spawnRateInSec = 0.5f });
        go.AddComponent(new HealthComponent { maxHealth = 1e9f });
        go.AddComponent(new NavMeshAgent { speed = 3f, radius = 0.45f, acceleration = 0f });
        go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        go.AddComponent(new SphereCollider { radius = 0.5f });
        go.AddComponent(new UnitStateMachine());
        return go;
    }

    /// <summary>
    /// Recipe for the commander that leads a squad. Its capsule is a trigger, so it detects what
    /// comes within 12 units without blocking anything.
    /// </summary>
    static GameObject CommanderTemplate(World w, Transform? parent, Scene? scene)
    {
        var go = w.NewInertObject("Commander", parent, scene);
        go.AddComponent(new NavMeshAgent { speed = 3f, radius = 0.6f, acceleration = 0f });
        go.AddComponent(new CapsuleCollider { isTrigger = true, radius = 12f, height = 4f });
        go.AddComponent(new Commander());
        go.AddComponent(new CommanderStateMachine());
        return go;
    }

    /// <summary>
    /// Builds a gathering area for one side. The object is switched off while its tag, position,
    /// cells and spawner are put in place and switched on last, so its components don't start on a
    /// half-built area.
    /// </summary>
    static GatheringAreaController Area(World world, bool player, Vector3 at, int x, int y, Prefab commander)
    {
        var go = world.CreateObject("area");
        go.SetActive(false);
        go.Tag = player ? ConstantContainer.PlayerUnitTag : ConstantContainer.EnemyUnitTag;
        go.Transform.Position = at;
        world.CreateObject("cells", go.Transform).AddComponent(new UnitsGatheringArea { gridSize = new Vector2(x, y), cellScale = new Vector2(1.5f, 1.5f) });
        var controller = go.AddComponent<GatheringAreaController>();
        go.AddComponent(new CommanderSpawner { commanderTemplate = commander });
        go.SetActive(true);
        return controller;
    }

    static (double Ms, double Bytes, int Fighting) Battle(int count)
    {
        // A fixed seed keeps the world's random draws the same from run to run.
        var world = new World(seed: 5);
        world.CreateObject("ground").AddComponent(new NavSurface { size = new Vector3(120f, 0f, 240f), cellSize = 1f, agentRadius = 0.6f });
        world.CreateObject("gm").AddComponent<GameManager>();
        var soldier = Prefab.FromCode("Soldier", Unit);
        var commander = Prefab.FromCode("Commander", CommanderTemplate);
        world.CreateObject("units").AddComponent(new UnitManager
        {
            commanderTemplate = commander,
            units = { new UnitTemplateInfo { unitType = EUnitType.EUT_REGULAR, template = soldier } },
        });
        foreach (var player in new[] { true, false })
        {
            var hq = world.CreateObject("hq");
            hq.SetActive(false);
            hq.Tag = player ? ConstantContainer.PlayerUnitTag : ConstantContainer.EnemyUnitTag;
            hq.Transform.Position = new Vector3(0f, 0f, player ? -100f : 100f);
            hq.AddComponent(new BoxCollider { size = new Vector3(6f, 3f, 6f) });
            hq.AddComponent(new NavMeshObstacle { size = new Vector3(6f, 3f, 6f) });
            // Far more health than the squads can take off, so the commanders' objective outlasts
            // the run.
            hq.AddComponent(new HealthComponent { maxHealth = 1e12f });
            hq.AddComponent<Headquaters>();
            hq.SetActive(true);
        }

        // The squads: pairs of ten against ten, 12 units apart, on a grid of 5 columns and up to 10 rows
        // 19 units apart, so the density (and so each unit's work) is the same at every count.
        var pairs = Math.Max(1, count / SquadSize / 2);
        var controllers = new List<GatheringAreaController>();
        // 100 units make 5 pairs, 300 make 15 and 1000 make 50, which fills the 5 by 10 grid
        // exactly. More pairs would wrap round and land on the first rows again.
        for (var s = 0; s < pairs; s++)
        {
            // Pair 7 is in column 2, row 1, so its centre is x = -44 + 44 = 0, z = -85.5 + 19 =
            // -66.5.
            var centre = new Vector3(-44f + 22f * (s % 5), 0f, -85.5f + 19f * (s / 5 % 10));
            foreach (var player in new[] { true, false })
            {
                // The player's two rows stand at z -7.5 and -6 from the centre, the enemy's at 6
                // and 7.5, which leaves 12 units between the front rows.
                var at = centre + new Vector3(-3f, 0f, player ? -7.5f : 6f);
                var c = Area(world, player, at, 5, 2, commander);
                controllers.Add(c);
                for (var i = 0; i < SquadSize; i++)
                {
                    // Five columns of two, at the same 1.5 spacing as the area's 5 by 2 cells:
                    // soldier 7 goes to column 3, row 1, an offset of (4.5, 0, 1.5).
                    var go = soldier.Instantiate(world, at + new Vector3(1.5f * (i / 2), 0f, 1.5f * (i % 2)), Quaternion.Identity);
                    go.Tag = player ? ConstantContainer.PlayerSquadTag : ConstantContainer.EnemySquadTag;
                    var unit = go.GetComponent<LandUnit>()!;
                    // These soldiers don't come from a spawner, so the bench tags them,
                    // initialises them and assigns them to their area itself.
                    unit.Init();
                    unit.GatheringAreaController = c;
                }
            }
        }
        // A spawner per side, checking its full base area.
        foreach (var player in new[] { true, false })
        {
            // Left out of the controllers list, so no commander of a base area is ordered to
            // march.
            var baseArea = Area(world, player, new Vector3(player ? -40f : 40f, 0f, player ? -90f : 90f), 1, 1, commander);
            world.CreateObject("base").AddComponent(new BaseManager { landGatheringArea = baseArea }).GameObject.Tag = baseArea.GameObject.Tag;
            var spawner = world.CreateObject("barracks");
            spawner.SetActive(false);
            spawner.Tag = baseArea.GameObject.Tag;
            spawner.Transform.Position = baseArea.Transform.Position + new Vector3(0f, 0f, player ? -4f : 4f);
            spawner.AddComponent(new HealthComponent { maxHealth = 1e12f });
            spawner.AddComponent(new UnitSpawner { bProduceFromStart = true, bSpawnRateByHand = true, spawnRate = 0.5f, bCanAutoMoveUnits = false });
            spawner.SetActive(true);
        }
        // Two seconds for the spawners to produce their commanders; the loop below relies on
        // CurrentCommander being set.
        for (var i = 0; i < 120; i++) world.Step(Dt);
        foreach (var c in controllers)
        {
            var leader = c.CommanderSpawner!.CurrentCommander!;
            // The squad is handed to its commander before the order to move.
            leader.SetUnits();
            leader.MoveToObjective();
        }

        for (var i = 0; i < Warmup; i++) world.Step(Dt);
        var best = (Ms: double.MaxValue, Bytes: 0.0);
        for (var round = 0; round < Rounds; round++)
        {
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Frames; i++) world.Step(Dt);
            // A mean over the round rather than a median, so slow frames count towards the figure.
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / Frames;
            // Time picks the round, and the bytes reported are those of that same round, not the
            // lowest seen.
            if (ms < best.Ms) best = (ms, bytes);
        }
        // Taken once, after the last round, as a check that there was a battle to time. Soldiers
        // approaching or searching for an enemy count as well as those attacking, and the search
        // covers the whole world, not just the squads.
        var fighting = 0;
        foreach (var sm in world.FindObjectsOfType<UnitStateMachine>())
            if (sm.currentStateName is "attackState" or "moveToEnemy" or "searchEnemy") fighting++;
        world.Shutdown();
        return (best.Ms, best.Bytes, fighting);
    }
}
