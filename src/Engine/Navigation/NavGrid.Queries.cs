using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavGrid
{
    // Connected regions of walkable cells (0 = none), relabelled lazily after the version changes.
    // Diagonal steps need both side cells free, so 8-neighbour reachability equals 4-neighbour reachability.
    readonly int[] region;
    readonly int[] runStart, runEnd, runParent, runLabel;
    int regionVersion = int.MinValue;

    /// <summary>Cells visited by segment tests since the counter was last cleared (planning budget).</summary>
    internal int SegmentWork;

    int regionCount;

    /// <summary>Number of separate walkable regions (islands no walk connects).</summary>
    public int RegionCount
    {
        get
        {
            EnsureRegions();
            return regionCount;
        }
    }

    /// <summary>The region label of a cell; 0 for blocked cells.</summary>
    internal int RegionOf(int cell)
    {
        EnsureRegions();
        return region[cell];
    }

    /// <summary>Whether two points lie in the same walkable region (a walk between them exists).</summary>
    public bool Connected(Vector3 a, Vector3 b)
    {
        var i = CellIndex(a.X, a.Z);
        var j = CellIndex(b.X, b.Z);
        return i >= 0 && j >= 0 && Walkable[i] && Walkable[j] && RegionOf(i) == RegionOf(j);
    }

    void EnsureRegions()
    {
        if (regionVersion == Version) return;
        regionVersion = Version;
        // Label runs of walkable cells row by row, join runs that overlap the row below (union-find),
        // then fill each run with its root's label: a few sequential passes instead of a flood.
        var runs = 0;
        var rowBelow = 0;
        for (var z = 1; z < D - 1; z++)
        {
            var rowStart = runs;
            var below = rowBelow;
            var row = z * W;
            for (var x = 1; x < W - 1; x++)
            {
                if (!Walkable[row + x]) continue;
                var x0 = x;
                while (Walkable[row + x + 1]) x++; // the border column ends every run
                runStart[runs] = row + x0;
                runEnd[runs] = row + x;
                runParent[runs] = runs;
                while (below < rowStart && runEnd[below] - (row - W) < x0) below++;
                for (var k = below; k < rowStart && runStart[k] - (row - W) <= x; k++) Union(runs, k);
                runs++;
            }
            rowBelow = rowStart;
        }

        Array.Clear(region);
        var labels = 0;
        for (var r = 0; r < runs; r++)
        {
            var root = Find(r);
            // A root precedes its members, so its label is set before any member asks for it.
            if (root == r) runLabel[r] = ++labels;
            region.AsSpan(runStart[r], runEnd[r] - runStart[r] + 1).Fill(runLabel[root]);
        }
        regionCount = labels;
    }

    int Find(int r)
    {
        while (runParent[r] != r)
        {
            runParent[r] = runParent[runParent[r]];
            r = runParent[r];
        }
        return r;
    }

    void Union(int a, int b)
    {
        a = Find(a);
        b = Find(b);
        if (a == b) return;
        // The smaller index stays root, so roots come first in run order.
        if (a < b) runParent[b] = a;
        else runParent[a] = b;
    }

    /// <summary>
    /// The walkable cell nearest to a point (in x/z), optionally only within one region, no farther than
    /// maxDistance; -1 if none. <paramref name="closest"/> is the point of that cell nearest to the query
    /// (the query itself when it lies in the cell). When the query itself is not walkable and a
    /// <paramref name="prefer"/> point is given, cells up to one cell farther than the nearest count as
    /// equally near and the one closest to that point wins: a goal in the middle of a square building
    /// resolves to the side facing the agent.
    /// </summary>
    internal int Nearest(float x, float z, int inRegion, float maxDistance, out Vector2 closest, Vector2? prefer = null)
    {
        closest = default;
        if (!float.IsFinite(x) || !float.IsFinite(z)) return -1;
        if (inRegion != 0) EnsureRegions();
        var best = Scan(x, z, inRegion, maxDistance, float.NaN, default, out closest, out var nearest);
        if (best < 0 || nearest == 0f || prefer is not { } p) return best;
        var window = MathF.Sqrt(nearest) + CellSize;
        return Scan(x, z, inRegion, MathF.Min(window, maxDistance), window * window, p, out closest, out _);
    }

    /// <summary>
    /// Visits cells ring by ring (Chebyshev distance) around the query. Without a window (NaN) keeps the
    /// nearest cell; with one (a squared distance) keeps, among the cells that near, the one nearest
    /// to <paramref name="prefer"/>.
    /// </summary>
    int Scan(float x, float z, int inRegion, float maxDistance, float window, Vector2 prefer, out Vector2 closest, out float bestDistance)
    {
        var inside = CellIndex(x, z) >= 0;
        var gx = Math.Clamp((int)MathF.Floor((x - originX) * inverseCell), 0, W - 1);
        var gz = Math.Clamp((int)MathF.Floor((z - originZ) * inverseCell), 0, D - 1);
        var limit = maxDistance * maxDistance;
        var windowed = !float.IsNaN(window);
        var maxRing = Math.Max(W, D);
        if (maxDistance < maxRing * CellSize) maxRing = Math.Min(maxRing, (int)(maxDistance * inverseCell) + 2);
        var inset = CellSize * 1e-3f;
        var best = float.PositiveInfinity;
        var bestPreference = float.PositiveInfinity;
        var bestIndex = -1;
        var found = Vector2.Zero;

        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Cells of ring r are at least r - 1 whole cells away from the query's cell.
            var bound = Math.Max(0, ring - 1) * CellSize;
            if (windowed ? bound * bound > window : bestIndex >= 0 && bound * bound >= best) break;
            for (var cx = gx - ring; cx <= gx + ring; cx++)
            {
                Test(cx, gz - ring);
                if (ring > 0) Test(cx, gz + ring);
            }
            for (var cz = gz - ring + 1; cz <= gz + ring - 1; cz++)
            {
                Test(gx - ring, cz);
                Test(gx + ring, cz);
            }
        }
        closest = found;
        bestDistance = best;
        return bestIndex;

        void Test(int cx, int cz)
        {
            if ((uint)cx >= (uint)W || (uint)cz >= (uint)D) return;
            var i = cz * W + cx;
            if (!Walkable[i] || (inRegion != 0 && region[i] != inRegion)) return;
            float px = x, pz = z;
            // The query's own cell holds the query itself; clamping could nudge a point on a cell edge.
            if (cx != gx || cz != gz || !inside)
            {
                var minX = originX + cx * CellSize;
                var minZ = originZ + cz * CellSize;
                px = Math.Clamp(x, minX + inset, minX + CellSize - inset);
                pz = Math.Clamp(z, minZ + inset, minZ + CellSize - inset);
            }
            var d = (px - x) * (px - x) + (pz - z) * (pz - z);
            if (d > limit) return;
            if (windowed)
            {
                if (d > window) return;
                var preference = Vector2.DistanceSquared(new Vector2(px, pz), prefer);
                if (preference >= bestPreference) return;
                bestPreference = preference;
            }
            else if (d >= best) return;
            best = d;
            bestIndex = i;
            found = new Vector2(px, pz);
        }
    }

    /// <summary>
    /// Walks the cells a segment crosses (x/z). False at the first one that is not walkable, with
    /// <paramref name="hitT"/> the fraction of the segment where it enters that cell. A segment through
    /// the exact corner of two cells must find both free, so it never slips between two blocked cells.
    /// </summary>
    internal bool SegmentClear(float ax, float az, float bx, float bz, out float hitT)
    {
        var fx = (ax - originX) * inverseCell;
        var fz = (az - originZ) * inverseCell;
        var cx = (int)MathF.Floor(fx);
        var cz = (int)MathF.Floor(fz);
        hitT = 0f;
        if (!Free(cx, cz)) return false;
        var dx = (bx - originX) * inverseCell - fx;
        var dz = (bz - originZ) * inverseCell - fz;
        var sx = dx > 0f ? 1 : -1;
        var sz = dz > 0f ? 1 : -1;
        var deltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var deltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var nextX = dx > 0f ? (cx + 1 - fx) * deltaX : dx < 0f ? (fx - cx) * deltaX : float.PositiveInfinity;
        var nextZ = dz > 0f ? (cz + 1 - fz) * deltaZ : dz < 0f ? (fz - cz) * deltaZ : float.PositiveInfinity;
        var steps = 0;
        while (true)
        {
            var t = MathF.Min(nextX, nextZ);
            if (!(t < 1f)) break;
            steps++;
            if (MathF.Abs(nextX - nextZ) < 1e-5f)
            {
                if (!Free(cx + sx, cz) || !Free(cx, cz + sz)) { hitT = t; SegmentWork += steps; return false; }
                cx += sx;
                cz += sz;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                cx += sx;
                nextX += deltaX;
            }
            else
            {
                cz += sz;
                nextZ += deltaZ;
            }
            if (!Free(cx, cz)) { hitT = t; SegmentWork += steps; return false; }
        }
        SegmentWork += steps;
        hitT = 1f;
        return true;
    }

    bool Free(int cx, int cz) => (uint)cx < (uint)W && (uint)cz < (uint)D && Walkable[cz * W + cx];
}
