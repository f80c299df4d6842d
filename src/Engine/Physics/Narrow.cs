/*
 * Answers overlap, contact, sweep, ray and closest-point questions about world shapes, holding no
 * state between calls. Contact reduces pairs of round shapes to two balls at the nearest points of
 * their cores, and pairs of one round shape and a box to a clamp in the box's own space. Sweep
 * turns the two moves into one relative move and, when one side is a sphere, casts its centre as a
 * ray against the other shape grown by the radius; a pair that already overlaps goes through
 * StartOverlap back to Contact. The remaining pairs pass through Dispatch, which builds the
 * library's shapes and runs an operation struct whose fields carry the result back to the caller.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Exact tests between two world shapes. Spheres and capsules are solved in closed form; any pair with a
/// box goes to the convex-test library (MPR/EPA, conservative-advancement sweeps), which allocates
/// nothing. Conventions: a contact normal points from B towards A (moving A along it separates them),
/// depth is positive when overlapping, and sweeps run A and B over their moves with t in [0, 1].
/// </summary>
internal static class Narrow
{
    /// <summary>
    /// Compared mostly with squared lengths, so 1e-9 stands for a length of about 3e-5; a segment
    /// or move shorter than that is treated as a point or as standing still.
    /// </summary>
    const float Eps = 1e-9f;

    /// <summary>MPR depths beyond this are refined by EPA, which finds the true minimum for deep overlaps.</summary>
    const float EpaThreshold = 0.05f;

    // ---- overlap and contact ----

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // Everything but box-box has a closed form here.
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            // A plain yes or no is enough here, so no normal or depth is worked out for two boxes.
            var op = new OverlapOp();
            return Dispatch(ref op, a, b);
        }
        return Contact(a, b, out _, out _, out _);
    }

    /// <summary>True when the shapes overlap; then the normal, the depth and a point in the overlap.</summary>
    public static bool Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Each mixed pair with a box is solved in one order only; the reverse order swaps the
        // arguments and negates the normal, while depth and point hold for both orders. For the
        // round pairs, keeping A's data first already makes the normal point from B to A.
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                return Spheres(a.Center, a.Radius, b.Center, b.Radius, out normal, out depth, out point);
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                // The capsule acts as a ball centred on the point of its core nearest the sphere,
                // because that is where the two surfaces come closest.
                return Spheres(a.Center, a.Radius, ClosestOnSegment(a.Center, b.P0, b.P1), b.Radius, out normal, out depth, out point);
            case (ShapeKind.Capsule, ShapeKind.Sphere):
                return Spheres(ClosestOnSegment(b.Center, a.P0, a.P1), a.Radius, b.Center, b.Radius, out normal, out depth, out point);
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
                return Spheres(ca, a.Radius, cb, b.Radius, out normal, out depth, out point);
            case (ShapeKind.Sphere, ShapeKind.Box):
                return SphereBox(a.Center, a.Radius, b, out normal, out depth, out point);
            case (ShapeKind.Box, ShapeKind.Sphere):
                var hit = SphereBox(b.Center, b.Radius, a, out normal, out depth, out point);
                normal = -normal;
                return hit;
            case (ShapeKind.Capsule, ShapeKind.Box):
                return CapsuleBox(a, b, out normal, out depth, out point);
            case (ShapeKind.Box, ShapeKind.Capsule):
                var touching = CapsuleBox(b, a, out normal, out depth, out point);
                normal = -normal;
                return touching;
            default:
                // Only box against box gets here. When the library finds nothing, the struct's
                // fields keep their zero defaults, so the out values are still defined. A depth of
                // zero is not a contact here, whereas the round pairs count exact touching as one
                // with depth 0.
                var op = new ContactOp();
                var found = Dispatch(ref op, a, b);
                normal = op.Normal;
                depth = op.Depth;
                point = op.Point;
                return found && depth > 0f;
        }
    }

    /// <summary>
    /// Two balls touch when their centres are no further apart than the sum of the radii. With
    /// radii 1 and 1 and A's centre 1.5 along X from B's, the normal is +X, the depth 0.5 and the
    /// point lies 0.75 from B's centre, the middle of the overlap from 0.5 to 1.
    /// </summary>
    static bool Spheres(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 normal, out float depth, out Vector3 point)
    {
        var d = ca - cb;
        var r = ra + rb;
        var dist2 = d.LengthSquared();
        if (dist2 > r * r)
        {
            normal = default; depth = 0f; point = default;
            return false;
        }
        var dist = MathF.Sqrt(dist2);
        // Centres that coincide give no direction and would divide by zero, so up is taken; the
        // depth is then the full sum of the radii.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        depth = r - dist;
        point = cb + normal * (rb - depth * 0.5f);
        return true;
    }

    /// <summary>
    /// Works in the box's space, where the nearest box point is a plain clamp. The normal points
    /// from the box to the sphere, so a caller that has the box as A must negate it.
    /// </summary>
    static bool SphereBox(Vector3 c, float r, in WorldShape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        // The conjugate undoes a rotation only while the quaternion has unit length, which each
        // box test here relies on.
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(c - box.Center, inv);
        var h = box.HalfExtents;
        var q = Vector3.Clamp(local, -h, h);
        var dl = local - q;
        var dist2 = dl.LengthSquared();
        // A centre further than about 1e-6 outside the box gives a usable direction from the
        // nearest point. Closer than that, or inside, the difference is zero or mostly rounding,
        // and the face search below takes over.
        if (dist2 > 1e-12f)
        {
            if (dist2 > r * r)
            {
                normal = default; depth = 0f; point = default;
                return false;
            }
            var dist = MathF.Sqrt(dist2);
            normal = Vector3.Transform(dl / dist, box.Rotation);
            depth = r - dist;
            point = box.Center + Vector3.Transform(q, box.Rotation);
            return true;
        }
        // Centre inside the box: leave through the nearest face.
        var gap = h - Vector3.Abs(local);
        // On a tie X wins over Y and Y over Z. With half extents (2, 1, 3) and the centre at (1.5,
        // 0, 0) the gaps are (0.5, 1, 3), so the sphere leaves through the X face; a radius of 1
        // gives a depth of 1.5, which brings its whole body clear of that face.
        var axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
        var n = Vector3.Zero;
        var face = local;
        switch (axis)
        {
            case 0: n.X = MathEx.Sign(local.X); face.X = n.X * h.X; depth = r + gap.X; break;
            case 1: n.Y = MathEx.Sign(local.Y); face.Y = n.Y * h.Y; depth = r + gap.Y; break;
            default: n.Z = MathEx.Sign(local.Z); face.Z = n.Z * h.Z; depth = r + gap.Z; break;
        }
        normal = Vector3.Transform(n, box.Rotation);
        point = box.Center + Vector3.Transform(face, box.Rotation);
        return true;
    }

    /// <summary>
    /// Capsule against box from the closest points of the core segment and the box. The distance from a
    /// point moving along the segment to the box is convex, so a golden-section search finds its minimum.
    /// When the segment itself enters the box, the capsule leaves along the box axis that needs the
    /// shortest push, which is what a kinematic unit walking into a building needs.
    /// </summary>
    static bool CapsuleBox(in WorldShape capsule, in WorldShape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var p0 = Vector3.Transform(capsule.P0 - box.Center, inv);
        var p1 = Vector3.Transform(capsule.P1 - box.Center, inv);
        var d = p1 - p0;
        var h = box.HalfExtents;
        var r = capsule.Radius;
        float lo = 0f, hi = 1f;
        // A core with almost no length skips the search, and its midpoint stands for the whole
        // segment.
        if (d.LengthSquared() > Eps)
        {
            const float golden = 0.618034f;
            // The two probes always lie inside the interval with m1 before m2, and f1 and f2 are
            // their squared distances. The golden ratio lets one probe serve again after each cut,
            // so a pass costs a single new distance.
            var m1 = hi - golden * (hi - lo);
            var m2 = lo + golden * (hi - lo);
            var f1 = BoxDistance2(p0 + d * m1, h);
            var f2 = BoxDistance2(p0 + d * m2, h);
            // Each pass keeps about 0.618 of the interval, so 28 of them narrow it to roughly 1.4
            // millionths of the segment's length.
            for (var i = 0; i < 28; i++)
            {
                // The distance is convex along the segment, so the part beyond the worse probe can
                // be dropped without losing the minimum. The reused probe and its distance must be
                // moved over before the new one is computed.
                if (f1 <= f2) { hi = m2; m2 = m1; f2 = f1; m1 = hi - golden * (hi - lo); f1 = BoxDistance2(p0 + d * m1, h); }
                else { lo = m1; m1 = m2; f1 = f2; m2 = lo + golden * (hi - lo); f2 = BoxDistance2(p0 + d * m2, h); }
            }
        }
        var s = p0 + d * ((lo + hi) * 0.5f);
        var q = Vector3.Clamp(s, -h, h);
        var dist2 = Vector3.DistanceSquared(s, q);
        if (dist2 > r * r)
        {
            normal = default; depth = 0f; point = default;
            return false;
        }
        // The point is the box point nearest to the core; when the core is inside the box this is
        // the point on the core itself.
        point = box.Center + Vector3.Transform(q, box.Rotation);
        if (dist2 > 1e-10f)
        {
            var dist = MathF.Sqrt(dist2);
            normal = Vector3.Transform((s - q) / dist, box.Rotation);
            depth = r - dist;
            return true;
        }
        // The core is in the box, so the distance gives no direction. The capsule's extent along
        // each box axis is used instead: with half extent 2 and a capsule spanning 0.5 to 5.5 on
        // X, leaving along +X takes 1.5 and along -X takes 7.5, so X offers a push of 1.5.
        var min = Vector3.Min(p0, p1) - new Vector3(r);
        var max = Vector3.Max(p0, p1) + new Vector3(r);
        var up = h - min;   // push along +axis
        var down = max + h; // push along -axis
        depth = float.PositiveInfinity;
        var n = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var u = i == 0 ? up.X : i == 1 ? up.Y : up.Z;
            var w = i == 0 ? down.X : i == 1 ? down.Y : down.Z;
            var push = MathF.Min(u, w);
            // Only a strictly shorter push replaces the current one, so equal axes resolve to the
            // earlier, and equal directions on an axis to the positive one. The result therefore
            // does not flicker between equal choices.
            if (push >= depth) continue;
            depth = push;
            n = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            if (w < u) n = -n;
        }
        normal = Vector3.Transform(n, box.Rotation);
        return true;
    }

    /// <summary>
    /// Expects the point in the box's space and gives 0 anywhere inside. The squared distance is
    /// smallest at the same place as the distance, so the search needs no square root.
    /// </summary>
    static float BoxDistance2(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    // ---- sweeps ----

    /// <summary>
    /// First time of contact while A moves by <paramref name="da"/> and B by <paramref name="db"/>, from the
    /// given start poses. Overlap at the start gives t = 0. Normal and point are at the time of contact.
    /// </summary>
    public static bool Sweep(in WorldShape a, Vector3 da, in WorldShape b, Vector3 db, out float t, out Vector3 normal, out Vector3 point)
    {
        // Seen from B, A moves by the difference and B stands still, which leaves the contact time
        // unchanged. Contact points must be placed with a shape's own move again. Spheres of
        // radius 0.5 at x = 0 and x = 5 moving +4 and -4 close at 8 over a gap of 4: t is 0.5, A's
        // centre is at 2 and the point at 2.5.
        var d = da - db;
        bool hit;
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                hit = RaySphere(a.Center, d, b.Center, a.Radius + b.Radius, 1f, out t, out normal, out var startInside);
                // The ray tests report a start inside as a miss plus this flag, so it has to be
                // checked before the hit result is trusted.
                if (startInside) return StartOverlap(a, b, d, out t, out normal, out point);
                point = a.Center + da * t - normal * a.Radius;
                return hit;
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                hit = RayCapsule(a.Center, d, b.P0, b.P1, a.Radius + b.Radius, 1f, out t, out normal, out startInside);
                if (startInside) return StartOverlap(a, b, d, out t, out normal, out point);
                point = a.Center + da * t - normal * a.Radius;
                return hit;
            case (ShapeKind.Capsule, ShapeKind.Sphere):
                // B's centre travels against the motion towards A's core.
                hit = RayCapsule(b.Center, -d, a.P0, a.P1, a.Radius + b.Radius, 1f, out t, out var outward, out startInside);
                if (startInside) return StartOverlap(a, b, d, out t, out normal, out point);
                // The ray's normal points from A's core to B's centre, the opposite of the contact
                // convention. The point is taken on B's surface, so it follows B's own move.
                normal = -outward;
                point = b.Center + db * t - outward * b.Radius;
                return hit;
            case (ShapeKind.Sphere, ShapeKind.Box):
                // SphereBoxSweep expects shapes that are apart at the start, so overlap is ruled
                // out first.
                if (Contact(a, b, out _, out _, out _)) return StartOverlap(a, b, d, out t, out normal, out point);
                hit = SphereBoxSweep(a.Center, a.Radius, d, b, out t, out normal);
                point = a.Center + da * t - normal * a.Radius;
                return hit;
            case (ShapeKind.Box, ShapeKind.Sphere):
                if (Contact(a, b, out _, out _, out _)) return StartOverlap(a, b, d, out t, out normal, out point);
                hit = SphereBoxSweep(b.Center, b.Radius, -d, a, out t, out outward);
                normal = -outward;
                point = b.Center + db * t - outward * b.Radius;
                return hit;
            default:
                // Handles capsule against capsule, capsule against box and box against box, with
                // each shape's own move handed over rather than the relative one.
                var op = new SweepOp { DeltaA = da, DeltaB = db };
                hit = Dispatch(ref op, a, b);
                if (op.Failed)
                {
                    // The iterative search gave up: judge by the end poses rather than report a miss.
                    t = 1f;
                    return Contact(a.Translated(da), b.Translated(db), out normal, out _, out point);
                }
                // A hit at time zero means the pair began in contact, so the normal and point come
                // from the overlap test instead of the sweep.
                if (hit && op.Lambda <= 0f) return StartOverlap(a, b, d, out t, out normal, out point);
                t = op.Lambda;
                normal = op.Normal;
                point = op.Point;
                return hit;
        }
    }

    /// <summary>
    /// A sphere's centre moving by <paramref name="d"/> against the box grown by the radius with rounded
    /// edges: enter the grown box, then, if the entry lies beyond two or three faces, the true surface there
    /// is the rounded edge (or the edges meeting at the corner), so those capsules decide.
    /// </summary>
    static bool SphereBoxSweep(Vector3 c, float r, Vector3 d, in WorldShape box, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(c - box.Center, inv);
        var v = Vector3.Transform(d, inv);
        var h = box.HalfExtents;
        // The centre stays at the origin and the rotation at identity because the ray has already
        // been brought into box space.
        var grown = new WorldShape { Kind = ShapeKind.Box, Rotation = Quaternion.Identity, HalfExtents = h + new Vector3(r) };
        float entry;
        Vector3 faceNormal;
        // The grown box has sharp edges where the true surface is rounded, so a sphere can start
        // in it without touching the real box. RayBox treats a start inside as a miss, so this
        // case must be caught before it.
        if (MathF.Abs(o.X) <= grown.HalfExtents.X && MathF.Abs(o.Y) <= grown.HalfExtents.Y && MathF.Abs(o.Z) <= grown.HalfExtents.Z)
        {
            entry = 0f; // starts in a corner or edge pocket of the grown box
            faceNormal = default;
        }
        else if (!RayBox(o, v, grown, 1f, out entry, out faceNormal)) return false;

        var p = o + v * entry;
        var outside = 0;
        Vector3 corner = default;
        for (var i = 0; i < 3; i++)
        {
            var pi = i == 0 ? p.X : i == 1 ? p.Y : p.Z;
            var hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // Zero means the entry lies within the box's span on this axis; otherwise it is the
            // box face passed. For half extents of 1, radius 0.5 and entry (1.5, 1.3, 0), the
            // corner is (1, 1, 0) with two axes outside: the edge along Z at x = 1, y = 1.
            var ci = pi > hi ? hi : pi < -hi ? -hi : 0f;
            if (ci != 0f) outside++;
            if (i == 0) corner.X = ci; else if (i == 1) corner.Y = ci; else corner.Z = ci;
        }
        // Over a flat face the grown box is the true surface, so its entry stands. A start inside
        // the grown box has neither an entry time nor a face normal and is reported as no hit.
        if (outside <= 1)
        {
            t = entry;
            normal = Vector3.Transform(faceNormal, box.Rotation);
            return entry > 0f || faceNormal != Vector3.Zero;
        }

        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            // An edge runs along an axis where the entry is inside; the other two give its corner coordinates.
            var along = axis == 0 ? corner.X : axis == 1 ? corner.Y : corner.Z;
            // With two axes outside, only the edge along the remaining axis matters; with three,
            // the edges along all axes that meet at the corner are tried and the earliest hit
            // wins.
            if (outside == 2 && along != 0f) continue;
            var e0 = corner;
            var e1 = corner;
            var ha = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            // Stretches the edge over the full length of the box; the rounded ends of its capsule
            // also cover the corners.
            if (axis == 0) { e0.X = -ha; e1.X = ha; } else if (axis == 1) { e0.Y = -ha; e1.Y = ha; } else { e0.Z = -ha; e1.Z = ha; }
            // Starting inside an edge's capsule makes the ray test fail with the flag set, so it
            // is turned into a hit at time 0, pushing away from the edge.
            if (RayCapsule(o, v, e0, e1, r, 1f, out var te, out var ne, out var inside) && te < best) { best = te; bestNormal = ne; }
            else if (inside) { best = 0f; bestNormal = (o - ClosestOnSegment(o, e0, e1)).Normalized(); }
        }
        // No tested edge was met: crossing only the sharp corner space of the grown box is a miss.
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        normal = Vector3.Transform(bestNormal, box.Rotation);
        return true;
    }

    /// <summary>
    /// Always reports a hit at t = 0, and asks Contact for the normal so that it follows the
    /// overlap and not the direction of travel.
    /// </summary>
    static bool StartOverlap(in WorldShape a, in WorldShape b, Vector3 relativeMove, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f;
        if (!Contact(a, b, out normal, out _, out point))
        {
            // Touching within tolerance: push back against the motion.
            normal = -relativeMove.Normalized();
            point = a.Center;
        }
        return true;
    }

    // ---- rays ----

    /// <summary>
    /// A ray against a shape. <paramref name="dir"/> need not be unit length; t is in units of it and at
    /// most <paramref name="maxT"/>. A ray starting inside the shape does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(origin, dir, s.Center, s.Radius, maxT, out t, out normal, out _);
            case ShapeKind.Capsule:
                return RayCapsule(origin, dir, s.P0, s.P1, s.Radius, maxT, out t, out normal, out _);
            default:
                return RayBox(origin, dir, s, maxT, out t, out normal);
        }
    }

    /// <summary>
    /// Solves a·t² + 2b·t + cc = 0 for the distance to the centre reaching r, and takes the smaller
    /// root, the entry. From x = -5 moving by 10 towards a unit ball at the origin: cc = 24, a =
    /// 100, b = -50, the discriminant is 100, so t = 0.4, at x = -1.
    /// </summary>
    static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal, out bool startInside)
    {
        t = 0f; normal = default;
        var m = o - c;
        var cc = m.LengthSquared() - r * r;
        startInside = cc <= 0f;
        if (startInside) return false;
        var a = d.LengthSquared();
        var b = Vector3.Dot(m, d);
        // From outside, a ray that does not head towards the centre can never reach the ball; a
        // near-zero direction is refused before it is divided by.
        if (a < Eps || b >= 0f) return false;
        var disc = b * b - a * cc;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t > maxT) return false;
        t = MathF.Max(t, 0f);
        normal = (m + d * t).Normalized();
        return true;
    }

    /// <summary>
    /// The surface is a cylinder side plus a ball at each end of the core, and the earliest hit
    /// among the three is the answer.
    /// </summary>
    static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, float maxT, out float t, out Vector3 normal, out bool startInside)
    {
        t = 0f; normal = default;
        var core = ClosestOnSegment(o, p0, p1);
        startInside = Vector3.DistanceSquared(o, core) <= r * r;
        if (startInside) return false;

        var best = float.PositiveInfinity;
        var axis = p1 - p0;
        var length = axis.Length();
        if (length > 1e-6f)
        {
            var u = axis / length;
            var m = o - p0;
            // Removing the part along the axis turns the cylinder into a circle seen end-on. If
            // almost nothing is left, the ray runs parallel to the axis and can only enter through
            // an end ball.
            var dPerp = d - u * Vector3.Dot(d, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            var a = dPerp.LengthSquared();
            if (a > Eps)
            {
                var b = Vector3.Dot(mPerp, dPerp);
                var c = mPerp.LengthSquared() - r * r;
                var disc = b * b - a * c;
                if (disc >= 0f)
                {
                    var tc = (-b - MathF.Sqrt(disc)) / a;
                    var s = Vector3.Dot(m + d * tc, u);
                    // The equation describes an endless cylinder, so a hit counts only between the
                    // two ends of the core; past them the balls decide.
                    if (tc >= 0f && tc <= maxT && s >= 0f && s <= length)
                    {
                        best = tc;
                        normal = (mPerp + dPerp * tc) / r;
                    }
                }
            }
        }
        // The half of each ball that faces the core lies within the capsule, so from outside it
        // cannot be reached before the real surface, and taking the smallest time stays correct.
        if (RaySphere(o, d, p0, r, maxT, out var t0, out var n0, out _) && t0 < best) { best = t0; normal = n0; }
        if (RaySphere(o, d, p1, r, maxT, out var t1, out var n1, out _) && t1 < best) { best = t1; normal = n1; }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        normal = normal.Normalized();
        return true;
    }

    /// <summary>
    /// Cuts the ray against the three pairs of parallel faces: it is in the box from the latest
    /// entry to the earliest exit. With half extents of 1, a start at (-3, 0, 0) and direction (4,
    /// 1, 0), X is entered at 0.5 and left at 1 while Y was entered at -1, so t is 0.5 with normal
    /// -X.
    /// </summary>
    static bool RayBox(Vector3 o, Vector3 d, in WorldShape box, float maxT, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var lo = Vector3.Transform(o - box.Center, inv);
        var ld = Vector3.Transform(d, inv);
        var h = box.HalfExtents;
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        var tMin = 0f;
        // Starting the exit at the limit makes an entry beyond maxT fail the same test as a ray
        // that passes by the box.
        var tMax = maxT;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            var di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            var hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to these faces never crosses them, so it must already lie between
                // them; this also avoids dividing by almost zero.
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var entrySign = -1f;
            // A ray heading in the negative direction meets the positive face first, so the times
            // swap and the normal's sign turns with them.
            if (t1 > t2) { (t1, t2) = (t2, t1); entrySign = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = entrySign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // Without an entry after t = 0 there is no face to take a normal from.
        if (axis < 0) return false;
        t = tMin;
        var n = Vector3.Zero;
        if (axis == 0) n.X = sign; else if (axis == 1) n.Y = sign; else n.Z = sign;
        normal = Vector3.Transform(n, box.Rotation);
        return true;
    }

    // ---- closest points ----

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return ClampToBall(p, s.Center, s.Radius);
            case ShapeKind.Capsule:
                return ClampToBall(p, ClosestOnSegment(p, s.P0, s.P1), s.Radius);
            default:
                var local = Vector3.Transform(p - s.Center, Quaternion.Conjugate(s.Rotation));
                return s.Center + Vector3.Transform(Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents), s.Rotation);
        }
    }

    static Vector3 ClampToBall(Vector3 p, Vector3 c, float r)
    {
        var d = p - c;
        var l2 = d.LengthSquared();
        // A point inside is returned untouched, which also keeps a point at the centre from being
        // divided by a zero length.
        return l2 <= r * r ? p : c + d * (r / MathF.Sqrt(l2));
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var l2 = ab.LengthSquared();
        if (l2 < Eps) return a;
        // The projection is clamped to the ends. For a segment from x = 0 to x = 4 and the point
        // (6, 3, 0) the raw value is 24 / 16 = 1.5, so the far end is returned.
        var s = MathEx.Clamp01(Vector3.Dot(p - a, ab) / l2);
        return a + ab * s;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2, degenerate segments included.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            c1 = p1; c2 = p2;
            return;
        }
        if (a <= Eps)
        {
            s = 0f;
            t = MathEx.Clamp01(f / e);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = MathEx.Clamp01(-c / a);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // The denominator falls to zero as the segments become parallel; many pairs are
                // then equally close, so the start of the first is taken and t follows from it.
                s = denom > Eps ? MathEx.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // When the best t falls off the second segment it is fixed at that end, and s must
                // be found again for that end. From (0,0,0)-(2,0,0) to (1,1,0)-(1,3,0), s is 0.5
                // and t is -0.5; t becomes 0, s stays 0.5, and the points are (1,0,0) and (1,1,0).
                if (t < 0f) { t = 0f; s = MathEx.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = MathEx.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // ---- convex-test library dispatch ----

    /// <summary>One operation on a pair of support-mapped shapes; a struct so dispatch never boxes.</summary>
    interface IConvexOp
    {
        /// <summary>
        /// The type parameters carry the library's shapes, while a and b supply their poses. An
        /// implementation leaves further results in its own fields.
        /// </summary>
        bool Run<TA, TB>(in TA sa, in TB sb, in WorldShape a, in WorldShape b) where TA : ISupportMappable where TB : ISupportMappable;
    }

    /// <summary>
    /// The operation goes by reference because Run stores its results in the struct; a copy would
    /// lose them. A's shape type is settled here and B's in DispatchB, so every pairing reaches Run
    /// with concrete types.
    /// </summary>
    static bool Dispatch<TOp>(ref TOp op, in WorldShape a, in WorldShape b) where TOp : struct, IConvexOp
    {
        switch (a.Kind)
        {
            case ShapeKind.Box: { var sa = new SupportPrimitives.Box(a.HalfExtents); return DispatchB(ref op, in sa, a, b); }
            case ShapeKind.Capsule: { var sa = new SupportPrimitives.Capsule(a.Radius, a.HalfLength); return DispatchB(ref op, in sa, a, b); }
            default: { var sa = new SupportPrimitives.Sphere(a.Radius); return DispatchB(ref op, in sa, a, b); }
        }
    }

    static bool DispatchB<TOp, TA>(ref TOp op, in TA sa, in WorldShape a, in WorldShape b) where TOp : struct, IConvexOp where TA : ISupportMappable
    {
        switch (b.Kind)
        {
            case ShapeKind.Box: { var sb = new SupportPrimitives.Box(b.HalfExtents); return op.Run(in sa, in sb, a, b); }
            case ShapeKind.Capsule: { var sb = new SupportPrimitives.Capsule(b.Radius, b.HalfLength); return op.Run(in sa, in sb, a, b); }
            default: { var sb = new SupportPrimitives.Sphere(b.Radius); return op.Run(in sa, in sb, a, b); }
        }
    }

    struct OverlapOp : IConvexOp
    {
        public bool Run<TA, TB>(in TA sa, in TB sb, in WorldShape a, in WorldShape b) where TA : ISupportMappable where TB : ISupportMappable
        {
            JQuaternion qa = a.Rotation, qb = b.Rotation;
            JVector pa = a.Center, pb = b.Center;
            return NarrowPhase.Overlap(in sa, in sb, in qa, in qb, in pa, in pb);
        }
    }

    struct ContactOp : IConvexOp
    {
        public Vector3 Normal, Point;
        public float Depth;

        public bool Run<TA, TB>(in TA sa, in TB sb, in WorldShape a, in WorldShape b) where TA : ISupportMappable where TB : ISupportMappable
        {
            JQuaternion qa = a.Rotation, qb = b.Rotation;
            JVector pa = a.Center, pb = b.Center;
            if (!NarrowPhase.MprEpa(in sa, in sb, in qa, in qb, in pa, in pb, out var pA, out var pB, out var n, out var pen, EpaThreshold))
                return false;
            // The library's normal points from A to B; ours points from B to A.
            Normal = -(Vector3)n;
            Depth = pen;
            // The library gives one point on each shape; their midpoint lies within the overlap.
            Point = ((Vector3)pA + (Vector3)pB) * 0.5f;
            return true;
        }
    }

    struct SweepOp : IConvexOp
    {
        public Vector3 DeltaA, DeltaB;
        public Vector3 Normal, Point;
        public float Lambda;
        public bool Failed;

        public bool Run<TA, TB>(in TA sa, in TB sb, in WorldShape a, in WorldShape b) where TA : ISupportMappable where TB : ISupportMappable
        {
            JQuaternion qa = a.Rotation, qb = b.Rotation;
            JVector pa = a.Center, pb = b.Center, va = DeltaA, vb = DeltaB, still = JVector.Zero;
            float ea = a.BoundingRadius, eb = b.BoundingRadius;
            var status = NarrowPhase.Sweep(in sa, in sb, in qa, in qb, in pa, in pb, in va, in vb, in still, in still, in ea, in eb, 1f,
                out var pA, out _, out var n, out var lambda);
            // Kept apart from a plain miss, since both return false and Sweep falls back to the
            // end poses only for a failure.
            Failed = status == NarrowPhase.SweepStatus.Failed;
            if (status != NarrowPhase.SweepStatus.Hit) return false;
            Lambda = lambda;
            Normal = -(Vector3)n;
            // The library's point belongs to A's starting pose, so it is carried along A's move to
            // the time of contact.
            Point = (Vector3)pA + DeltaA * lambda;
            return true;
        }
    }
}
