/*
 * Checks that physics components authored as JSON come out of loading with their fields, layers
 * and ignored layer pairs applied, and that a bad value is reported. Each test fills a
 * ContentFolder, loads a world from it and inspects the result.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Content;

namespace Engine.Tests.Physics;

public class PhysicsContentTests
{
    [Fact]
    public void Colliders_and_bodies_load_from_content_and_the_projects_layer_pairs_apply()
    {
        using var folder = new ContentFolder();
        // All three objects sit at the origin and overlap, so without the ignored pair the unit
        // would also enter the range.
        folder.Write("project", """{ "layers": ["Default", "Unit", "Range"], "ignoredLayerPairs": [["Range", "Unit"]] }""");
        var world = folder.Load("""
            { "objects": [
              { "id": "range", "layer": "Range", "components": [ { "type": "SphereCollider", "radius": 3, "isTrigger": true } ] },
              { "id": "zone", "components": [ { "type": "BoxCollider", "size": [4, 4, 4], "center": [0, 1, 0], "isTrigger": true } ] },
              { "id": "unit", "layer": "Unit", "components": [
                { "type": "CapsuleCollider", "radius": 0.4, "height": 3, "direction": "X" },
                { "type": "Rigidbody", "isKinematic": true, "useGravity": false } ] } ] }
            """);
        var unit = world.FindObjectOfType<CapsuleCollider>()!.GameObject;
        // Attached before the first step, so that no Enter is missed.
        var log = unit.Log();
        world.Steps(1);

        Assert.Equal(["Enter:zone"], log.log);
        var bounds = unit.GetComponent<CapsuleCollider>()!.Bounds;
        // Lying along X, a height of 3 gives a half-length of 1.5; the radius of 0.4 gives the
        // other two.
        PhysicsFixture.Near(new Vector3(1.5f, 0.4f, 0.4f), bounds.Extents);
        Assert.True(unit.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void A_collider_authored_with_a_bad_size_is_reported_by_object_and_field()
    {
        using var folder = new ContentFolder();
        var errors = new List<string>();
        // The sink is static, so it is put back in the finally block even if loading throws.
        var sink = Engine.Log.Sink;
        Engine.Log.Sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        try
        {
            folder.Load("""{ "objects": [ { "id": "tower", "components": [ { "type": "SphereCollider", "radius": -2 } ] } ] }""");
        }
        finally
        {
            Engine.Log.Sink = sink;
        }
        var error = Assert.Single(errors);
        Assert.Contains("SphereCollider on 'tower'", error);
        Assert.Contains("radius must be positive", error);
    }
}
