/*
 * Builds a battlefield from fixed seeds, runs 300 untimed steps, then times 2000 steps and two
 * batches of queries, handing each figure to the report callback. Every step has two halves: Move
 * writes the new unit and bullet positions, then world.Step lets the physics react to them.
 * Trigger callbacks only add to counters on Range and Bullet, and the two StageTimer callbacks
 * leave their ticks in captured variables that the timed loop copies into samples. The counters
 * double as a check on behaviour, so the scene has to come out the same on each run.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// One physics step of a busy battlefield: 50 static buildings and walls, 300 kinematic unit capsules
/// walking, 300 swept kinematic trigger bullets at 300 units/s that respawn when they hit something,
/// and 40 tower-range triggers counting the units inside them every step. Then sphere queries of
/// radius 10 and long rays into the same scene.
/// </summary>
public static class PhysicsBench
{
    const int BulletLayer = 1, RangeLayer = 2, UnitLayer = 3;
    /// <summary>
    /// Half the side of the square field: positions are drawn between -100 and 100 on X and Z, and
    /// Move turns units or respawns bullets beyond that.
    /// </summary>
    const float Half = 100f;
    /// <summary>
    /// Move and world.Step must use the same step. At 0.02 s a bullet covers 300 * 0.02 = 6 units,
    /// far more than the 0.5 thickness of a wall, while a unit covers 0.1.
    /// </summary>
    const float Dt = 0.02f;

    sealed class Range : Component, ITriggerListener
    {
        /// <summary>
        /// A running sum of stay calls, never reset, so one unit that remains inside for 100 steps
        /// adds 100.
        /// </summary>
        public int inside;
        public void OnTriggerEnter(Collider other) { }
        public void OnTriggerStay(Collider other) => inside++;
        public void OnTriggerExit(Collider other) { }
    }

    sealed class Bullet : Component, ITriggerListener
    {
        /// <summary>
        /// Units per second. Move applies it to the transform; the rigidbody is not given it.
        /// </summary>
        public Vector3 velocity;
        public Rigidbody body = null!;
        public int hits;

        public void OnTriggerEnter(Collider other)
        {
            hits++;
            Respawn();
        }

        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) { }

        /// <summary>
        /// Puts the bullet on the edge it flies away from, keeping its height and Z: with velocity
        /// X = 300 the sign is 1, so it restarts at X = -100. Called on a hit and, from Move, on
        /// leaving the field.
        /// </summary>
        public void Respawn()
        {
            var p = Transform.Position;
            body.Teleport(new Vector3(-MathF.Sign(velocity.X) * Half, p.Y, p.Z));
        }
    }

    public static void Run(Action<string, double, string> report)
    {
        var world = new World(seed: 7);
        var physics = world.Physics();
        // OnTriggerEnter does not look at what was touched, so without these two exclusions
        // bullets would also count hits and respawn on each other and on the tower ranges.
        physics.IgnoreLayerCollision(BulletLayer, BulletLayer);
        physics.IgnoreLayerCollision(BulletLayer, RangeLayer);
        // All placement draws come from this one seeded generator in a fixed order. An extra draw
        // anywhere shifts everything placed after it and changes the hit and stay totals.
        var rng = new Random(7);
        float Coord() => (float)(rng.NextDouble() * 2 - 1) * Half;

        for (var i = 0; i < 50; i++)
        {
            var go = world.CreateObject("building");
            go.Transform.Position = new Vector3(Coord(), 2, Coord());
            go.Transform.Rotation = MathEx.Euler(0, (float)rng.NextDouble() * 90f, 0);
            var box = go.AddComponent<BoxCollider>();
            // Every tenth object is a long thin wall, 5 of the 50; the rest are blocks 4 to 8
            // units wide and deep. The wall case draws no sizes, so changing the ratio also moves
            // later objects.
            box.size = i % 10 == 0 ? new Vector3(30, 4, 0.5f) : new Vector3(4 + (float)rng.NextDouble() * 4, 4, 4 + (float)rng.NextDouble() * 4);
        }
        var ranges = new Range[40];
        for (var i = 0; i < ranges.Length; i++)
        {
            var go = world.CreateObject("range");
            go.Layer = RangeLayer;
            go.Transform.Position = new Vector3(Coord(), 0, Coord());
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 8f;
            sphere.isTrigger = true;
            ranges[i] = go.AddComponent<Range>();
        }
        // Parallel arrays: unitVelocity[i] belongs to units[i].
        var units = new Transform[300];
        var unitVelocity = new Vector3[300];
        for (var i = 0; i < units.Length; i++)
        {
            var go = world.CreateObject("unit");
            go.Layer = UnitLayer;
            go.Transform.Position = new Vector3(Coord(), 1, Coord());
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.4f;
            capsule.height = 1.8f;
            go.AddComponent<Rigidbody>().isKinematic = true;
            units[i] = go.Transform;
            var heading = (float)(rng.NextDouble() * MathF.Tau);
            unitVelocity[i] = new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading)) * 5f;
        }
        var bullets = new Bullet[300];
        for (var i = 0; i < bullets.Length; i++)
        {
            var go = world.CreateObject("bullet");
            go.Layer = BulletLayer;
            go.Transform.Position = new Vector3(Coord(), 1, Coord());
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 0.1f;
            sphere.isTrigger = true;
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            var bullet = go.AddComponent<Bullet>();
            bullet.body = body;
            // Even bullets fly towards +X and odd ones towards -X. Crossing the 200 units
            // unhindered takes about 33 steps.
            bullet.velocity = new Vector3(i % 2 == 0 ? 300f : -300f, 0, 0);
            bullets[i] = bullet;
        }

        long physicsTicks = 0;
        // Assigned, not added, so after world.Step the variable holds the latest physics time
        // alone.
        world.StageTimer = (stage, ticks) => { if (stage == FrameStage.Physics) physicsTicks = ticks; };
        // Sized by the number of stages but indexed by their numeric value, so PhysicsStage has to
        // run from 0 without gaps.
        var stageTicks = new long[Enum.GetValues<PhysicsStage>().Length];
        physics.StageTimer = (stage, ticks) => stageTicks[(int)stage] = ticks;

        void Move()
        {
            for (var i = 0; i < units.Length; i++)
            {
                var p = units[i].Position + unitVelocity[i] * Dt;
                // The step past the edge is still written and only the next one turns back: a unit
                // at 99.95 heading along +X goes to 100.05, then returns to 99.95.
                if (MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half) unitVelocity[i] = -unitVelocity[i];
                units[i].Position = p;
            }
            foreach (var b in bullets)
            {
                var p = b.Transform.Position + b.velocity * Dt;
                // Flying out is not a hit: a bullet at 97 would reach 103, so it goes back to -100
                // and its counter stays as it was.
                if (MathF.Abs(p.X) > Half) b.Respawn();
                else b.Transform.Position = p;
            }
        }

        // Lets code get compiled and buffers grow before measuring. Hits and stays from these
        // steps remain in the totals, which therefore span 2300 steps.
        for (var i = 0; i < 300; i++)
        {
            Move();
            world.Step(Dt);
        }

        const int steps = 2000;
        var samples = new double[steps];
        var stageSamples = new double[stageTicks.Length][];
        for (var k = 0; k < stageSamples.Length; k++) stageSamples[k] = new double[steps];
        // Read after the sample arrays are made, so they are not counted. The counter covers this
        // thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            Move();
            world.Step(Dt);
            samples[i] = physicsTicks * 1000.0 / Stopwatch.Frequency;
            for (var k = 0; k < stageTicks.Length; k++) stageSamples[k][i] = stageTicks[k] * 1e6 / Stopwatch.Frequency;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting in place turns percentiles into indexes: 1000 for the median, 1980 for p99 and
        // 200 for p10.
        Array.Sort(samples);
        report("physics.stress_step_median", samples[steps / 2], "ms");
        report("physics.stress_step_p99", samples[steps * 99 / 100], "ms");
        // On a shared machine the fast tenth shows the step's own cost best.
        report("physics.stress_step_p10", samples[steps / 10], "ms");
        report("physics.stress_step_allocated", (double)allocated / steps, "bytes");
        report("physics.stress_pairs", physics.PairCount, "pairs");
        // Totals over the whole run: a faster step must leave them as they were.
        var hits = 0;
        foreach (var b in bullets) hits += b.hits;
        var inside = 0;
        foreach (var r in ranges) inside += r.inside;
        report("physics.stress_bullet_hits", hits, "hits");
        report("physics.stress_range_stays", inside, "stays");
        foreach (var stage in Enum.GetValues<PhysicsStage>())
        {
            var stageSorted = stageSamples[(int)stage];
            Array.Sort(stageSorted);
            report($"physics.stress_stage_{stage.ToString().ToLowerInvariant()}_median", stageSorted[steps / 2], "us");
            report($"physics.stress_stage_{stage.ToString().ToLowerInvariant()}_p10", stageSorted[steps / 10], "us");
        }

        var buffer = new Collider[64];
        var points = new Vector3[1000];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector3(Coord(), 1, Coord());
        var found = 0;
        // An untimed pass over the same points, so the timed rounds do not pay for first calls.
        for (var i = 0; i < points.Length; i++) found += physics.OverlapSphereNonAlloc(points[i], 10f, buffer);
        var t0 = Stopwatch.GetTimestamp();
        for (var round = 0; round < 10; round++)
            for (var i = 0; i < points.Length; i++) found += physics.OverlapSphereNonAlloc(points[i], 10f, buffer);
        report("physics.overlap_sphere_r10", Stopwatch.GetElapsedTime(t0).TotalMicroseconds / (10 * points.Length), "us");

        var directions = new Vector3[1000];
        // Flat directions of length 1. The ray loop pairs directions[i] with points[i], so both
        // arrays need the same length.
        for (var i = 0; i < directions.Length; i++) directions[i] = Vector3.Normalize(new Vector3(Coord(), 0, Coord()));
        t0 = Stopwatch.GetTimestamp();
        for (var round = 0; round < 10; round++)
            for (var i = 0; i < points.Length; i++) found += physics.Raycast(points[i], directions[i], 100f, out _) ? 1 : 0;
        report("physics.raycast_100", Stopwatch.GetElapsedTime(t0).TotalMicroseconds / (10 * points.Length), "us");
        // Uses the query results, so the calls cannot be dropped as dead code.
        GC.KeepAlive(found);
    }
}
