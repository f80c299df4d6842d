using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>The stages of a physics step, in order, as <see cref="PhysicsWorld.StageTimer"/> reports them.</summary>
public enum PhysicsStage { Integrate, Place, Resolve, Pairs, Finish, Deliver }

public sealed partial class PhysicsWorld
{
    int step;

    /// <summary>Optional per-stage timer for the bench: stage and elapsed Stopwatch ticks of each physics step.</summary>
    public Action<PhysicsStage, long>? StageTimer { get; set; }

    protected internal override void FixedStep()
    {
        var dt = World.Time.FixedDeltaTime;
        if (dt <= 0f) return;
        ApplyProjectLayers();
        step++;
        var t0 = Mark();
        FixSweepStarts(inStepOnly: true);
        Integrate(dt);
        t0 = Lap(PhysicsStage.Integrate, t0);
        Place();
        t0 = Lap(PhysicsStage.Place, t0);
        ResolveBodies();
        t0 = Lap(PhysicsStage.Resolve, t0);
        FindPairs();
        t0 = Lap(PhysicsStage.Pairs, t0);
        EndStalePairs();
        Finish();
        t0 = Lap(PhysicsStage.Finish, t0);
        Deliver();
        FixSweepStarts(inStepOnly: true);
        Lap(PhysicsStage.Deliver, t0);
    }

    long Mark() => StageTimer == null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();

    long Lap(PhysicsStage stage, long start)
    {
        if (StageTimer == null) return 0;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        StageTimer(stage, now - start);
        return now;
    }

    /// <summary>
    /// Velocity-driven bodies move; pending MovePosition/MoveRotation apply to both kinds; then every body
    /// records how far it came since the last step.
    /// </summary>
    void Integrate(float dt)
    {
        for (var i = 0; i < bodyCount; i++)
        {
            var b = bodies[i];
            if (!b.IsDestroyed) Move(b, dt);
            Record(b, dt);
        }
        bodyStartsOpen = false;
    }

    void Move(Rigidbody b, float dt)
    {
        var t = b.Transform;
        if (b.isKinematic)
        {
            if (b.PendingPosition is { } kp) t.Position = kp;
            if (b.PendingRotation is { } kq) t.Rotation = kq;
        }
        else
        {
            var v = b.Velocity + b.ForceSum * dt;
            if (b.useGravity) v += Gravity * dt;
            if (b.drag > 0f) v /= 1f + b.drag * dt;
            b.Velocity = v;
            b.StepVelocity = v;
            if (b.PendingPosition is { } p) t.Position = p;
            else if (v != Vector3.Zero) t.Position += v * dt;

            if (b.freezeRotation) b.AngularVelocity = Vector3.Zero;
            else
            {
                var w = b.AngularVelocity + b.TorqueSum * dt;
                if (b.angularDrag > 0f) w /= 1f + b.angularDrag * dt;
                b.AngularVelocity = w;
                var speed = w.Length();
                if (speed * dt > 1e-7f) t.Rotation = Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.Rotation;
            }
            if (b.PendingRotation is { } q) t.Rotation = q;
        }
        b.PendingPosition = null;
        b.PendingRotation = null;
        b.ForceSum = Vector3.Zero;
        b.TorqueSum = Vector3.Zero;
    }

    /// <summary>How far the body came since the last step, and where this step leaves it unless resolving moves it (MoveBody keeps that in step).</summary>
    static void Record(Rigidbody b, float dt)
    {
        // A body that lost a collider last step drops the reference its list still holds past the end.
        var n = b.ColliderCount;
        if (n < b.Colliders.Length && b.Colliders[n].C != null) Array.Clear(b.Colliders, n, b.Colliders.Length - n);
        b.ColliderCount = 0; // refilled by Place; Remove clears the list for good
        var position = b.Transform.Position;
        b.StepTeleported = b.Teleported;
        b.Teleported = false;
        b.MotionVelocity = b.HasPrevious && !b.StepTeleported ? (position - b.PreviousPosition) / dt : Vector3.Zero;
        if (b.isKinematic) b.StepVelocity = b.MotionVelocity;
        b.PreviousPosition = position;
        b.HasPrevious = true;
        b.SweepStartOpen = false;
    }

    /// <summary>World shapes, moves since the last step, which colliders are swept, and the two grids.</summary>
    void Place()
    {
        bodyColliders.BeginRefill();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders.Items[i].C;
            var wasFresh = c.Fresh;
            c.Fresh = false;
            c.SweepStartOpen = false;
            if (c.InStaticGrid && StaticUnchanged(c)) continue;
            c.ComputeShape(out var s);
            var aabb = s.Bounds;
            // A non-finite pose or size shows in the box.
            if (c.IsDestroyed || !IsFinite(aabb))
            {
                c.Excluded = true;
                if (c.InStaticGrid) staticDirty = true;
                continue;
            }
            c.Excluded = false;
            var layer = c.GameObject.Layer;
            if (layer != c.StepLayer && c.InStaticGrid) staticDirty = true;
            c.StepLayer = layer;
            var body = c.RefreshAttachment(this);
            if (body != null && body.IsDestroyed) body = null;
            if (!ReferenceEquals(c.Body, body)) c.Body = body; // unchanged most steps: no reference store
            if (body != null)
            {
                if (c.InStaticGrid) staticDirty = true;
                // The move starts where the last step left the shape, or where it was enabled since. A
                // collider that just joined a body has no previous centre worth sweeping from.
                var start = wasFresh ? c.PreviousCenter : c.Shape.Center;
                c.Tracked = c.HasPrevious && !body.StepTeleported;
                c.Delta = c.Tracked ? s.Center - start : Vector3.Zero;
                c.PreviousCenter = start;
                c.HasPrevious = true;
                c.Shape = s;
                c.Aabb = aabb;
                var moved2 = c.Delta.LengthSquared();
                var limit = SweepFraction * s.MinExtent;
                c.Swept = moved2 > 0f && (body.continuous || moved2 > limit * limit);
                // The box covers the whole move even when this collider is not swept: a swept partner's
                // sweep runs both moves, so it must find this one where it started too.
                c.SweptAabb = c.Aabb;
                if (moved2 > 0f) c.SweptAabb.Encapsulate(new Bounds { Center = c.Aabb.Center - c.Delta, Extents = c.Aabb.Extents });
                c.BodyIndex = bodyColliders.Count;
                bodyColliders.Refill(c);
                body.AddCollider(c);
            }
            else
            {
                if (!c.InStaticGrid || !c.Shape.Equals(s)) staticDirty = true;
                c.PlacedVersion = c.Transform.Version;
                c.KeepInputs();
                c.Shape = s;
                c.Aabb = aabb;
                c.SweptAabb = c.Aabb;
                c.Delta = Vector3.Zero;
                c.Swept = false;
                c.HasPrevious = false;
            }
        }
        bodyColliders.EndRefill();
        fresh.Clear();
        if (staticDirty) RebuildStatic();
        // Proxies go in after the loop, in the same order: a short loop of its own lets the processor
        // overlap one collider's column work with the next, which the long loop above does not.
        RebuildDynamic();
    }

    /// <summary>
    /// A static collider whose transform, sizes, layer and attachment are as the last step placed them
    /// keeps its shape and its place in the static grid without being worked out again.
    /// </summary>
    bool StaticUnchanged(Collider c)
    {
        if (c.IsDestroyed || c.Transform.Version != c.PlacedVersion || !c.InputsKept()) return false;
        if (c.GameObject.Layer != c.StepLayer) return false;
        var body = c.RefreshAttachment(this);
        return body == null || body.IsDestroyed;
    }

    /// <summary>Proxy index = <see cref="Collider.BodyIndex"/>, so pair loops can order body pairs by it.</summary>
    void AddDynamicProxy(Collider c, Rigidbody body)
    {
        dynamicGrid.Add(c, c.SweptAabb, c.StepLayer & 31, layerCollides[c.StepLayer & 31], body.Slot);
    }

    void RebuildStatic()
    {
        staticGrid.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders.Items[i].C;
            c.InStaticGrid = !c.Excluded && c.Body == null;
            if (!c.InStaticGrid) continue;
            // Static proxies outlive a step: the pair loops read the layer matrix from the moving side.
            staticGrid.Add(c, c.Aabb, c.StepLayer & 31, collides: 0, body: -1);
        }
        staticGrid.Build();
        staticDirty = false;
    }

    void RebuildDynamic()
    {
        dynamicGrid.Clear();
        for (var i = 0; i < bodyColliders.Count; i++)
        {
            var c = bodyColliders.Items[i].C;
            AddDynamicProxy(c, c.Body!);
        }
        dynamicGrid.Build();
    }

    // ---- velocity-driven bodies against solids ----

    /// <summary>How often the overlaps of velocity-driven bodies are relaxed per step; stacks settle within a few.</summary>
    const int PushPasses = 4;

    void ResolveBodies()
    {
        var anyMoved = false;
        for (var i = 0; i < bodyCount; i++)
        {
            var b = bodies[i];
            if (Resolvable(b)) anyMoved |= SweepBody(b);
        }
        for (var pass = 0; pass < PushPasses; pass++)
        {
            var pushed = false;
            for (var i = 0; i < bodyCount; i++)
            {
                var b = bodies[i];
                if (Resolvable(b)) pushed |= PushOut(b);
            }
            anyMoved |= pushed;
            if (!pushed) break;
        }
        if (anyMoved) RebuildDynamic();
    }

    static bool Resolvable(Rigidbody b) => !b.isKinematic && !b.IsDestroyed && b.ColliderCount > 0;

    /// <summary>Stops a swept move at the first solid it would reach, removing the velocity into it.</summary>
    bool SweepBody(Rigidbody b)
    {
        var best = 1f;
        Collider? hitSelf = null, hitOther = null;
        Vector3 hitNormal = default, hitPoint = default;
        for (var k = 0; k < b.ColliderCount; k++)
        {
            var c = b.Colliders[k].C;
            if (!c.Swept || c.isTrigger) continue;
            Gather(c.SweptAabb, includeFresh: false);
            var start = c.Shape.Translated(-c.Delta);
            for (var j = 0; j < candidates.Count; j++)
            {
                var o = candidates.Items[j].C;
                if (!SolidPartner(c, o)) continue;
                if (Narrow.Sweep(start, c.Delta, o.Shape.Translated(-o.Delta), o.Delta, out var t, out var n, out var p) && t < best)
                {
                    best = t;
                    hitSelf = c;
                    hitOther = o;
                    hitNormal = n;
                    hitPoint = p;
                }
            }
        }
        if (hitSelf == null || hitOther == null) return false;
        // t = 0 means it began inside: the push-out handles that.
        if (best > 0f) MoveBody(b, -hitSelf.Delta * (1f - best));
        RemoveInward(b, hitNormal, VelocityOf(hitOther.Body));
        Touch(hitSelf, hitOther, trigger: false, hitPoint, hitNormal, 0f);
        return best > 0f;
    }

    /// <summary>
    /// One relaxation pass for a body: out of static and kinematic solids fully, out of another
    /// velocity-driven body by mass share (both move, handled once per pair), leaving
    /// <see cref="ContactSlop"/> of overlap so a resting contact stays a contact.
    /// </summary>
    bool PushOut(Rigidbody b)
    {
        var pushed = false;
        for (var k = 0; k < b.ColliderCount; k++)
        {
            var c = b.Colliders[k].C;
            if (c.isTrigger) continue;
            Gather(c.Aabb, includeFresh: false);
            for (var j = 0; j < candidates.Count; j++)
            {
                var o = candidates.Items[j].C;
                if (!SolidPartner(c, o)) continue;
                var other = o.Body;
                var dynamicPair = other != null && Resolvable(other);
                if (dynamicPair && other!.Slot < b.Slot) continue;
                if (!Narrow.Contact(c.Shape, o.Shape, out var n, out var depth, out _) || depth <= ContactSlop) continue;
                var correction = n * (depth - ContactSlop);
                if (dynamicPair)
                {
                    float ma = b.SafeMass, mb = other!.SafeMass, total = ma + mb;
                    MoveBody(b, correction * (mb / total));
                    MoveBody(other, -correction * (ma / total));
                    var vn = Vector3.Dot(b.Velocity - other.Velocity, n);
                    if (vn < 0f)
                    {
                        b.Velocity -= n * (vn * mb / total);
                        other.Velocity += n * (vn * ma / total);
                    }
                }
                else
                {
                    MoveBody(b, correction);
                    RemoveInward(b, n, VelocityOf(other));
                }
                pushed = true;
            }
        }
        return pushed;
    }

    bool SolidPartner(Collider c, Collider o) =>
        !ReferenceEquals(o, c) && !o.isTrigger && !o.Excluded && (o.Body == null || !ReferenceEquals(o.Body, c.Body)) && PairAllowed(c, o);

    void MoveBody(Rigidbody b, Vector3 delta)
    {
        b.Transform.Position += delta;
        b.PreviousPosition += delta;
        for (var k = 0; k < b.ColliderCount; k++)
        {
            var c = b.Colliders[k].C;
            c.ComputeShape(out c.Shape);
            c.Aabb = c.Shape.Bounds;
            c.SweptAabb.Encapsulate(c.Aabb);
            if (c.Tracked) c.Delta = c.Shape.Center - c.PreviousCenter;
        }
    }

    static void RemoveInward(Rigidbody b, Vector3 normal, Vector3 otherVelocity)
    {
        var vn = Vector3.Dot(b.Velocity - otherVelocity, normal);
        if (vn < 0f) b.Velocity -= normal * vn;
    }

    static Vector3 VelocityOf(Rigidbody? b) => b == null ? Vector3.Zero : b.StepVelocity;

    // ---- pairs ----

    /// <summary>
    /// Every body collider against the static colliders and the other body colliders, bucket by bucket
    /// of the body grid. A pair of normal proxies is handled only in the lowest column both cover (the
    /// column of the larger of their lower corners), so it is met once without marks; oversize proxies
    /// are paired directly. The lower body index comes first in a pair, as bodies were placed.
    /// </summary>
    void FindPairs()
    {
        var dyn = dynamicGrid;
        var sta = staticGrid;
        var dp = dyn.Proxies;
        var sp = sta.Proxies;
        if (dyn.HasCells)
        {
            var de = dyn.Entries;
            var begin = dyn.Begin;
            var count = dyn.Count;
            var used = dyn.Used;
            var se = sta.Entries;
            var staticBegin = sta.Begin;
            var staticCount = sta.Count;
            var statics = sta.HasCells;
            var staticLayers = sta.Layers;
            int sMinX = sta.MinX, sMaxX = sta.MaxX, sMinZ = sta.MinZ, sMaxZ = sta.MaxZ;
            // The walk notes candidate pairs (the body proxy, then the other: a static one as ~index)
            // without branching on each test, whose outcome the processor cannot guess, and tests them
            // after in the same order.
            var found = foundPairs;
            var n = 0;
            for (var u = 0; u < dyn.UsedCount; u++)
            {
                var bucket = used[u];
                var start = begin[bucket];
                var end = start + count[bucket];
                for (var k = start; k < end; k++)
                {
                    ref var e = ref de[k];
                    var key = e.Key;
                    var corner = e.Corner;
                    ref var p = ref dp[e.Proxy];
                    if (statics && (p.Collides & staticLayers) != 0)
                    {
                        int x = (int)(key >> 32), z = (int)key;
                        if (x >= sMinX && x <= sMaxX && z >= sMinZ && z <= sMaxZ)
                        {
                            var sb = sta.Bucket(x, z);
                            for (int m = staticBegin[sb], staticEnd = m + staticCount[sb]; m < staticEnd; m++)
                            {
                                ref var f = ref se[m];
                                ref var q = ref sp[f.Proxy];
                                var hit = (f.Key == key) & ((f.Corner | corner) == 3) & ((p.Collides & q.LayerBit) != 0) & UniformGrid.Overlaps(p, q);
                                if (n + 2 > found.Length) found = GrowFound();
                                found[n] = e.Proxy;
                                found[n + 1] = ~f.Proxy;
                                n += Unsafe.BitCast<bool, byte>(hit) << 1;
                            }
                        }
                    }
                    // Later entries of the bucket belong to later proxies (the sort is stable).
                    for (var m = k + 1; m < end; m++)
                    {
                        ref var f = ref de[m];
                        ref var q = ref dp[f.Proxy];
                        var hit = (f.Key == key) & ((f.Corner | corner) == 3) & (p.Body != q.Body) & ((p.Collides & q.LayerBit) != 0) & UniformGrid.Overlaps(p, q);
                        if (n + 2 > found.Length) found = GrowFound();
                        found[n] = e.Proxy;
                        found[n + 1] = f.Proxy;
                        n += Unsafe.BitCast<bool, byte>(hit) << 1;
                    }
                }
            }
            for (var i = 0; i < n; i += 2)
            {
                var o = found[i + 1];
                TestPair(dp[found[i]].C, o >= 0 ? dp[o].C : sp[~o].C);
            }
        }
        if (sta.OversizeCount == 0 && dyn.OversizeCount == 0) return;
        for (var i = 0; i < dyn.ProxyCount; i++)
        {
            ref var p = ref dp[i];
            if (p.Oversize)
            {
                OversizePairs(i);
                continue;
            }
            for (var k = 0; k < sta.OversizeCount; k++)
            {
                ref var q = ref sp[sta.Oversize[k]];
                if ((p.Collides & q.LayerBit) != 0 && UniformGrid.Overlaps(p, q)) TestPair(p.C, q.C);
            }
            for (var k = 0; k < dyn.OversizeCount; k++)
            {
                var j = dyn.Oversize[k];
                ref var q = ref dp[j];
                if (p.Body == q.Body || (p.Collides & q.LayerBit) == 0 || !UniformGrid.Overlaps(p, q)) continue;
                if (j > i) TestPair(p.C, q.C);
                else TestPair(q.C, p.C);
            }
        }
    }

    /// <summary>Candidate pairs of the bucket walk, two proxy indices each.</summary>
    int[] foundPairs = new int[2048];

    int[] GrowFound()
    {
        Array.Resize(ref foundPairs, foundPairs.Length * 2);
        return foundPairs;
    }

    /// <summary>An oversize body collider against every static one and the oversize body colliders after it (normal ones pair with it from their side).</summary>
    void OversizePairs(int i)
    {
        var dp = dynamicGrid.Proxies;
        var sp = staticGrid.Proxies;
        ref var p = ref dp[i];
        for (var k = 0; k < staticGrid.ProxyCount; k++)
        {
            ref var q = ref sp[k];
            if ((p.Collides & q.LayerBit) != 0 && UniformGrid.Overlaps(p, q)) TestPair(p.C, q.C);
        }
        for (var k = 0; k < dynamicGrid.OversizeCount; k++)
        {
            var j = dynamicGrid.Oversize[k];
            if (j <= i) continue;
            ref var q = ref dp[j];
            if (p.Body != q.Body && (p.Collides & q.LayerBit) != 0 && UniformGrid.Overlaps(p, q)) TestPair(p.C, q.C);
        }
    }

    /// <summary>The exact test of a pair the broad phase let through; <paramref name="c"/> is a body collider.</summary>
    // Kept out of line: inlined, the shape tests would bloat the broad-phase loops around it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void TestPair(Collider c, Collider o)
    {
        if (ignoredPairs.Count != 0 && c.IgnoreCount > 0 && o.IgnoreCount > 0 && ignoredPairs.Contains(Key(c.Id, o.Id))) return;
        if (c.isTrigger || o.isTrigger)
        {
            bool touching;
            if (!c.Swept && !o.Swept) touching = Narrow.Overlap(c.Shape, o.Shape);
            else
            {
                touching = Narrow.Sweep(c.Shape.Translated(-c.Delta), c.Delta, o.Shape.Translated(-o.Delta), o.Delta, out var t, out _, out _);
                // Overlapping at the start was last step's news; what counts now is whether they still do.
                if (touching && t <= 0f) touching = Narrow.Overlap(c.Shape, o.Shape);
            }
            if (touching) Touch(c, o, trigger: true, default, default, 0f);
        }
        else
        {
            Vector3 n = default, p = default;
            float separation = 0f, t = 0f;
            var swept = (c.Swept || o.Swept)
                && Narrow.Sweep(c.Shape.Translated(-c.Delta), c.Delta, o.Shape.Translated(-o.Delta), o.Delta, out t, out n, out p);
            if (!swept || t <= 0f)
            {
                if (!Narrow.Contact(c.Shape, o.Shape, out n, out var depth, out p)) return;
                separation = -depth;
            }
            Touch(c, o, trigger: false, p, n, separation);
        }
    }

    void EndStalePairs()
    {
        for (var i = pairCount - 1; i >= 0; i--)
            if (pairs[i].Stamp != step) EndPairAt(i);
    }

    /// <summary>
    /// The step's end. Bodies and their colliders already hold where the step leaves them (Place records
    /// it, MoveBody keeps it up to date), so the next move starts there.
    /// </summary>
    void Finish()
    {
        // Drop references a large gather left behind.
        Array.Clear(candidates.Items);
        candidates.Count = 0;
    }

    /// <summary>Broad phase: colliders whose grid box meets <paramref name="b"/>, each once.</summary>
    void Gather(in Bounds b, bool includeFresh)
    {
        candidates.Count = 0;
        var stamp = ++queryStamp;
        staticGrid.Query(b, candidates, stamp);
        dynamicGrid.Query(b, candidates, stamp);
        if (!includeFresh) return;
        for (var i = 0; i < fresh.Count; i++)
        {
            var c = fresh.Items[i].C;
            // Not placed by a step yet: take the current pose (code often sizes a collider right after adding it).
            c.ComputeShape(out c.Shape);
            c.Aabb = c.Shape.Bounds;
            if (c.QueryStamp == stamp || !c.Aabb.Intersects(b)) continue;
            c.QueryStamp = stamp;
            candidates.Add(c);
        }
    }
}
