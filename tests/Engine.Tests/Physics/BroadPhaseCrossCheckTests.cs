/*
 * Checks how the physics step tracks touching pairs, in three ways: a random scene against a
 * brute-force search, a crowd of pairs added between two steps, and a static trigger altered
 * between steps. The random test builds its scene once, then for each step moves the colliders,
 * runs the world, works out the expected pairs with the Exact helper and compares them with what
 * the Recorder components wrote into one shared list. Each step's expected sets become the
 * previous sets of the next, so Enter, Stay and Exit follow as set differences. Exact finds engine
 * members by name through reflection, so a rename or a changed parameter list shows up only when
 * the tests run.
 */
using System.Numerics;
using System.Reflection;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A few hundred random colliders stepped for a while: every step the pairs reported (trigger Enter, Stay,
/// Exit, collision Enter, and the tracked count) must be exactly those an all-pairs search finds with the
/// same exact shape tests and the pair rules (a body on one side, not the same body, layers, ignored pairs).
/// </summary>
public class BroadPhaseCrossCheckTests
{
    /// <summary>
    /// Writes to a list shared by the whole scene, so one touching pair leaves two entries, one
    /// from each side with Self and Other swapped.
    /// </summary>
    sealed class Recorder : Component, ITriggerListener, ICollisionListener
    {
        /// <summary>
        /// Both fields start out null and are used unchecked, so they must be filled right after
        /// AddComponent, before a step can raise an event.
        /// </summary>
        public List<(string Kind, Collider Self, Collider Other)> events = null!;
        public Collider self = null!;

        public void OnTriggerEnter(Collider other) => events.Add(("Enter", self, other));
        public void OnTriggerStay(Collider other) => events.Add(("Stay", self, other));
        public void OnTriggerExit(Collider other) => events.Add(("Exit", self, other));
        public void OnCollisionEnter(Collision collision) => events.Add(("Collision", self, collision.Collider));
    }

    /// <summary>One collider of the scene and how the test moves it.</summary>
    sealed class Item
    {
        /// <summary>
        /// Null for a compound root, which is kept only in the roots list; code that walks that
        /// list has to check before using it.
        /// </summary>
        public Collider Collider = null!;
        public Rigidbody? OwnBody;
        public Item? Root; // the compound body a child collider belongs to
        /// <summary>
        /// The transform the step loop shifts. Children of a compound hold their root's transform
        /// here, so several items can share one and it must move only once per step.
        /// </summary>
        public Transform Mover = null!;
        /// <summary>
        /// Displacement per step, not per second: the loop adds it to the position as it stands.
        /// </summary>
        public Vector3 Velocity;
        /// <summary>
        /// Makes the search try a swept test for this item's pairs. It does not influence the
        /// engine, so it has to agree with the speed the item is given.
        /// </summary>
        public bool Fast;
        /// <summary>
        /// Centre of the shape before this step's movement; the centre after the step minus this
        /// gives the displacement for sweeps and reach boxes.
        /// </summary>
        public Vector3 StartCenter;
    }

    /// <summary>
    /// Half the side of the playing field: positions are drawn from -25 to 25 on X and Z, and
    /// movers turn back at the same limits.
    /// </summary>
    const float Area = 25f;

    [Theory]
    [InlineData(1, 8f, false)]
    [InlineData(2, 8f, false)]
    [InlineData(3, 1.5f, false)]
    [InlineData(4, 3f, false)]
    [InlineData(5, 2f, true)] // far outposts spread the occupied columns, so the grids hash them
    public void Reported_pairs_match_an_all_pairs_search(int seed, float cellSize, bool outposts)
    {
        // The seed fixes the whole scene, but so does the order of the draws: one extra call to
        // rng changes everything built or moved after it.
        var rng = new Random(seed);
        var world = PhysicsFixture.NewWorld();
        var physics = world.Physics();
        physics.CellSize = cellSize;
        // LayersMeet below repeats these two rules by hand; change both together or the expected
        // pairs drift from the reported ones.
        physics.IgnoreLayerCollision(1, 2);
        physics.IgnoreLayerCollision(3, 3);
        var events = new List<(string Kind, Collider Self, Collider Other)>();
        var items = new List<Item>();
        var roots = new List<Item>();
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        // Height varies by only 2 either way, which keeps the shapes in a thin, crowded layer
        // where many of them touch.
        Vector3 Spot() => new(R(-Area, Area), R(-2, 2), R(-Area, Area));

        // Gives the object a random layer, rotation and shape plus a recorder, and registers the
        // item as if it had no body. Callers then set OwnBody, Root or a zero velocity on the
        // returned item, since BodyOf would otherwise take it for a static collider.
        Item AddShape(GameObject go, float minSize, float maxSize, bool trigger)
        {
            go.Layer = rng.Next(4);
            go.Transform.Rotation = MathEx.Euler(R(0, 360), R(0, 360), R(0, 360));
            Collider c;
            // Half the thinnest extent of the shape, which limits its speed further down.
            float minHalf;
            switch (rng.Next(3))
            {
                case 0:
                    var s = go.AddComponent<SphereCollider>();
                    s.radius = R(minSize, maxSize) * 0.5f;
                    minHalf = s.radius;
                    c = s;
                    break;
                case 1:
                    var k = go.AddComponent<CapsuleCollider>();
                    k.radius = R(minSize, maxSize) * 0.3f;
                    // Starting from twice the radius keeps the height from falling below the two
                    // round caps: radius 0.3 and a draw of 1 give 1.6.
                    k.height = k.radius * 2 + R(0, maxSize);
                    k.direction = (CapsuleDirection)rng.Next(3);
                    minHalf = k.radius;
                    c = k;
                    break;
                default:
                    var b = go.AddComponent<BoxCollider>();
                    b.size = new Vector3(R(minSize, maxSize), R(minSize, maxSize), R(minSize, maxSize));
                    minHalf = MathF.Min(b.size.X, MathF.Min(b.size.Y, b.size.Z)) * 0.5f;
                    c = b;
                    break;
            }
            c.isTrigger = trigger;
            var recorder = go.AddComponent<Recorder>();
            recorder.events = events;
            recorder.self = c;
            var item = new Item { Collider = c, Mover = go.Transform };
            // Slow movers stay well under the sweep threshold; only the fast ones are swept.
            var heading = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.2f, 0.2f), R(-1, 1)) + new Vector3(1e-3f));
            // At most 0.3 of the thinnest half extent per step, so a sphere of radius 0.5 moves
            // between 0.025 and 0.15 units.
            item.Velocity = heading * minHalf * R(0.05f, 0.3f);
            items.Add(item);
            return item;
        }

        for (var i = 0; i < 60; i++)
        {
            var go = world.CreateObject("static" + i);
            go.Transform.Position = Spot();
            AddShape(go, 0.4f, 4f, trigger: rng.Next(5) == 0).Velocity = Vector3.Zero;
        }
        var zone = world.CreateObject("zone");
        zone.Transform.Position = new Vector3(0, 0, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        // Covers 40 by 40 of the 50 by 50 field, so a single static collider spans many cells:
        // about 27 along each axis at cell size 1.5.
        zoneBox.size = new Vector3(40, 2, 40);
        zoneBox.isTrigger = true;
        zone.AddComponent<Recorder>().events = events;
        zone.GetComponent<Recorder>()!.self = zoneBox;
        items.Add(new Item { Collider = zoneBox, Mover = zone.Transform });

        for (var i = 0; i < 200; i++)
        {
            var go = world.CreateObject("unit" + i);
            go.Transform.Position = Spot();
            var item = AddShape(go, 0.3f, 2.5f, trigger: rng.Next(3) == 0);
            item.OwnBody = go.Kinematic();
        }
        for (var i = 0; i < 20; i++)
        {
            var go = world.CreateObject("bullet" + i);
            go.Transform.Position = Spot();
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 0.1f;
            // Bullets 0, 4, 8, 12 and 16 are solid and the other 15 are triggers, so both kinds of
            // swept pair occur.
            sphere.isTrigger = i % 4 != 0;
            go.Layer = rng.Next(4);
            var recorder = go.AddComponent<Recorder>();
            recorder.events = events;
            recorder.self = sphere;
            var heading = Vector3.Normalize(new Vector3(R(-1, 1), 0, R(-1, 1)) + new Vector3(1e-3f));
            // Moving 3.5 units per step with a radius of 0.1, a bullet can jump right over a shape
            // between two steps; only a sweep finds such a hit.
            items.Add(new Item { Collider = sphere, OwnBody = go.Kinematic(), Mover = go.Transform, Velocity = heading * 3.5f, Fast = true });
        }
        for (var i = 0; i < 12; i++)
        {
            var root = world.CreateObject("compound" + i);
            root.Transform.Position = Spot();
            // Goes into roots and not into items, because it has no collider and the pair search
            // reads Collider without a null check.
            var rootItem = new Item { OwnBody = root.Kinematic(), Mover = root.Transform, Velocity = new Vector3(R(-0.05f, 0.05f), 0, R(-0.05f, 0.05f)) };
            roots.Add(rootItem);
            for (var k = 0; k < 2; k++)
            {
                var child = world.CreateObject("part" + i + "_" + k, root.Transform);
                child.Transform.LocalPosition = new Vector3(R(-1, 1), 0, R(-1, 1));
                var item = AddShape(child, 0.6f, 2f, trigger: rng.Next(4) == 0);
                // Replaces what AddShape assumed: the child has no motion of its own, takes its
                // body from the root and moves through the root's transform.
                item.Velocity = Vector3.Zero;
                item.Root = rootItem;
                item.Mover = root.Transform;
            }
        }
        var bigGo = world.CreateObject("sweeper");
        bigGo.Transform.Position = new Vector3(-15, 0, 0);
        var big = bigGo.AddComponent<BoxCollider>();
        // The moving counterpart of the zone: a collider with a body that also covers many cells,
        // and leaves and enters some as it drifts.
        big.size = new Vector3(14, 3, 14);
        big.isTrigger = true;
        bigGo.AddComponent<Recorder>().events = events;
        bigGo.GetComponent<Recorder>()!.self = big;
        items.Add(new Item { Collider = big, OwnBody = bigGo.Kinematic(), Mover = bigGo.Transform, Velocity = new Vector3(0.5f, 0, 0.2f) });

        if (outposts)
            foreach (var far in new[] { new Vector3(-4000, 0, 3000), new Vector3(3500, 0, -4200) })
            {
                var go = world.CreateObject("outpost" + items.Count);
                go.Transform.Position = far;
                AddShape(go, 1f, 3f, trigger: true).Velocity = Vector3.Zero;
                var guard = world.CreateObject("guard" + items.Count);
                guard.Transform.Position = far + new Vector3(0.5f, 0, 0);
                AddShape(guard, 0.5f, 1f, trigger: false).OwnBody = guard.Kinematic();
            }

        // Holds each ignored pair in both orders, because the search looks it up in one order
        // only. A draw may pick the same collider twice; that entry changes nothing here, as the
        // search never pairs an item with itself.
        var ignored = new HashSet<(Collider, Collider)>();
        for (var i = 0; i < 40; i++)
        {
            Collider a = items[rng.Next(items.Count)].Collider, b = items[rng.Next(items.Count)].Collider;
            physics.IgnoreCollision(a, b);
            ignored.Add((a, b));
            ignored.Add((b, a));
        }

        // The body that counts for the pair rules at this moment. A compound child uses its root's
        // body, and a disabled body gives null, which turns its still active colliders into static
        // ones.
        Rigidbody? BodyOf(Item item)
        {
            if (!item.Collider.IsActiveAndEnabled) return null;
            var body = item.Root?.OwnBody ?? item.OwnBody;
            return body != null && body.IsActiveAndEnabled ? body : null;
        }

        bool Live(Item item) => item.Collider.IsActiveAndEnabled;

        static bool LayersMeet(int a, int b) => !((a, b) is (1, 2) or (2, 1) or (3, 3));

        // Judges a pair from the shapes as they stand after the step. For a sweep each shape is
        // first put back by its own displacement: a bullet that went from x = 0 to x = 3.5 has da
        // = 3.5, is translated by -3.5 and swept forward again. Items without a body get a zero
        // displacement.
        bool Touching(Item a, Item b, bool trigger)
        {
            var sa = Exact.Shape(a.Collider);
            var sb = Exact.Shape(b.Collider);
            var da = BodyOf(a) != null ? Exact.Center(sa) - a.StartCenter : Vector3.Zero;
            var db = BodyOf(b) != null ? Exact.Center(sb) - b.StartCenter : Vector3.Zero;
            var swept = a.Fast || b.Fast;
            if (trigger)
            {
                // Slow trigger pairs are judged by the end position alone.
                if (!swept) return Exact.Overlap(sa, sb);
                var hit = Exact.Sweep(Exact.Translated(sa, -da), da, Exact.Translated(sb, -db), db, out var t);
                // A hit on the way (t above 0) counts even if the shapes have parted again by the
                // end. A hit at t = 0 counts only if they still overlap after the move.
                return hit && (t > 0f || Exact.Overlap(sa, sb));
            }
            // Unlike a trigger pair, a solid pair without a hit on the way still falls through to
            // the contact test at the end position.
            if (swept && Exact.Sweep(Exact.Translated(sa, -da), da, Exact.Translated(sb, -db), db, out var ts) && ts > 0f) return true;
            return Exact.Contact(sa, sb);
        }

        // Boxes around each collider's whole move this step: pairs whose boxes miss cannot touch.
        Bounds Reach(Item item)
        {
            var box = item.Collider.Bounds;
            if (BodyOf(item) == null) return box;
            var start = box;
            // Puts the copy at StartCenter: with the end centre at 5 and the start at 2 it moves
            // back by 3. The end box fits the start pose too, since nothing is rotated once the
            // scene is built.
            start.Center -= box.Center - item.StartCenter;
            box.Encapsulate(start);
            // A small margin, so that rounding cannot reject a pair that only just touches before
            // the exact test sees it.
            box.Expand(0.01f);
            return box;
        }

        var previousTriggers = new HashSet<(Collider, Collider)>();
        var previousSolids = new HashSet<(Collider, Collider)>();
        var toggled = new HashSet<Item>();
        // Count touching pairs summed over the steps, so the last assertion can reject a run in
        // which hardly anything met.
        int triggerTouches = 0, solidTouches = 0, sweptTouches = 0;

        for (var step = 0; step < 25; step++)
        {
            // Between frames: toggle a few colliders and compound bodies, nudge a static collider, move the rest.
            toggled.Clear();
            while (toggled.Count < 6)
            {
                var item = items[rng.Next(items.Count)];
                if (!toggled.Add(item)) continue; // twice would end its pairs unseen
                item.Collider.GameObject.SetActive(!item.Collider.GameObject.ActiveSelf);
            }
            // Disabling the root's body leaves its colliders active, so their pairs survive the
            // clean-up below. Those left with no body on either side are then expected as Exit in
            // the coming step.
            var rootToggle = roots[rng.Next(roots.Count)];
            rootToggle.OwnBody!.Enabled = !rootToggle.OwnBody.Enabled;
            toggled.Add(rootToggle);
            // Pairs of colliders that left have ended (their Exit came at once).
            previousTriggers.RemoveWhere(p => !p.Item1.IsActiveAndEnabled || !p.Item2.IsActiveAndEnabled);
            previousSolids.RemoveWhere(p => !p.Item1.IsActiveAndEnabled || !p.Item2.IsActiveAndEnabled);
            // Must come after the toggling, whose immediate Exit events would otherwise be
            // compared with what the step itself reports.
            events.Clear();

            // Has to run before anything moves, or the displacements measured after the step would
            // come out as zero.
            foreach (var item in items) item.StartCenter = Exact.Center(Exact.Shape(item.Collider));
            var moved = new HashSet<Transform>();
            foreach (var item in items.Concat(roots))
            {
                // The order of these checks matters: a toggled child is skipped before it can
                // claim the shared transform, so its sibling or the root itself can still move the
                // compound. A toggled root holds back all its children.
                if (toggled.Contains(item) || (item.Root != null && toggled.Contains(item.Root)) || !moved.Add(item.Mover)) continue;
                if (item.Collider != null && item.OwnBody == null && item.Root == null)
                {
                    // A static collider moved by code now and then (it is re-indexed, never swept).
                    if (step % 5 == 0 && rng.Next(10) == 0) item.Mover.Position += new Vector3(R(-0.5f, 0.5f), 0, R(-0.5f, 0.5f));
                    continue;
                }
                var v = item.Root?.Velocity ?? item.Velocity;
                var p = item.Mover.Position + v;
                // Turns back at the edge: from 24.8 with speed 0.5 the target 25.3 is outside, so
                // the speed becomes -0.5 and the item lands on 24.3. A guard at a far outpost is
                // outside on every step, so its speed flips each time and it swings to and fro
                // near its outpost.
                if (MathF.Abs(p.X) > Area) { v.X = -v.X; p.X = item.Mover.Position.X + v.X; }
                if (MathF.Abs(p.Z) > Area) { v.Z = -v.Z; p.Z = item.Mover.Position.Z + v.Z; }
                if (item.Root == null) item.Velocity = v;
                else item.Root.Velocity = v;
                item.Mover.Position = p;
            }
            // Static colliders count from where they stand: no sweep for them.
            foreach (var item in items)
                if (BodyOf(item) == null) item.StartCenter = Exact.Center(Exact.Shape(item.Collider));

            world.Steps(1);

            // Computed once per step and indexed like items; i and j below refer to both.
            var reach = items.Select(Reach).ToArray();
            var triggers = new HashSet<(Collider, Collider)>();
            var solids = new HashSet<(Collider, Collider)>();
            for (var i = 0; i < items.Count; i++)
                for (var j = i + 1; j < items.Count; j++)
                {
                    Item a = items[i], b = items[j];
                    if (!Live(a) || !Live(b)) continue;
                    Rigidbody? ba = BodyOf(a), bb = BodyOf(b);
                    if (ba == null && bb == null) continue;
                    // Two children of one compound share a body and must not be reported against
                    // each other.
                    if (ba != null && ReferenceEquals(ba, bb)) continue;
                    if (!LayersMeet(a.Collider.Layer, b.Collider.Layer)) continue;
                    if (ignored.Contains((a.Collider, b.Collider))) continue;
                    // Some 306 items make 46,665 pairs per step, so this cheap test keeps the slow
                    // reflection calls to the few that are near each other.
                    if (!reach[i].Intersects(reach[j])) continue;
                    // One trigger is enough to make the whole pair a trigger pair.
                    var trigger = a.Collider.isTrigger || b.Collider.isTrigger;
                    var ab = Touching(a, b, trigger);
                    // Both orders must agree, or the pair sits on an edge where the order of the shapes decides.
                    Assert.True(ab == Touching(b, a, trigger), $"{a.Collider.GameObject.Name} / {b.Collider.GameObject.Name} is on the edge");
                    if (!ab) continue;
                    if (trigger) triggerTouches++; else solidTouches++;
                    if (a.Fast || b.Fast) sweptTouches++;
                    (trigger ? triggers : solids).Add((a.Collider, b.Collider));
                    (trigger ? triggers : solids).Add((b.Collider, a.Collider));
                }

            string Name((Collider A, Collider B) p) => $"step {step}: {p.A.GameObject.Name} / {p.B.GameObject.Name}";
            // Sorted because the order in which pairs are reported is not part of the check. It
            // stays a list and not a set, so an event raised twice fails the comparison.
            List<string> Seen(string kind) => events
                .Where(e => e.Kind == kind)
                .Select(e => Name((e.Self, e.Other))).OrderBy(n => n, StringComparer.Ordinal).ToList();
            List<string> Expect(IEnumerable<(Collider, Collider)> pairs) => pairs.Select(Name).OrderBy(n => n, StringComparer.Ordinal).ToList();

            // With A and B touching before and B and C touching now, C is expected as Enter, B as
            // Stay and A as Exit. Solid pairs are compared only when they begin.
            Assert.Equal(Expect(triggers.Except(previousTriggers)), Seen("Enter"));
            Assert.Equal(Expect(triggers.Intersect(previousTriggers)), Seen("Stay"));
            Assert.Equal(Expect(previousTriggers.Except(triggers)), Seen("Exit"));
            Assert.Equal(Expect(solids.Except(previousSolids)), Seen("Collision"));
            // The sets hold each pair in both orders, so 40 trigger and 6 solid entries stand for
            // 23 tracked pairs.
            Assert.Equal((triggers.Count + solids.Count) / 2, physics.PairCount);

            // What the engine tracks now is what the next step compares with.
            previousTriggers = triggers;
            previousSolids = solids;
        }

        // The scene is busy enough to mean something: thousands of touching trigger pairs, hundreds of solid and swept ones.
        Assert.True(triggerTouches > 1000 && solidTouches > 100 && sweptTouches > 100, $"{triggerTouches} trigger, {solidTouches} solid, {sweptTouches} swept touches");
    }
}

/// <summary>The engine's own exact shape tests, reached by reflection so the oracle judges touching exactly as the step does.</summary>
static class Exact
{
    const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
    /// <summary>
    /// These fields are initialised from top to bottom and build on each other, so their order must
    /// stay. A name that is not found surfaces as an exception on the first use of the class.
    /// </summary>
    static readonly MethodInfo ComputeShape = typeof(Collider).GetMethod("ComputeShape", Any)!;
    /// <summary>
    /// The first parameter is passed by reference; GetElementType strips the reference and leaves
    /// the shape type itself.
    /// </summary>
    static readonly Type ShapeType = ComputeShape.GetParameters()[0].ParameterType.GetElementType()!;
    static readonly MethodInfo TranslatedMethod = ShapeType.GetMethod("Translated", Any)!;
    static readonly FieldInfo CenterField = ShapeType.GetField("Center", Any)!;
    static readonly Type Narrow = typeof(Collider).Assembly.GetType("Engine.Physics.Narrow")!;
    static readonly MethodInfo OverlapMethod = Narrow.GetMethod("Overlap", Any)!;
    static readonly MethodInfo ContactMethod = Narrow.GetMethod("Contact", Any)!;
    static readonly MethodInfo SweepMethod = Narrow.GetMethod("Sweep", Any)!;

    public static object Shape(Collider c)
    {
        // Invoke writes the by-reference result back into this array, which is where the shape is
        // picked up.
        var args = new object?[] { null };
        ComputeShape.Invoke(c, args);
        return args[0]!;
    }

    public static Vector3 Center(object shape) => (Vector3)CenterField.GetValue(shape)!;

    public static object Translated(object shape, Vector3 d) => TranslatedMethod.Invoke(shape, [d])!;

    public static bool Overlap(object a, object b) => (bool)OverlapMethod.Invoke(null, [a, b])!;

    /// <summary>
    /// Only the yes or no is used; the three nulls fill the remaining parameters and whatever comes
    /// back in them is dropped.
    /// </summary>
    public static bool Contact(object a, object b) => (bool)ContactMethod.Invoke(null, [a, b, null, null, null])!;

    public static bool Sweep(object a, Vector3 da, object b, Vector3 db, out float t)
    {
        var args = new object?[] { a, da, b, db, null, null, null };
        var hit = (bool)SweepMethod.Invoke(null, args)!;
        // Slot 4 is the first one after the two shapes and their two moves, and holds the time of
        // the hit.
        t = (float)args[4]!;
        return hit;
    }
}

public class BroadPhaseGrowthTests
{
    [Fact]
    public void Pairs_stay_whole_when_the_grid_outgrows_its_tables_between_steps()
    {
        var world = PhysicsFixture.NewWorld();
        world.Physics().CellSize = 2f;
        // Two spheres of radius 0.5 with centres 0.3 apart overlap deeply, so each call adds
        // exactly one touching pair. Only the solid one, which is returned, keeps a log.
        GameObject Pair(string name, Vector3 at)
        {
            world.Sphere(name + "a", at, 0.5f, trigger: true).Kinematic();
            var b = world.Sphere(name + "b", at + new Vector3(0.3f, 0, 0), 0.5f);
            b.Kinematic();
            b.Log();
            return b;
        }
        // Centres 4 units apart keep the three pairs from touching one another.
        var early = Enumerable.Range(0, 3).Select(i => Pair("early" + i, new Vector3(i * 4, 0, 0))).ToList();
        world.Steps(1);
        Assert.Equal(3, world.Physics().PairCount);

        // Hundreds more body colliders in columns of their own: every table of the body grid grows.
        var late = Enumerable.Range(0, 600).Select(i => Pair("late" + i, new Vector3(-140 + i % 30 * 9, 0, -140 + i / 30 * 9))).ToList();
        world.Steps(1);

        // 3 early and 600 late pairs. The late ones stand 9 units apart and the closest to an
        // early pair is at (4, 0, 4), 4 units away, so no mixed pairs arise.
        Assert.Equal(603, world.Physics().PairCount);
        Assert.All(late, b => Assert.Equal(["Enter:" + b.Name[..^1] + "a"], b.Log().log));
        // Cutting the last letter turns "early0b" into "early0", and adding "a" names its partner.
        // A pair lost while the tables grew would show up here as a missing Stay or a second
        // Enter.
        Assert.All(early, b => Assert.Equal(["Enter:" + b.Name[..^1] + "a", "Stay:" + b.Name[..^1] + "a", "StayEnd:" + b.Name[..^1] + "a"], b.Log().log));
    }
}

/// <summary>
/// Each case starts with a static trigger out of reach of a unit, changes it between steps and
/// expects one Enter, which needs the collider's stored place to follow the change.
/// </summary>
public class StaticChangeTests
{
    public enum Change { GrowBox, MoveBox, GrowSphere, LengthenCapsule, TurnCapsule, ParentMoves }

    [Theory]
    [InlineData(Change.GrowBox)]
    [InlineData(Change.MoveBox)]
    [InlineData(Change.GrowSphere)]
    [InlineData(Change.LengthenCapsule)]
    [InlineData(Change.TurnCapsule)]
    [InlineData(Change.ParentMoves)]
    public void A_static_collider_changed_by_code_is_met_where_it_now_is(Change change)
    {
        var world = PhysicsFixture.NewWorld();
        var holder = world.CreateObject("holder");
        var zone = change switch
        {
            Change.GrowBox or Change.MoveBox or Change.ParentMoves => world.Box("zone", Vector3.Zero, new Vector3(1, 1, 1), trigger: true),
            Change.GrowSphere => world.Sphere("zone", Vector3.Zero, 0.5f, trigger: true),
            _ => world.Capsule("zone", Vector3.Zero, 0.5f, 1f, CapsuleDirection.Y, trigger: true),
        };
        zone.Transform.SetParent(holder.Transform);
        // The unit covers x from 3.5 to 4.5, while the zone first ends at 0.5. Each change brings
        // the zone's edge to x = 4, so all cases overlap by the same 0.5.
        var unit = world.Sphere("unit", new Vector3(4, 0, 0), 0.5f);
        unit.Kinematic();
        var log = unit.Log();
        // Lets the zone settle as an unchanged static collider before it is altered.
        world.Steps(2);
        Assert.Empty(log.log);

        switch (change)
        {
            case Change.GrowBox: zone.GetComponent<BoxCollider>()!.size = new Vector3(8, 1, 1); break;
            case Change.MoveBox: zone.Transform.Position = new Vector3(3.5f, 0, 0); break;
            case Change.GrowSphere: zone.GetComponent<SphereCollider>()!.radius = 4f; break;
            case Change.LengthenCapsule:
                var capsule = zone.GetComponent<CapsuleCollider>()!;
                // At height 1 and radius 0.5 the capsule is just a ball, so turning it gains no
                // reach; only the new height does.
                capsule.direction = CapsuleDirection.X;
                world.Steps(1); // turned, still short of the unit
                Assert.Empty(log.log);
                capsule.height = 8f;
                break;
            case Change.TurnCapsule:
                var turned = zone.GetComponent<CapsuleCollider>()!;
                turned.height = 8f;
                world.Steps(1); // long, but upright
                Assert.Empty(log.log);
                turned.direction = CapsuleDirection.X;
                break;
            case Change.ParentMoves: holder.Transform.Position = new Vector3(3.5f, 0, 0); break;
        }
        world.Steps(1);

        Assert.Equal(["Enter:zone"], log.log);
    }
}
