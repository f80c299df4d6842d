using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How far a sphere cast with an infinite distance looks.</summary>
    public const float MaxSphereCastDistance = 1000f;

    bool Usable(Collider c, LayerMask mask, QueryTriggers triggers) =>
        c.Slot >= 0 && !c.Excluded && !c.IsDestroyed && mask.Contains(c.Layer) && !(c.isTrigger && triggers == QueryTriggers.Ignore);

    /// <summary>Every collider (triggers included) touching the sphere, on any layer. Allocates the result.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius) => OverlapSphere(center, radius, LayerMask.Everything);

    /// <summary>
    /// Colliders touching the sphere on the mask's layers. One object with several colliders appears once
    /// per collider. Allocates the result; use <see cref="OverlapSphereNonAlloc(Vector3, float, Collider[], LayerMask, QueryTriggers)"/> in per-frame code.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask mask, QueryTriggers triggers = QueryTriggers.Collide)
    {
        results.Count = 0;
        var count = Overlap(center, radius, mask, triggers, null);
        if (count == 0) return Array.Empty<Collider>();
        var array = new Collider[count];
        for (var i = 0; i < count; i++) array[i] = results.Items[i].C;
        results.Clear();
        return array;
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] buffer) =>
        OverlapSphereNonAlloc(center, radius, buffer, LayerMask.Everything);

    /// <summary>Fills the caller's buffer with colliders touching the sphere and returns how many; stops when it is full.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] buffer, LayerMask mask, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return Overlap(center, radius, mask, triggers, buffer);
    }

    int Overlap(Vector3 center, float radius, LayerMask mask, QueryTriggers triggers, Collider[]? buffer)
    {
        if (buffer is { Length: 0 }) return 0;
        var sphere = WorldShape.Sphere(center, MathF.Max(radius, 0f));
        if (!IsFinite(sphere)) return 0;
        Gather(sphere.Bounds, includeFresh: true);
        var count = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates.Items[i].C;
            if (!Usable(c, mask, triggers) || !Narrow.Overlap(sphere, c.Shape)) continue;
            if (buffer == null) results.Add(c);
            else buffer[count] = c;
            if (++count == buffer?.Length) break;
        }
        return count;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, out hit, LayerMask.Everything);

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/> (may be infinite) on the
    /// mask's layers. A collider the ray starts inside is not hit. The walk visits only the grid columns
    /// the ray crosses, nearest first, and stops once a hit is nearer than the next column.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, LayerMask mask, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(maxDistance > 0f) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;

        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;

        candidates.Count = 0;
        var stamp = ++queryStamp;
        staticGrid.AddAllOversize(candidates, stamp);
        dynamicGrid.AddAllOversize(candidates, stamp);
        for (var i = 0; i < fresh.Count; i++)
        {
            var f = fresh.Items[i].C;
            f.ComputeShape(out f.Shape);
            if (f.QueryStamp == stamp) continue;
            f.QueryStamp = stamp;
            candidates.Add(f);
        }
        RayTest(origin, dir, mask, triggers, ref best, ref bestCollider, ref bestNormal);

        if (staticGrid.HasCells || dynamicGrid.HasCells)
        {
            int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
            foreach (var g in (ReadOnlySpan<UniformGrid>)[staticGrid, dynamicGrid])
            {
                if (!g.HasCells) continue;
                minX = Math.Min(minX, g.MinX); maxX = Math.Max(maxX, g.MaxX);
                minZ = Math.Min(minZ, g.MinZ); maxZ = Math.Max(maxZ, g.MaxZ);
            }
            var x = staticGrid.Cell(origin.X);
            var z = staticGrid.Cell(origin.Z);
            var stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
            var stepZ = dir.Z > 0f ? 1 : dir.Z < 0f ? -1 : 0;
            var tMaxX = stepX == 0 ? float.PositiveInfinity : ((stepX > 0 ? x + 1 : x) * cellSize - origin.X) / dir.X;
            var tMaxZ = stepZ == 0 ? float.PositiveInfinity : ((stepZ > 0 ? z + 1 : z) * cellSize - origin.Z) / dir.Z;
            var tDeltaX = stepX == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(dir.X);
            var tDeltaZ = stepZ == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(dir.Z);
            var tEnter = 0f;
            for (var guard = 0; guard < 1_000_000 && tEnter <= best; guard++)
            {
                if (x >= minX && x <= maxX && z >= minZ && z <= maxZ)
                {
                    candidates.Count = 0;
                    staticGrid.QueryCell(x, z, candidates, stamp);
                    dynamicGrid.QueryCell(x, z, candidates, stamp);
                    RayTest(origin, dir, mask, triggers, ref best, ref bestCollider, ref bestNormal);
                }
                // Past the occupied columns and moving away (or not moving along that axis): nothing more to find.
                if ((x > maxX && stepX >= 0) || (x < minX && stepX <= 0) || (z > maxZ && stepZ >= 0) || (z < minZ && stepZ <= 0)) break;
                if (tMaxX < tMaxZ) { x += stepX; tEnter = tMaxX; tMaxX += tDeltaX; }
                else { z += stepZ; tEnter = tMaxZ; tMaxZ += tDeltaZ; }
                if (float.IsPositiveInfinity(tEnter)) break;
            }
        }
        candidates.Count = 0;
        if (bestCollider == null) return false;
        hit = new RaycastHit(bestCollider, origin + dir * best, bestNormal, best);
        return true;
    }

    void RayTest(Vector3 origin, Vector3 dir, LayerMask mask, QueryTriggers triggers, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates.Items[i].C;
            if (!Usable(c, mask, triggers)) continue;
            if (Narrow.Ray(c.Shape, origin, dir, best, out var t, out var n) && (bestCollider == null || t < best))
            {
                best = t;
                bestCollider = c;
                bestNormal = n;
            }
        }
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        SphereCast(origin, radius, direction, maxDistance, out hit, LayerMask.Everything);

    /// <summary>
    /// Moves a sphere along the direction and reports the first collider it touches; colliders it starts
    /// inside are not hit. An infinite distance is read as <see cref="MaxSphereCastDistance"/>. The hit
    /// point is where the sphere touches, the normal the hit surface's.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, LayerMask mask, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        maxDistance = MathF.Min(maxDistance, MaxSphereCastDistance);
        var sphere = WorldShape.Sphere(origin, MathF.Max(radius, 0f));
        if (!IsFinite(sphere)) return false;
        var move = dir * maxDistance;
        var bounds = sphere.Bounds;
        bounds.Encapsulate(sphere.Translated(move).Bounds);
        Gather(bounds, includeFresh: true);
        var best = 1f;
        Collider? bestCollider = null;
        Vector3 bestNormal = default, bestPoint = default;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates.Items[i].C;
            if (!Usable(c, mask, triggers)) continue;
            if (Narrow.Sweep(sphere, move, c.Shape, Vector3.Zero, out var t, out var n, out var p) && t > 0f && (bestCollider == null || t < best))
            {
                best = t;
                bestCollider = c;
                bestNormal = n;
                bestPoint = p;
            }
        }
        candidates.Count = 0;
        if (bestCollider == null) return false;
        hit = new RaycastHit(bestCollider, bestPoint, bestNormal, best * maxDistance);
        return true;
    }
}
