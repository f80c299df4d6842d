/*
 * Walks NavMeshAgents over the flat 40-unit square that NavFixture.Level builds, checking arrival,
 * speed limits, binding to the ground, warping and separation. Each test makes its own world, so
 * no state passes between them. Agents bind when their object is activated, take a destination,
 * and then move only as Run or RunUntil steps the world. Arrived is the usual end condition: it
 * needs a path, no remaining distance and zero velocity, so an agent still rolling over its goal
 * doesn't count.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

/// <summary>
/// Ground tops out at 1.5 and spans -20 to 20 on x and z, so the plain positions below, given with
/// y = 0, lie under the surface and rely on binding to lift them.
/// </summary>
public class NavMeshAgentTests
{
    [Theory]
    [InlineData(true, true, 0f)]
    [InlineData(false, true, 0f)]   // arriving at full speed still lands on the point
    [InlineData(true, false, 0f)]
    [InlineData(true, true, 2f)]
    [InlineData(false, false, 2f)]
    public void Agent_walks_to_its_destination_at_ground_height(bool autoBraking, bool updateRotation, float stoppingDistance)
    {
        var world = Level();
        var start = new Vector3(-10f, 0f, -10f);
        var goal = new Vector3(8f, 7f, 12f); // y off the ground on purpose
        // The fixture runs this setup while the object is inactive, so the settings are in place
        // before the agent first binds.
        var agent = world.Agent(start, a =>
        {
            a.autoBraking = autoBraking;
            a.updateRotation = updateRotation;
            a.stoppingDistance = stoppingDistance;
        });
        // Checked before any step: activation alone has lifted the agent from y = 0 to the ground.
        Assert.Equal(Ground, agent.Transform.Position.Y, 4);

        Assert.True(agent.SetDestination(goal));
        // The path must be ready as soon as SetDestination returns; no step runs between the call
        // and these checks.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(goal.X, Ground, goal.Z), agent.Destination);
        var heights = new List<float>();
        // Heights are gathered after every frame, so a dip or hop on the way fails the test even
        // if the end point is right.
        Assert.True(world.RunUntil(agent.Arrived, eachFrame: () => heights.Add(agent.Transform.Position.Y)));

        var end = agent.Transform.Position;
        // With a stopping distance of 2 the agent may rest between 1.8 and 2.001 from the goal:
        // slightly inside the ring is allowed, short of it is not.
        if (stoppingDistance == 0f) Assert.True(Flat(end, goal) < 1e-3f, $"ended {Flat(end, goal)} from the goal");
        else Assert.InRange(Flat(end, goal), stoppingDistance - 0.2f, stoppingDistance + 1e-3f);
        Assert.All(heights, y => Assert.Equal(Ground, y, 4));
        // The goal's height is dropped because the walk is level: (18, 7, 22) becomes the
        // direction of (18, 0, 22). A dot product above 0.99 allows about 8 degrees of error.
        var travel = Vector3.Normalize((goal - start) with { Y = 0f });
        if (updateRotation) Assert.True(Vector3.Dot(agent.Transform.Forward, travel) > 0.99f, $"faces {agent.Transform.Forward}");
        else Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
    }

    [Fact]
    public void Speed_and_acceleration_bound_the_walk()
    {
        var world = Level();
        var agent = world.Agent(new Vector3(-15f, 0f, 0f), a => { a.speed = 4f; a.acceleration = 8f; });
        agent.SetDestination(new Vector3(15f, 0f, 0f));
        var last = agent.Transform.Position;
        var fastest = 0f;
        var seconds = 0f;
        // The result of RunUntil isn't checked here; a timeout would show up as about 30 seconds
        // and fail the range below.
        world.RunUntil(agent.Arrived, eachFrame: () =>
        {
            var p = agent.Transform.Position;
            // Speed is measured from the distance covered in a frame, not read from the agent, so
            // the limit is tested on real movement.
            fastest = MathF.Max(fastest, Flat(p, last) / Dt);
            last = p;
            seconds += Dt;
        });
        // The lower bound proves that the agent does reach its top speed; the upper one leaves
        // room only for rounding.
        Assert.InRange(fastest, 3.9f, 4.001f);
        // 30 units at 4/s, plus half a second each to speed up and to brake at 8/s².
        Assert.InRange(seconds, 7.8f, 8.2f);
    }

    [Fact]
    public void Stopped_agent_brakes_and_keeps_its_path()
    {
        var world = Level();
        var agent = world.Agent(new Vector3(-15f, 0f, 0f));
        agent.SetDestination(new Vector3(15f, 0f, 0f));
        world.Run(2f);
        agent.isStopped = true;
        // The first second is for braking. The position is taken after it, and must then stay
        // exactly equal for another second.
        world.Run(1f);
        var held = agent.Transform.Position;
        world.Run(1f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        agent.isStopped = false;
        // No new SetDestination: clearing isStopped has to resume the path that was kept.
        Assert.True(world.RunUntil(agent.Arrived));
        Assert.True(Flat(agent.Transform.Position, new Vector3(15f, 0f, 0f)) < 1e-3f);
    }

    [Theory]
    [InlineData(1.5f, 0f, 0f, 2.5f, 0f)]     // inside the box footprint: out through the nearest side
    [InlineData(21f, 3f, -4f, 19.99f, -4f)]  // just off the ground's edge (and above it)
    [InlineData(5f, 0f, 5f, 5f, 5f)]         // on walkable ground: stays put
    public void Enabling_binds_at_the_nearest_walkable_point(float x, float y, float z, float expectX, float expectZ)
    {
        var world = Level();
        // The box covers -2 to 2 on x and z. The agent radius of 0.5 widens what is blocked to
        // 2.5, which is why the first row expects x = 2.5. The ground's outer edge has no such
        // inset, so the second row expects almost 20.
        world.Obstacle(new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 4f));
        var agent = world.Agent(new Vector3(-10f, 0f, -10f));
        world.Run(0.1f);

        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        agent.Transform.Position = new Vector3(x, y, z); // teleported while inert, as a squad leader is
        // Steps must leave a disabled agent where it was put, even inside the box or off the
        // ground.
        world.Run(0.1f);
        Assert.Equal(new Vector3(x, y, z), agent.Transform.Position);
        agent.Enabled = true;

        Assert.True(agent.IsOnNavMesh);
        var p = agent.Transform.Position;
        Assert.Equal(expectX, p.X, 1);
        Assert.Equal(expectZ, p.Z, 1);
        Assert.Equal(Ground, p.Y, 4);
        // Being placed on the ground isn't enough: the agent must also be able to plan and walk
        // from there.
        Assert.True(agent.SetDestination(new Vector3(-10f, 0f, 10f)));
        Assert.True(world.RunUntil(agent.Arrived));
    }

    [Fact]
    public void Agent_far_from_walkable_ground_stays_inert_until_warped()
    {
        var world = Level();
        // The ground ends at x = 20, so this is 40 units off. That is too far to bind, unlike the
        // point one unit off in the test above.
        var agent = world.Agent(new Vector3(60f, 0f, 0f));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        world.Run(0.5f);
        Assert.Equal(new Vector3(60f, 0f, 0f), agent.Transform.Position);
        Assert.False(agent.HasPath);

        // Still 30 units from the edge, so the warp is refused; the next one lands on open ground
        // and brings the agent to life.
        Assert.False(agent.Warp(new Vector3(50f, 0f, 0f)));
        Assert.True(agent.Warp(new Vector3(3f, 0f, 3f)));
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(3f, Ground, 3f), agent.Transform.Position);
        Assert.True(agent.SetDestination(Vector3.Zero));
        Assert.True(world.RunUntil(agent.Arrived));
    }

    [Fact]
    public void Warp_keeps_the_destination_and_replans_from_the_new_place()
    {
        var world = Level();
        var agent = world.Agent(new Vector3(-10f, 0f, 0f));
        var goal = new Vector3(10f, 0f, 0f);
        agent.SetDestination(goal);
        world.Run(1f);
        Assert.True(agent.Warp(new Vector3(0f, 0f, 12f)));
        // The first corner is read with no step in between, so the path must already start at the
        // new place when Warp returns.
        Assert.Equal(new Vector3(0f, Ground, 12f), agent.Corners[0]);
        Assert.True(world.RunUntil(agent.Arrived));
        Assert.True(Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    [Fact]
    public void Disabled_agent_forgets_its_path_and_is_not_avoided()
    {
        var world = Level();
        // Parked exactly on the walker's goal: if a disabled agent were still avoided, the walker
        // couldn't end within 0.001 of it.
        var parked = world.Agent(new Vector3(0f, 0f, 0f));
        var walker = world.Agent(new Vector3(0f, 0f, -6f));
        parked.Enabled = false;
        walker.SetDestination(new Vector3(0f, 0f, 0f));
        Assert.True(world.RunUntil(walker.Arrived));
        Assert.True(Flat(walker.Transform.Position, Vector3.Zero) < 1e-3f);
        Assert.Equal(new Vector3(0f, Ground, 0f), parked.Transform.Position);

        walker.Enabled = false;
        Assert.False(walker.HasPath);
        // Enabling again binds the agent but must not bring back the path that disabling dropped.
        walker.Enabled = true;
        Assert.False(walker.HasPath);
    }

    [Theory]
    [InlineData(NavAvoidance.High)]
    [InlineData(NavAvoidance.None)]
    public void Separation_keeps_two_agents_with_the_same_goal_apart(NavAvoidance avoidance)
    {
        var world = Level();
        var goal = new Vector3(0f, 0f, 10f);
        // The agents start 2 apart and share one goal, so only separation can stop them from
        // meeting. With avoidance off they are expected to end on the same point.
        var a = world.Agent(new Vector3(-1f, 0f, -10f), x => x.obstacleAvoidance = avoidance);
        var b = world.Agent(new Vector3(1f, 0f, -10f), x => x.obstacleAvoidance = avoidance);
        a.SetDestination(goal);
        b.SetDestination(goal);
        // A fixed run rather than RunUntil, since agents that hold each other off the goal need
        // not both arrive.
        world.Run(12f);

        var gap = Flat(a.Transform.Position, b.Transform.Position);
        if (avoidance == NavAvoidance.High)
        {
            Assert.True(gap >= 0.95f, $"gap {gap}");
            Assert.True(Flat(a.Transform.Position, goal) < 1.5f && Flat(b.Transform.Position, goal) < 1.5f);
        }
        else Assert.True(gap < 1e-3f, $"gap {gap}");
    }

    [Fact]
    public void A_crowd_sent_to_one_point_spreads_around_it()
    {
        var world = Level();
        var goal = new Vector3(0f, 0f, 8f);
        var crowd = new List<NavMeshAgent>();
        // Two rows of eight, 1.5 apart: i = 9 gives x = -4.5 and z = -11.5.
        for (var i = 0; i < 16; i++) crowd.Add(world.Agent(new Vector3(-6f + (i % 8) * 1.5f, 0f, -10f - (i / 8) * 1.5f)));
        foreach (var a in crowd) a.SetDestination(goal);
        world.Run(15f);

        // The smallest gap over all pairs is kept. The two limits pull against each other: agents
        // may not overlap much, yet none may be pushed 4 or more from the goal.
        var closest = float.MaxValue;
        for (var i = 0; i < crowd.Count; i++)
            for (var j = i + 1; j < crowd.Count; j++)
                closest = MathF.Min(closest, Flat(crowd[i].Transform.Position, crowd[j].Transform.Position));
        Assert.True(closest > 0.8f, $"two agents {closest} apart");
        Assert.All(crowd, a => Assert.True(Flat(a.Transform.Position, goal) < 4f, $"{a.Transform.Position} strayed"));
    }
}
