/*
 * Checks the direct queries of NavigationSystem, without agents: the nearest walkable point, a
 * straight line over the ground and a full path. Most use a level with one box in the middle, and
 * no step is run, so the queries must already see the obstacles just added.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

public class NavigationQueryTests
{
    static NavigationSystem LevelWithBox()
    {
        var world = Level();
        // Blocks x and z from -2 to 2, or 2.5 with the agent radius.
        world.Obstacle(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        return world.Nav();
    }

    [Theory]
    [InlineData(5f, 0f, 5f, 2f, true, 5f, 5f)]      // walkable: the point itself at ground height
    [InlineData(1f, 1.5f, 0f, 2f, true, 2.5f, 0f)]  // in the box: its side plus the clearance
    [InlineData(1f, 1.5f, 0f, 1f, false, 0f, 0f)]   // ... but farther than allowed
    [InlineData(25f, 1.5f, 0f, 6f, true, 20f, 0f)]  // off the edge
    [InlineData(5f, 20f, 5f, 2f, false, 0f, 0f)]    // far above the ground
    public void SamplePosition_finds_the_nearest_walkable_point(float x, float y, float z, float max, bool found, float hx, float hz)
    {
        var nav = LevelWithBox();
        // The limit counts height too. From (1, 1.5, 0) the nearest side at 2.5 is 1.5 away, so a
        // limit of 2 finds it and 1 does not; a point 18.5 above the ground fails with a limit of
        // 2.
        Assert.Equal(found, nav.SamplePosition(new Vector3(x, y, z), max, out var hit));
        // A miss has no point to compare; the zeros in those rows are not expectations.
        if (!found) return;
        Assert.Equal(hx, hit.X, 1);
        Assert.Equal(hz, hit.Z, 1);
        Assert.Equal(Ground, hit.Y, 4);
    }

    [Fact]
    public void Raycast_stops_where_the_line_leaves_walkable_ground()
    {
        var nav = LevelWithBox();
        Assert.True(nav.Raycast(new Vector3(-10f, 0f, 0.2f), new Vector3(10f, 0f, 0.2f), out var hit));
        // The line is blocked near x = -2.5, and the range allows the hit to lie up to a cell
        // before it.
        Assert.InRange(hit.X, -3f, -2.4f);
        // False means nothing was in the way, and the hit is then the end of the line.
        Assert.False(nav.Raycast(new Vector3(-10f, 0f, 5f), new Vector3(10f, 0f, 5f), out hit));
        Assert.Equal(10f, hit.X, 3);
        Assert.True(nav.Raycast(new Vector3(-10f, 0f, 5f), new Vector3(30f, 0f, 5f), out hit));
        Assert.Equal(20f, hit.X, 1);
    }

    [Fact]
    public void A_diagonal_line_cannot_slip_between_two_blocked_cells()
    {
        var world = Level(agentRadius: 0f);
        // Two cell-sized boxes touching only at a corner, at (0, 0).
        world.Obstacle(new Vector3(-0.25f, 1f, 0.25f), new Vector3(0.5f, 2f, 0.5f));
        // With a radius of 0 just these two cells are blocked, and the line from (-2, -2) to (2,
        // 2) passes exactly through the corner they share.
        world.Obstacle(new Vector3(0.25f, 1f, -0.25f), new Vector3(0.5f, 2f, 0.5f));
        var nav = world.Nav();
        Assert.True(nav.Raycast(new Vector3(-2f, 0f, -2f), new Vector3(2f, 0f, 2f), out _));
        var corners = new List<Vector3>();
        nav.CalculatePath(new Vector3(-2f, 0f, -2f), new Vector3(2f, 0f, 2f), corners);
        Assert.True(corners.Count > 2);
    }

    [Fact]
    public void CalculatePath_from_far_off_the_ground_is_invalid()
    {
        var nav = LevelWithBox();
        // The list starts with an entry to prove that a failed query empties it instead of leaving
        // old corners behind.
        var corners = new List<Vector3> { Vector3.One };
        Assert.Equal(NavPathStatus.Invalid, nav.CalculatePath(new Vector3(80f, 0f, 0f), Vector3.Zero, corners));
        Assert.Empty(corners);
    }
}
