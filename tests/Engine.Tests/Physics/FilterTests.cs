/*
 * Checks the rules that keep overlapping colliders from being paired: ignored layer pairs, from
 * the project file or set by code, and single ignored collider pairs. Most tests start from
 * Overlapping, whose two shapes share a centre, so a missing event can only come from a filter.
 * They then change the rules between steps and read the zone's log, or ask the physics for the
 * rule directly.
 */
using System.Numerics;
using Engine.Content;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class FilterTests
{
    /// <summary>
    /// Spheres of radius 2 and 0.5 at the same point overlap for as long as both exist. Only the
    /// zone keeps a log, so events are seen from its side alone.
    /// </summary>
    static (World World, GameObject Zone, GameObject Unit) Overlapping(int zoneLayer, int unitLayer)
    {
        var world = PhysicsFixture.NewWorld();
        var zone = world.Sphere("zone", Vector3.Zero, 2f, trigger: true);
        zone.Layer = zoneLayer;
        var unit = world.Sphere("unit", Vector3.Zero, 0.5f);
        unit.Layer = unitLayer;
        unit.Kinematic();
        zone.Log();
        return (world, zone, unit);
    }

    [Fact]
    public void The_projects_ignored_layer_pairs_apply_in_both_directions()
    {
        var dir = Directory.CreateTempSubdirectory("physics-layers");
        try
        {
            // A layer's number is its place in the list, so Bullet is 1 and Unit is 2. The pair is
            // written as Unit, Bullet while the zone is on layer 1 and the unit on 2.
            File.WriteAllText(Path.Combine(dir.FullName, "project.json"),
                """{ "layers": ["Default", "Bullet", "Unit", "Ground"], "ignoredLayerPairs": [["Unit", "Bullet"]] }""");
            var (world, zone, _) = Overlapping(zoneLayer: 1, unitLayer: 2);
            // Assigned before the physics is fetched and stepped, so the project's layers are
            // there when the first pairs are formed.
            world.Content = new ContentLibrary(dir.FullName);
            var physics = world.Physics();
            world.Steps(1);

            Assert.Empty(zone.GetComponent<ContactLog>()!.log);
            Assert.True(physics.GetIgnoreLayerCollision(2, 1));
            // Layers that are not listed as a pair must still meet, including a layer with itself.
            Assert.False(physics.GetIgnoreLayerCollision(2, 3));
            Assert.False(physics.GetIgnoreLayerCollision(1, 1));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Ignoring_a_layer_pair_while_touching_ends_it_with_exit_and_restoring_enters_again()
    {
        var (world, zone, _) = Overlapping(zoneLayer: 4, unitLayer: 7);
        var physics = world.Physics();
        world.Steps(1);
        physics.IgnoreLayerCollision(7, 4);
        // Two steps, so that an Exit repeated on the second one would be noticed.
        world.Steps(2);
        // The numbers are swapped compared with the call above, so restoring must work in either
        // order.
        physics.IgnoreLayerCollision(4, 7, ignore: false);
        world.Steps(1);
        Assert.Equal(["Enter:unit", "Exit:unit", "Enter:unit"], zone.GetComponent<ContactLog>()!.log);
    }

    [Fact]
    public void Ignoring_one_collider_pair_leaves_other_pairs_and_copes_with_dead_colliders()
    {
        var (world, zone, unit) = Overlapping(0, 0);
        var other = world.Sphere("other", Vector3.Zero, 0.5f);
        other.Kinematic();
        var physics = world.Physics();
        var zoneCollider = zone.GetComponent<SphereCollider>()!;
        var unitCollider = unit.GetComponent<SphereCollider>()!;
        // Set before the first step, so the pair never begins and no Exit is due either.
        physics.IgnoreCollision(zoneCollider, unitCollider);
        world.Steps(1);
        Assert.Equal(["Enter:other"], zone.GetComponent<ContactLog>()!.log);
        Assert.True(physics.GetIgnoreCollision(unitCollider, zoneCollider));

        world.Destroy(unit);
        world.Steps(1);
        physics.IgnoreCollision(zoneCollider, unitCollider, ignore: false); // destroyed since: no harm
        physics.IgnoreCollision(zoneCollider, null);
        // Once the rule is lifted the query answers false, even though one collider is already
        // destroyed.
        Assert.False(physics.GetIgnoreCollision(zoneCollider, unitCollider));
    }

    /// <summary>
    /// The values lie just outside each end of the range, one as the first argument and one as the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Layer_numbers_outside_0_to_31_are_refused(int a, int b)
    {
        var physics = PhysicsFixture.NewWorld().Physics();
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.IgnoreLayerCollision(a, b));
    }
}
