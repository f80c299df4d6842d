/*
 * Compares the engine's capsule-box contact and sphere cast with slow numeric references over 300
 * random poses each. Both references rest on DistanceToBox, sampled along the capsule's axis or
 * along the cast path. Poses too close to touching are skipped because sampling error could decide
 * them, and a final count makes sure enough cases were really tested. Fixed seeds make a failing
 * case number repeatable, and adding or reordering random draws changes the poses that follow.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The closed-form shape tests checked against brute-force references on seeded random poses.</summary>
public class ShapeTests
{
    static Quaternion RandomRotation(Random rng) =>
        MathEx.Euler((float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f);

    /// <summary>
    /// Each component lies between -scale and scale, so the vector fills a cube and can be longer
    /// than scale.
    /// </summary>
    static Vector3 RandomVector(Random rng, float scale) =>
        new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1) * scale;

    /// <summary>
    /// Turns the point into the box's own frame with the conjugate, which inverts a unit rotation,
    /// then measures to the clamped point. With half size 1 and a local point (3, 0, 0) the result
    /// is 2. A point inside clamps to itself and gives 0, so depth inside the box cannot be read
    /// from this.
    /// </summary>
    static float DistanceToBox(Vector3 p, Vector3 center, Quaternion rotation, Vector3 half)
    {
        var local = Vector3.Transform(p - center, Quaternion.Conjugate(rotation));
        return Vector3.Distance(local, Vector3.Clamp(local, -half, half));
    }

    [Fact]
    public void Capsule_against_a_rotated_box_matches_a_sampled_distance()
    {
        var rng = new Random(11);
        var checkedCases = 0;
        for (var i = 0; i < 300; i++)
        {
            var half = new Vector3(0.3f + (float)rng.NextDouble() * 2, 0.3f + (float)rng.NextDouble() * 2, 0.3f + (float)rng.NextDouble() * 2);
            var boxRotation = RandomRotation(rng);
            var center = RandomVector(rng, 3f);
            var capsuleRotation = RandomRotation(rng);
            var radius = 0.2f + (float)rng.NextDouble() * 0.6f;
            // Height is at least twice the radius, which keeps the axis half-length below from
            // going negative.
            var height = 2 * radius + (float)rng.NextDouble() * 3f;

            var axis = Vector3.Transform(Vector3.UnitY, capsuleRotation) * (height / 2 - radius);
            // The 401 samples run from one cap centre to the other. The axis is at most 3 long, so
            // samples are at most 0.0075 apart and the error stays well under the 0.02 band
            // skipped below.
            var reference = float.PositiveInfinity;
            for (var k = 0; k <= 400; k++)
                reference = MathF.Min(reference, DistanceToBox(center - axis + axis * (2f * k / 400), Vector3.Zero, boxRotation, half));
            if (MathF.Abs(reference - radius) < 0.02f) continue; // grazing: either answer is right

            var world = PhysicsFixture.NewWorld();
            world.Box("box", Vector3.Zero, half * 2, rotation: boxRotation);
            var capsule = world.Capsule("capsule", center, radius, height);
            capsule.Transform.Rotation = capsuleRotation;
            // The box is static, so the capsule gets a body to make the pair report a contact.
            capsule.Kinematic();
            var log = capsule.Log();
            world.Steps(1);

            var overlapping = reference < radius;
            Assert.True(overlapping == (log.collisions.Count == 1), $"case {i}: reference distance {reference}, radius {radius}, reported {log.collisions.Count}");
            // Above 0.02 the axis lies outside the box, so distance minus radius is the true
            // separation: 0.3 - 0.5 = -0.2. Once the axis pierces the box the reference is 0 and
            // says nothing about depth, so just the sign is checked.
            if (overlapping && reference > 0.02f)
            {
                var contact = log.collisions[0].Contact;
                Assert.Equal(reference - radius, contact.Separation, 0.01f);
                // Moving the capsule out along the normal by the depth separates the shapes.
                var moved = center + contact.Normal * (-contact.Separation + 0.01f);
                var after = float.PositiveInfinity;
                for (var k = 0; k <= 400; k++)
                    after = MathF.Min(after, DistanceToBox(moved - axis + axis * (2f * k / 400), Vector3.Zero, boxRotation, half));
                Assert.True(after >= radius, $"case {i}: still overlapping after the push ({after} < {radius})");
            }
            else if (overlapping) Assert.True(log.collisions[0].Contact.Separation < 0f, $"case {i}: deep overlap reported as separated");
            checkedCases++;
        }
        // Guards against the test passing because nearly every pose was skipped as grazing.
        Assert.True(checkedCases > 250, $"only {checkedCases} cases were decisive");
    }

    [Fact]
    public void SphereCast_against_a_rotated_box_matches_a_marched_reference()
    {
        var rng = new Random(5);
        var hits = 0;
        for (var i = 0; i < 300; i++)
        {
            var half = new Vector3(0.3f + (float)rng.NextDouble() * 2, 0.3f + (float)rng.NextDouble() * 2, 0.3f + (float)rng.NextDouble() * 2);
            var rotation = RandomRotation(rng);
            var radius = 0.05f + (float)rng.NextDouble() * 0.8f;
            // The start is 8 from the box centre, beyond the farthest corner at about 4 plus the
            // largest radius of 0.85. The first sample is therefore clear of the box, and k - 1 is
            // a valid earlier sample when the first touch is found.
            var origin = Vector3.Normalize(RandomVector(rng, 1f)) * 8f;
            var aim = RandomVector(rng, 3f);
            var dir = Vector3.Normalize(aim - origin);
            const float length = 16f;

            // March in small steps to the first touch, then bisect.
            float? reference = null;
            var minGap = float.PositiveInfinity;
            const int steps = 4000;
            for (var k = 0; k <= steps; k++)
            {
                var t = length * k / steps;
                var gap = DistanceToBox(origin + dir * t, Vector3.Zero, rotation, half) - radius;
                minGap = MathF.Min(minGap, gap);
                // The march goes on after the first touch so that minGap covers the whole path,
                // while the reference keeps the first touch.
                if (gap > 0f || reference != null) continue;
                // The previous sample was clear and this one touches, so the contact lies within
                // one 0.004 step; lo stays on the clear side and hi on the touching side.
                float lo = length * (k - 1) / steps, hi = t;
                for (var b = 0; b < 30; b++)
                {
                    var mid = (lo + hi) / 2;
                    if (DistanceToBox(origin + dir * mid, Vector3.Zero, rotation, half) - radius > 0f) lo = mid; else hi = mid;
                }
                reference = hi;
            }
            // A centre inside the box gives a gap of minus the radius, at least 0.05 in size, so
            // solid hits are not mistaken for grazing ones.
            if (MathF.Abs(minGap) < 0.01f) continue; // grazing

            var world = PhysicsFixture.NewWorld();
            world.Box("box", Vector3.Zero, half * 2, rotation: rotation);
            // The world has not been stepped, so the cast also relies on queries seeing new
            // colliders.
            var found = world.Physics().SphereCast(origin, radius, dir, length, out var hit);
            Assert.True(found == (reference != null), $"case {i}: reference {reference}, cast {found}");
            if (reference is not { } expected) continue;
            hits++;
            Assert.Equal(expected, hit.Distance, 0.005f);
            Assert.True(DistanceToBox(hit.Point, Vector3.Zero, rotation, half) < 0.01f, $"case {i}: hit point {hit.Point} is off the box");
            Assert.True(Vector3.Dot(hit.Normal, dir) < 0f, $"case {i}: normal {hit.Normal} does not face the cast");
        }
        Assert.True(hits > 100, $"only {hits} hits");
    }
}
