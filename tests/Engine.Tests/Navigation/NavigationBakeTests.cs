/*
 * Checks how the walkable grid is built from a NavSurface and kept up to date as the ground and
 * obstacles change. Tests create ground, obstacles and agents in differing orders, by code or from
 * scene content, and then read the grid through the NavigationSystem. Agents are used as
 * witnesses: they must bind, unbind or replan when the grid under them changes.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Tests.Content;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

public class NavigationBakeTests
{
    [Fact]
    public void Scene_from_content_bakes_once_and_binds_agents_listed_before_the_ground()
    {
        using var folder = new ContentFolder();
        // The agent is listed before the obstacle and the ground, so it cannot bind while the
        // objects are handled one by one in that order. It also stands half a unit beyond the
        // ground's edge at x = -20.
        var world = folder.Load("""
            { "objects": [
              { "id": "unit", "position": [-20.5, 0, 3], "components": [
                  { "type": "NavMeshAgent", "speed": 5, "obstacleAvoidance": "None", "updateRotation": false } ] },
              { "id": "hq", "position": [0, 1, 0], "scale": [4, 2, 4], "components": [ { "type": "NavMeshObstacle" } ] },
              { "id": "ground", "components": [ { "type": "NavSurface", "size": [40, 0, 40], "cellSize": 1 } ] }
            ] }
            """);

        var nav = world.Nav();
        // One bake must cover all three objects; a separate bake for the obstacle would make this
        // 2.
        Assert.Equal(1, nav.BakeCount);
        Assert.Equal(1f, nav.Grid!.CellSize);
        Assert.False(nav.Grid.IsWalkable(Vector3.Zero));
        var agent = world.FindObjectOfType<NavMeshAgent>()!;
        Assert.Equal((5f, NavAvoidance.None, false), (agent.speed, agent.obstacleAvoidance, agent.updateRotation));
        Assert.True(agent.IsOnNavMesh);
        // Bound to the nearest edge, from -20.5 to -20.
        Assert.Equal(-20f, agent.Transform.Position.X, 2);
        Assert.True(agent.SetDestination(Vector3.Zero));
        // The target is the middle of the box, so the path can only lead up to it.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
    }

    [Fact]
    public void Ground_enabled_after_the_agents_bakes_on_first_use_and_binds_them()
    {
        var world = new World { ThrowOnCallbackException = true };
        var agent = world.Agent(new Vector3(2f, 0f, 2f));
        Assert.False(agent.IsOnNavMesh);
        // With no surface there is no grid, and callers must expect null here.
        Assert.Null(world.Nav().Grid);

        var ground = world.CreateObject("ground");
        ground.AddComponent<NavSurface>().size = new Vector3(10f, 0f, 10f);
        // The waiting agent is bound during this step without being touched, and the step after
        // the ground is switched off unbinds it again.
        world.Step(Dt);
        Assert.True(agent.IsOnNavMesh);

        ground.SetActive(false);
        world.Step(Dt);
        Assert.Null(world.Nav().Grid);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
    }

    [Fact]
    public void Obstacle_scaled_in_grows_its_footprint_and_agents_replan()
    {
        var world = Level();
        var agent = world.Agent(new Vector3(0f, 0f, -10f));
        // A zero scale gives an empty footprint, so the first path runs straight through the spot.
        var building = world.Obstacle(new Vector3(0f, 2f, 0f), Vector3.Zero);
        agent.SetDestination(new Vector3(0f, 0f, 10f));
        world.Step(Dt);
        Assert.Equal(2, agent.Corners.Length);
        var planned = world.Nav().PathsPlanned;

        // Revealed over a second, the way a bought building rises.
        for (var t = 0f; t <= 1f; t += 0.1f)
        {
            building.Transform.LocalScale = new Vector3(6f, 4f, 6f) * t;
            world.Step(Dt);
        }
        // Rounding in the repeated 0.1 additions can carry t past 1 before the last pass, so the
        // full size is set outright.
        building.Transform.LocalScale = new Vector3(6f, 4f, 6f);
        world.Step(Dt);

        var grid = world.Nav().Grid!;
        // At full size the box reaches 3 and its clearance 3.5, so (2.9, 2.9) is blocked and x =
        // 3.8 is open.
        Assert.False(grid.IsWalkable(new Vector3(2.9f, 0f, 2.9f)));
        Assert.True(grid.IsWalkable(new Vector3(3.8f, 0f, 0f)));
        // Growing may trigger several replans, so only an increase is required, not a count.
        Assert.True(world.Nav().PathsPlanned > planned);
        Assert.True(agent.Corners.Length > 2);
    }

    [Fact]
    public void Rotated_obstacle_blocks_its_world_bounds()
    {
        var world = Level(agentRadius: 0f);
        var wall = world.Obstacle(new Vector3(5f, 1f, 5f), new Vector3(8f, 2f, 1f));
        // The turn swaps the footprint from x 1 to 9 and z 4.5 to 5.5 into x 4.5 to 5.5 and z 1 to
        // 9. The two points below would give opposite answers if the rotation were ignored.
        wall.Transform.Rotation = MathEx.Euler(0f, 90f, 0f); // now long along z
        world.Step(Dt);
        var grid = world.Nav().Grid!;
        Assert.False(grid.IsWalkable(new Vector3(5.2f, 0f, 8.7f)));
        Assert.True(grid.IsWalkable(new Vector3(8.7f, 0f, 5.2f)));
    }

    [Theory]
    [InlineData("cellSize", -1f)]
    [InlineData("cellSize", float.NaN)]
    [InlineData("agentRadius", -0.5f)]
    [InlineData("agentHeight", 0f)]
    public void Bad_surface_values_are_reported_by_field_and_replaced(string field, float value)
    {
        var lines = new List<string>();
        // The sink is shared by the whole process, so the old one is put back in the finally block
        // even when an assertion fails.
        var old = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Error) lines.Add(message); };
        try
        {
            var world = new World { ThrowOnCallbackException = true };
            var ground = world.CreateObject("battlefield");
            // Kept inactive while the fields are set, so the surface first becomes active with the
            // bad value already in place.
            ground.SetActive(false);
            var surface = ground.AddComponent<NavSurface>();
            surface.size = new Vector3(20f, 0f, 20f);
            // The field is found by its name, so renaming it in NavSurface breaks this test at run
            // time, not at compile time.
            typeof(NavSurface).GetField(field)!.SetValue(surface, value);
            ground.SetActive(true);

            var grid = world.Nav().Grid!;
            Assert.Contains(lines, l => l.Contains($"'{field}'") && l.Contains("'battlefield'"));
            // For the cellSize rows this is the replacement value; for the others it is the
            // untouched default.
            Assert.Equal(0.5f, grid.CellSize);
            var agent = world.Agent(Vector3.Zero);
            Assert.True(agent.SetDestination(new Vector3(5f, 0f, 5f)));
            Assert.True(world.RunUntil(agent.Arrived));
        }
        finally
        {
            Log.Sink = old;
        }
    }
}
