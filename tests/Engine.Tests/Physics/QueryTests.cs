/*
 * Checks overlap, ray and sphere-cast queries against shapes whose surfaces can be worked out by
 * hand. Most tests build the same row along +x, step the world, then query it through
 * world.Physics() with layer masks and trigger options. Others cover colliders added or disabled
 * since the last step, distant targets, and allocation. Moving or resizing a shape in Row changes
 * the expected distances throughout.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>A row of shapes along +x on the listed layers; triggers are marked.</summary>
    static World Row()
    {
        // Extents along x are box 2.5 to 3.5, sphere 5.5 to 6.5, capsule 8.5 to 9.5, range 11 to
        // 13 and unit 14.5 to 15.5. The expected distances below come from these.
        var world = PhysicsFixture.NewWorld();
        world.Box("box", new Vector3(3, 0, 0), Vector3.One).Layer = 1;
        world.Sphere("sphere", new Vector3(6, 0, 0), 0.5f).Layer = 2;
        world.Capsule("capsule", new Vector3(9, 0, 0), 0.5f, 4f, CapsuleDirection.Z).Layer = 1;
        world.Sphere("range", new Vector3(12, 0, 0), 1f, trigger: true).Layer = 3;
        var unit = world.Capsule("unit", new Vector3(15, 0, 0), 0.5f, 2f);
        unit.Layer = 2;
        unit.Kinematic();
        return world;
    }

    /// <summary>
    /// Sorting removes any dependence on the order in which the query finds colliders, so expected
    /// arrays must be alphabetical. Take cuts off the unused tail of a buffer and accepts a count
    /// larger than the array.
    /// </summary>
    static string[] Names(Collider[] colliders, int count) => colliders.Take(count).Select(c => c.GameObject.Name).Order().ToArray();

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, QueryTriggers.Collide, new[] { "box", "capsule", "range", "sphere", "unit" })]
    [InlineData(new[] { 1 }, QueryTriggers.Collide, new[] { "box", "capsule" })]
    [InlineData(new[] { 2, 3 }, QueryTriggers.Collide, new[] { "range", "sphere", "unit" })]
    [InlineData(new[] { 2, 3 }, QueryTriggers.Ignore, new[] { "sphere", "unit" })]
    public void OverlapSphere_fills_a_buffer_with_the_masks_colliders(int[] layers, QueryTriggers triggers, string[] expected)
    {
        var world = Row();
        world.Steps(1);
        var buffer = new Collider[10];
        // The sphere spans x = 2.8 to 15.2, so it reaches all five shapes, and what is missing
        // from a result was removed by the mask or the trigger option.
        var count = world.Physics().OverlapSphereNonAlloc(new Vector3(9, 0, 0), 6.2f, buffer, LayerMask.Of(layers), triggers);
        Assert.Equal(expected, Names(buffer, count));
    }

    [Fact]
    public void OverlapSphere_is_exact_at_the_edges_and_stops_when_the_buffer_is_full()
    {
        var world = Row();
        world.Steps(1);
        // Each pair of queries brackets a surface closely: 1.5 + 1.01 = 2.51 passes the face at
        // 2.5 and 1.5 + 0.99 = 2.49 does not. At the tip, 2.4 - 0.45 = 1.95 reaches inside z = 2
        // while 2.7 - 0.6 = 2.1 stays out.
        var physics = world.Physics();
        // The box face is at x = 2.5; the capsule lies along z, its side at x = 8.5.
        Assert.Equal(["box"], Names(physics.OverlapSphere(new Vector3(1.5f, 0, 0), 1.01f), 5));
        Assert.Empty(physics.OverlapSphere(new Vector3(1.5f, 0, 0), 0.99f));
        Assert.Empty(physics.OverlapSphere(new Vector3(9, 0, 2.7f), 0.6f)); // the capsule's tip is at z = 2
        Assert.Equal(["capsule"], Names(physics.OverlapSphere(new Vector3(9, 0, 2.4f), 0.45f), 5));
        // More than two colliders lie within 100 units, so the returned count is the number
        // written to the buffer, not the number overlapping.
        var small = new Collider[2];
        Assert.Equal(2, physics.OverlapSphereNonAlloc(new Vector3(9, 0, 0), 100f, small));
    }

    [Fact]
    public void OverlapSphere_sees_a_collider_made_since_the_last_step_and_drops_a_disabled_one_at_once()
    {
        var world = Row();
        world.Steps(1);
        var physics = world.Physics();
        // No step runs between creating the sphere and querying it, nor between disabling it and
        // the second query, so both changes must be visible to queries straight away.
        var late = world.Sphere("late", new Vector3(0, 0, 40), 1f);
        Assert.Equal(["late"], Names(physics.OverlapSphere(new Vector3(0, 0, 40), 0.5f), 5));
        late.SetActive(false);
        Assert.Empty(physics.OverlapSphere(new Vector3(0, 0, 40), 0.5f));
    }

    [Theory]
    [InlineData(0f, 0f, 2.5f, "box")]       // the box face at x = 2.5
    [InlineData(4f, 0f, 1.5f, "sphere")]    // from between box and sphere
    [InlineData(0f, 0.7f, 8.5f, "capsule")] // beside box and sphere, onto the capsule's side
    [InlineData(12.5f, 0f, 2f, "unit")]     // starts inside the range trigger, which is not hit
    public void Raycast_reports_the_nearest_hit_and_its_distance(float x, float z, float distance, string name)
    {
        var world = Row();
        world.Steps(1);
        var origin = new Vector3(x, 0, z);
        // The direction has length 2 on purpose: the distance must still come back in world units,
        // not in multiples of the vector. At z = 0.7 the ray clears the box and sphere, which
        // reach 0.5, and meets the capsule's straight side, which runs to z = 1.5.
        Assert.True(world.Physics().Raycast(origin, new Vector3(2, 0, 0), 100f, out var hit));
        Assert.Equal(name, hit.Collider.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 0.001f);
        PhysicsFixture.Near(origin + new Vector3(distance, 0, 0), hit.Point);
        PhysicsFixture.Near(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void Raycast_skips_masked_layers_triggers_on_request_and_colliders_it_starts_in()
    {
        var world = Row();
        world.Steps(1);
        var physics = world.Physics();
        var right = new Vector3(1, 0, 0);
        // The box on layer 1 is nearer, but the mask leaves it out.
        Assert.True(physics.Raycast(Vector3.Zero, right, 100f, out var hit, LayerMask.Of(2, 3)));
        Assert.Equal("sphere", hit.Collider.GameObject.Name);
        Assert.True(physics.Raycast(new Vector3(10, 0, 0), right, 100f, out hit, LayerMask.Everything, QueryTriggers.Ignore));
        Assert.Equal("unit", hit.Collider.GameObject.Name);
        // For a collider with a body, the hit's Transform is that of the body.
        Assert.Same(hit.Collider.AttachedRigidbody!.Transform, hit.Transform);
        Assert.True(physics.Raycast(new Vector3(3, 0, 0), right, 100f, out hit)); // starts inside the box
        Assert.Equal("sphere", hit.Collider.GameObject.Name);
        // The nearest face is at 2.5, just past the 2.4 limit. A zero direction gives no hit
        // instead of throwing.
        Assert.False(physics.Raycast(Vector3.Zero, right, 2.4f, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, 100f, out _));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(90f)]
    [InlineData(213f)]
    public void Raycast_walks_the_grid_to_a_far_rotated_target_in_any_direction(float heading)
    {
        var world = PhysicsFixture.NewWorld();
        var dir = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, heading, 0));
        var target = dir * 140f;
        // Turning the box to face along dir makes its near side perpendicular to the ray, so the
        // distance is 140 - 1 = 139 and the normal is exactly -dir at each heading.
        world.Box("target", target, new Vector3(2, 2, 2), rotation: MathEx.LookRotation(dir)).Layer = 0;
        world.Box("ground", new Vector3(0, -5, 0), new Vector3(400, 1, 400)); // oversize for the grid
        world.Steps(1);
        // At y = 0.5 the ray passes inside the target's height of -1 to 1 and stays above the
        // ground, whose top is at -4.5. The maximum distance is infinite, so the search has to end
        // by finding the target.
        Assert.True(world.Physics().Raycast(new Vector3(0, 0.5f, 0), dir, float.PositiveInfinity, out var hit));
        Assert.Equal("target", hit.Collider.GameObject.Name);
        Assert.Equal(139f, hit.Distance, 0.01f);
        Assert.Equal(-dir.X, hit.Normal.X, 0.001f);
        Assert.Equal(-dir.Z, hit.Normal.Z, 0.001f);
        // Straight down from y = 10 to the ground's top at -4.5 is 14.5.
        Assert.True(world.Physics().Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, float.PositiveInfinity, out hit));
        Assert.Equal("ground", hit.Collider.GameObject.Name);
        Assert.Equal(14.5f, hit.Distance, 0.001f);
    }

    [Fact]
    public void SphereCast_finds_what_a_ray_through_its_centre_would_miss()
    {
        var world = Row();
        world.Steps(1);
        var physics = world.Physics();
        var origin = new Vector3(0, 0.9f, 0);
        // The ray runs 0.4 above the box's top at y = 0.5, a gap smaller than the cast radius of
        // 0.5.
        Assert.False(physics.Raycast(origin, Vector3.UnitX, 5f, out _));
        Assert.True(physics.SphereCast(origin, 0.5f, Vector3.UnitX, 5f, out var hit));
        Assert.Equal("box", hit.Collider.GameObject.Name);
        // The sphere's underside touches the box's top edge at x = 2.5.
        var expected = 2.5f - MathF.Sqrt(0.5f * 0.5f - 0.4f * 0.4f);
        // With a 0.4 drop to the edge, the centre is sqrt(0.25 - 0.16) = 0.3 short of x = 2.5 at
        // first touch, so the distance is 2.2.
        Assert.Equal(expected, hit.Distance, 0.01f);
    }

    [Fact]
    public void Queries_do_not_allocate_in_steady_state()
    {
        var world = Row();
        world.Steps(2);
        var physics = world.Physics();
        var buffer = new Collider[8];
        // The warm-up rounds take one-off allocations out of the measured loop, which has to
        // repeat the same three calls to be comparable.
        for (var i = 0; i < 10; i++)
        {
            physics.OverlapSphereNonAlloc(new Vector3(9, 0, 0), 6f, buffer);
            physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out _);
            physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitX, 100f, out _);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            physics.OverlapSphereNonAlloc(new Vector3(9, 0, 0), 6f, buffer);
            physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out _);
            physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitX, 100f, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
