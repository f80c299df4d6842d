using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Fast swept trigger bullets (300 units a second, six units a step) through a crowd of walking unit
/// capsules, the physics bench's scene without its rule that a bullet starts over at its first hit: every
/// unit a bullet's path crosses in a step must be reported exactly once, as an Enter in that step, the
/// same set an exact test of each path against every unit finds. So the bench's count, lower than one
/// that lets bullets fly on, is its one-hit-per-crossing rule (the units behind a bullet's first hit are
/// never reached, more of them the denser the crowd), not hits the sweep misses.
/// </summary>
public class BulletHitCrossCheckTests
{
    const float Half = 40f, UnitRadius = 0.4f, BulletRadius = 0.1f, Speed = 300f;
    // Paths this close to grazing a unit are left to either answer: no exact test agrees to the last bit.
    const float Grazing = 1e-3f;

    sealed class Bullet : Component, ITriggerListener
    {
        public readonly List<Collider> entered = new();
        public void OnTriggerEnter(Collider other) => entered.Add(other);
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) { }
    }

    [Theory]
    [InlineData(1, 150)]
    [InlineData(2, 600)] // four times the crowd
    public void Every_unit_a_bullet_path_crosses_is_hit_once_in_that_step(int seed, int unitCount)
    {
        var rng = new Random(seed);
        var world = PhysicsFixture.NewWorld();
        world.Physics().IgnoreLayerCollision(1, 1);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var units = new (Transform T, CapsuleCollider C, Vector3 V)[unitCount];
        for (var i = 0; i < unitCount; i++)
        {
            var go = world.CreateObject("unit");
            go.Layer = 2;
            go.Transform.Position = new Vector3(R(-Half, Half), 1f, R(-Half, Half));
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = UnitRadius;
            capsule.height = 1.8f;
            go.AddComponent<Rigidbody>().isKinematic = true;
            var heading = R(0f, MathF.Tau);
            units[i] = (go.Transform, capsule, new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * 5f);
        }
        var bullets = new (Transform T, Rigidbody Body, Bullet B, float V)[80];
        for (var i = 0; i < bullets.Length; i++)
        {
            var go = world.CreateObject("bullet");
            go.Layer = 1;
            go.Transform.Position = new Vector3(R(-Half, Half), R(0.6f, 1.4f), R(-Half, Half));
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = BulletRadius;
            sphere.isTrigger = true;
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            bullets[i] = (go.Transform, body, go.AddComponent<Bullet>(), i % 2 == 0 ? Speed : -Speed);
        }
        world.Step(PhysicsFixture.Dt);
        foreach (var b in bullets) b.B.entered.Clear();

        var checkedHits = 0;
        for (var step = 0; step < 200; step++)
        {
            var from = new Vector3[bullets.Length];
            var wrapped = new bool[bullets.Length];
            var unitFrom = new Vector3[units.Length];
            for (var i = 0; i < units.Length; i++)
            {
                unitFrom[i] = units[i].T.Position;
                var p = units[i].T.Position + units[i].V * PhysicsFixture.Dt;
                if (MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half) units[i].V = -units[i].V;
                else units[i].T.Position = p;
            }
            for (var i = 0; i < bullets.Length; i++)
            {
                from[i] = bullets[i].T.Position;
                var p = from[i] + new Vector3(bullets[i].V * PhysicsFixture.Dt, 0f, 0f);
                // Off the field the bullet jumps back unswept; that step's path is no path.
                wrapped[i] = MathF.Abs(p.X) > Half;
                if (wrapped[i]) bullets[i].Body.Teleport(new Vector3(-MathF.Sign(bullets[i].V) * Half, p.Y, p.Z));
                else bullets[i].T.Position = p;
            }
            world.Step(PhysicsFixture.Dt);

            for (var i = 0; i < bullets.Length; i++)
            {
                var reported = bullets[i].B.entered;
                if (wrapped[i]) { reported.Clear(); continue; }
                var to = bullets[i].T.Position;
                for (var u = 0; u < units.Length; u++)
                {
                    var (t, c, _) = units[u];
                    // Both move: the bullet's path as seen from the unit, from where each began to where each ended.
                    var reach = UnitRadius + BulletRadius;
                    var along = Distance2D(Vector3.Zero, from[i] - unitFrom[u], to - t.Position);
                    var atStart = Distance2D(Vector3.Zero, from[i] - unitFrom[u], from[i] - unitFrom[u]);
                    var hit = reported.Contains(c);
                    // Touching when the step began means the meeting was last step's: no new Enter.
                    if (atStart <= reach + Grazing) continue;
                    if (along < reach - Grazing)
                    {
                        Assert.True(hit, $"step {step}: the bullet's path passes {along:0.000} from a unit's axis (reach {reach}) and no hit was reported");
                        checkedHits++;
                    }
                    else if (along > reach + Grazing) Assert.False(hit, $"step {step}: a hit reported on a unit {along:0.000} from the path");
                }
                Assert.Equal(reported.Count, reported.Distinct().Count());
                reported.Clear();
            }
        }
        Assert.True(checkedHits > 100, $"only {checkedHits} hits checked");
    }

    /// <summary>Distance in the ground plane from a unit's axis to the bullet's relative path (the bullets fly level, inside the axis's height).</summary>
    static float Distance2D(Vector3 unit, Vector3 a, Vector3 b)
    {
        var p = new Vector2(unit.X, unit.Z);
        var s = new Vector2(a.X, a.Z);
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var len2 = d.LengthSquared();
        var k = len2 > 0f ? Math.Clamp(Vector2.Dot(p - s, d) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, s + d * k);
    }
}
