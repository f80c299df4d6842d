/*
 * Checks the paths planned around box obstacles: their corners, their status, when they are
 * replanned and how planning is spread over frames. Tests add obstacles to a Level world, then
 * either give an agent a destination and read its Corners, Destination and PathStatus, or call
 * CalculatePath directly. PathsPlanned is compared before and after a change to tell a replan from
 * an adjusted path. Expected positions come from an obstacle's footprint grown by the 0.5 agent
 * radius.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

public class NavPathTests
{
    /// <summary>
    /// Together with WallSize this spans x from -8 to 8 and z from -0.5 to 0.5. With clearance the
    /// blocked area reaches 8.5 and 1, so a walk along x = 0 has to go round an end.
    /// </summary>
    static readonly Vector3 WallCenter = new(0f, 1.5f, 0f);
    static readonly Vector3 WallSize = new(16f, 3f, 1f);

    [Theory]
    [InlineData(0f, -10f, 0f, 6.5f)]  // from the south: stops in front of the south face
    [InlineData(15f, 10f, 3.5f, 10f)] // from the east: in front of the east face
    public void Goal_inside_an_obstacle_resolves_to_the_nearest_reachable_point(float startX, float startZ, float expectX, float expectZ)
    {
        var world = Level();
        var hqCenter = new Vector3(0f, 2f, 10f);
        // The footprint is x from -3 to 3 and z from 7 to 13. Adding 0.5 clearance puts the south
        // stop at z = 6.5 and the east stop at x = 3.5.
        var hqSize = new Vector3(6f, 4f, 6f);
        world.Obstacle(hqCenter, hqSize, "headquarters");
        var agent = world.Agent(new Vector3(startX, 0f, startZ));

        agent.SetDestination(hqCenter);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var d = agent.Destination;
        Assert.InRange(d.X, expectX - 0.5f, expectX + 0.5f);
        Assert.InRange(d.Z, expectZ - 0.5f, expectZ + 0.5f);
        // A negative margin grows the box: the half size becomes 3.25, so the destination must
        // keep at least a quarter unit from the walls.
        Assert.False(Inside(d, hqCenter, hqSize, -0.25f), $"{d} is within the building's clearance");

        var entered = false;
        // The whole walk is watched against the bare footprint, since a correct end point alone
        // would not show that the agent cut through a corner.
        Assert.True(world.RunUntil(agent.Arrived, eachFrame: () => entered |= Inside(agent.Transform.Position, hqCenter, hqSize)));
        Assert.False(entered);
        Assert.True(Flat(agent.Transform.Position, d) < 1e-3f);
    }

    [Fact]
    public void Path_goes_around_an_obstacle_and_straight_once_it_is_gone()
    {
        var world = Level();
        var wall = world.Obstacle(WallCenter, WallSize, "wall");
        var start = new Vector3(0f, 0f, -8f);
        var goal = new Vector3(0f, 0f, 8f);
        var agent = world.Agent(start);
        agent.SetDestination(goal);

        // Start and goal plus one or two turns at the wall's end; more would mean the path was not
        // smoothed.
        Assert.True(agent.Corners.Length is > 2 and <= 4, $"{agent.Corners.Length} corners");
        var widest = 0f;
        foreach (var c in agent.Corners) widest = MathF.Max(widest, MathF.Abs(c.X));
        Assert.InRange(widest, 8.4f, 9.2f); // around an end of the wall, 0.5 clearance
        // Within 3 % of the taut string around the wall's end grown by the 0.5 clearance.
        var taut = 2f * new Vector2(8.5f, 7f).Length() + 2f;
        // The leg from (0, -8) to the grown corner (8.5, -1) is 11.01 long. Two of those plus 2
        // units along the wall's end give 24.02, so the limit is about 24.74.
        Assert.InRange(PathLength(agent.Corners), taut, taut * 1.03f);

        world.Run(1f);
        // Taken just before the wall goes, so that the single step after it must account for
        // exactly one new plan.
        var planned = world.Nav().PathsPlanned;
        wall.GameObject.SetActive(false);
        world.Step(Dt);
        Assert.Equal(planned + 1, world.Nav().PathsPlanned);
        Assert.Equal(2, agent.Corners.Length);
        Assert.True(world.RunUntil(agent.Arrived));
        Assert.True(Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    [Fact]
    public void Obstacle_appearing_mid_walk_is_walked_around()
    {
        var world = Level();
        var agent = world.Agent(new Vector3(0f, 0f, -12f));
        var goal = new Vector3(0f, 0f, 12f);
        agent.SetDestination(goal);
        world.Run(1.5f);
        // Two corners mean a straight line, which confirms that the path in use was planned before
        // the wall existed.
        Assert.Equal(2, agent.Corners.Length);

        world.Obstacle(WallCenter, WallSize, "wall");
        var crossedWall = false;
        var lastZ = agent.Transform.Position.Z;
        Assert.True(world.RunUntil(agent.Arrived, eachFrame: () =>
        {
            var p = agent.Transform.Position;
            // A change of sign in z means the agent passed the wall's centre line during this
            // frame. That is only allowed beyond the wall's ends, at 8 or more from the middle.
            if (Math.Sign(p.Z) != Math.Sign(lastZ) && MathF.Abs(p.X) < 8f) crossedWall = true;
            lastZ = p.Z;
        }));
        Assert.False(crossedWall);
        Assert.True(Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    [Fact]
    public void Overlapping_obstacles_block_until_the_last_one_goes()
    {
        var world = Level();
        var a = world.Obstacle(WallCenter, WallSize, "a");
        // Wall a covers x from -8 to 8 and b from -6 to 10, so they share -6 to 8. With a gone,
        // b's clearance reaches only to -6.5, which leaves x = -7.5 open and x = 0 blocked.
        var b = world.Obstacle(WallCenter + new Vector3(2f, 0f, 0f), WallSize, "b");
        var nav = world.Nav();
        var corners = new List<Vector3>();
        Assert.True(nav.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), corners) == NavPathStatus.Complete);
        Assert.True(corners.Count > 2);

        a.Enabled = false;
        nav.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), corners);
        Assert.True(corners.Count > 2, "the cells the two walls share opened with only one gone");
        Assert.False(nav.Grid!.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.True(nav.Grid.IsWalkable(new Vector3(-7.5f, 0f, 0f)));

        b.Enabled = false;
        // The same list is passed again and must end with 2 entries, so CalculatePath replaces its
        // contents rather than adding to them.
        nav.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), corners);
        Assert.Equal(2, corners.Count);
    }

    [Theory]
    [InlineData(0f, 20, 0)]    // the same target every frame
    [InlineData(0.2f, 1, 0)]
    [InlineData(0.45f, 1, 0)]
    [InlineData(0.8f, 1, 1)]
    [InlineData(0.3f, 2, 1)]   // small steps add up past the threshold
    [InlineData(0.1f, 4, 0)]
    public void Small_goal_moves_slide_the_path_end_without_replanning(float step, int moves, int expectedPlans)
    {
        var world = Level();
        var agent = world.Agent(new Vector3(-10f, 0f, 0f));
        var goal = new Vector3(10f, 0f, 0f);
        agent.SetDestination(goal);
        world.Step(Dt);
        // Read after the first plan and one step, so that only plans caused by the goal moves are
        // counted.
        var before = world.Nav().PathsPlanned;
        for (var i = 0; i < moves; i++)
        {
            // Drift is measured from the planned goal, not from the previous call: two moves of
            // 0.3 add up to 0.6 and replan once, while four of 0.1 reach only 0.4 and do not. The
            // rows place the threshold between 0.45 and 0.6.
            goal += new Vector3(0f, 0f, step);
            agent.SetDestination(goal);
            world.Step(Dt);
            // Even without a replan the destination and last corner must follow the goal exactly,
            // otherwise the agent would stop at the old point.
            Assert.Equal(new Vector3(goal.X, Ground, goal.Z), agent.Destination);
            Assert.Equal(agent.Destination, agent.Corners[^1]);
        }
        Assert.Equal(expectedPlans, world.Nav().PathsPlanned - before);
        Assert.True(world.RunUntil(agent.Arrived));
        Assert.True(Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    /// <summary>A closed ring of four walls around (10, 10), 4 units of ground inside.</summary>
    static void Ring(World world)
    {
        // The walls overlap at the corners, leaving no gap. They stand 2 to 4 units from the
        // centre; with clearance, walkable ground ends at 1.5 inside and starts again at 4.5
        // outside.
        world.Obstacle(new Vector3(10f, 1f, 13f), new Vector3(8f, 2f, 2f));
        world.Obstacle(new Vector3(10f, 1f, 7f), new Vector3(8f, 2f, 2f));
        world.Obstacle(new Vector3(13f, 1f, 10f), new Vector3(2f, 2f, 8f));
        world.Obstacle(new Vector3(7f, 1f, 10f), new Vector3(2f, 2f, 8f));
    }

    [Theory]
    [InlineData(-5f, 10f, 10f, 10f, false)] // outside, goal in the enclosure: stop outside the ring
    [InlineData(10f, 10f, -5f, 10f, true)]  // inside, goal outside: stop inside
    public void Goal_in_another_region_ends_at_the_nearest_point_of_the_agents_region(float sx, float sz, float gx, float gz, bool startsInside)
    {
        var world = Level();
        Ring(world);
        var agent = world.Agent(new Vector3(sx, 0f, sz));
        var goal = new Vector3(gx, 0f, gz);
        // An unreachable goal is still accepted; the Partial status is what tells a caller that
        // the path ends short of it.
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.Equal(NavPathStatus.Partial, world.Nav().CalculatePath(agent.Transform.Position, goal, new List<Vector3>()));

        var d = agent.Destination;
        // The larger of the x and z offsets gives square rings of equal distance, matching the
        // enclosure's shape.
        var fromCenter = MathF.Max(MathF.Abs(d.X - 10f), MathF.Abs(d.Z - 10f));
        if (startsInside) Assert.InRange(fromCenter, 0f, 1.5f);
        else Assert.InRange(fromCenter, 4.5f, 5.5f);
        Assert.True(world.RunUntil(agent.Arrived));
        Assert.True(Flat(agent.Transform.Position, d) < 1e-3f);
        // A distance of 3 runs through the middle of the walls, so it separates the inside from
        // the outside cleanly.
        Assert.Equal(startsInside, MathF.Max(MathF.Abs(agent.Transform.Position.X - 10f), MathF.Abs(agent.Transform.Position.Z - 10f)) < 3f);
    }

    [Fact]
    public void Planning_beyond_the_frame_budget_waits_in_a_queue()
    {
        var world = Level();
        Ring(world);
        var nav = world.Nav();
        nav.PlanBudget = 1;
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 3; i++) agents.Add(world.Agent(new Vector3(-5f, 0f, -5f + i)));
        foreach (var a in agents) a.SetDestination(new Vector3(20f, 0f, 15f)); // behind the ring: needs a search

        // The first request uses up the budget of 1 at once and the other two wait. Each step then
        // plans one more, in the order the destinations were set.
        Assert.Equal(new[] { false, true, true }, agents.Select(a => a.PathPending));
        world.Step(Dt);
        Assert.Equal(new[] { false, false, true }, agents.Select(a => a.PathPending));
        world.Step(Dt);
        Assert.All(agents, a => Assert.False(a.PathPending));
        Assert.All(agents, a => Assert.True(a.HasPath));
    }
}
