using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A* over the grid's cells (8 neighbours, no cutting past a blocked corner, octile heuristic, binary
/// heap with decrease-key) and the smoothing that turns a cell chain into a few corners. Every buffer
/// is sized to the grid once, and a search stamp replaces clearing, so a query allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;
    // Slightly inflating the heuristic breaks ties towards the goal: far fewer expansions on open
    // ground, for paths at most 0.1 % longer.
    const float Greed = 1.001f;

    NavGrid grid = null!;
    float[] g = [], f = [];
    int[] parent = [], seen = [], heapIndex = [], heap = [], cells = [], keys = [], picks = [];
    int heapCount, stamp, goalX, goalZ;

    /// <summary>Nodes expanded by the last search (planning budget).</summary>
    public int Expanded { get; private set; }

    public void Bind(NavGrid navGrid)
    {
        grid = navGrid;
        var n = navGrid.W * navGrid.D;
        if (g.Length < n)
        {
            g = new float[n];
            f = new float[n];
            parent = new int[n];
            seen = new int[n];
            heapIndex = new int[n];
            heap = new int[n];
            cells = new int[n];
            keys = new int[n + 2];
            picks = new int[n + 2];
        }
        else Array.Clear(seen);
        stamp = 0;
    }

    /// <summary>
    /// Searches from one walkable cell to another of the same region and keeps the chain start..goal
    /// for <see cref="Smooth"/>; returns its length, 0 if the goal was not reached.
    /// </summary>
    public int Search(int start, int goal)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }
        Expanded = 0;
        heapCount = 0;
        var w = grid.W;
        var walkable = grid.Walkable;
        goalZ = goal / w;
        goalX = goal - goalZ * w;

        seen[start] = stamp;
        g[start] = 0f;
        parent[start] = -1;
        var sz = start / w;
        f[start] = Heuristic(start - sz * w, sz);
        Push(start);

        while (heapCount > 0)
        {
            var n = Pop();
            Expanded++;
            if (n == goal) return Chain(start, goal);
            var nz = n / w;
            var nx = n - nz * w;
            var gn = g[n];
            bool east = walkable[n + 1], west = walkable[n - 1], north = walkable[n + w], south = walkable[n - w];
            if (east) Relax(n + 1, gn + 1f, nx + 1, nz, n);
            if (west) Relax(n - 1, gn + 1f, nx - 1, nz, n);
            if (north) Relax(n + w, gn + 1f, nx, nz + 1, n);
            if (south) Relax(n - w, gn + 1f, nx, nz - 1, n);
            if (east && north && walkable[n + w + 1]) Relax(n + w + 1, gn + Diagonal, nx + 1, nz + 1, n);
            if (west && north && walkable[n + w - 1]) Relax(n + w - 1, gn + Diagonal, nx - 1, nz + 1, n);
            if (east && south && walkable[n - w + 1]) Relax(n - w + 1, gn + Diagonal, nx + 1, nz - 1, n);
            if (west && south && walkable[n - w - 1]) Relax(n - w - 1, gn + Diagonal, nx - 1, nz - 1, n);
        }
        return 0;
    }

    float Heuristic(int x, int z)
    {
        var dx = Math.Abs(x - goalX);
        var dz = Math.Abs(z - goalZ);
        var low = Math.Min(dx, dz);
        return (Math.Max(dx, dz) - low + Diagonal * low) * Greed;
    }

    void Relax(int m, float cost, int mx, int mz, int from)
    {
        if (seen[m] == stamp)
        {
            // Closed nodes stay closed: with a consistent heuristic they cannot improve.
            if (heapIndex[m] < 0 || cost >= g[m]) return;
            f[m] += cost - g[m];
            g[m] = cost;
            parent[m] = from;
            SiftUp(heapIndex[m]);
            return;
        }
        seen[m] = stamp;
        g[m] = cost;
        parent[m] = from;
        f[m] = cost + Heuristic(mx, mz);
        Push(m);
    }

    int Chain(int start, int goal)
    {
        var count = 0;
        for (var n = goal; n != -1; n = parent[n]) cells[count++] = n;
        Array.Reverse(cells, 0, count);
        return count;
    }

    /// <summary>
    /// Turns the last searched chain into corners from <paramref name="from"/> to <paramref name="to"/>:
    /// keep the cells where the chain turns, pull the string tight (drop every corner the previous kept
    /// corner can see past), then slide each corner along its straight run of cells as far as both its
    /// neighbours still see it, which takes it to the edge of the obstacle it turns around. Corners
    /// take the walk height of their cells.
    /// </summary>
    public int Smooth(int chainLength, Vector3 from, Vector3 to, ref Vector3[] corners)
    {
        length = chainLength;
        start = new Vector2(from.X, from.Z);
        end = new Vector2(to.X, to.Z);

        // Candidates as chain positions: -1 is the start point, length the end point.
        var count = 0;
        keys[count++] = -1;
        // A start pushed into a blocked cell walks to the chain's first cell before anything else.
        if (grid.CellIndex(from.X, from.Z) != cells[0]) keys[count++] = 0;
        for (var i = 1; i < length - 1; i++)
            if (cells[i] - cells[i - 1] != cells[i + 1] - cells[i]) keys[count++] = i;
        keys[count++] = length;

        var kept = 0;
        picks[kept++] = keys[0];
        var anchor = 0;
        for (var i = 2; i < count; i++)
        {
            if (Clear(keys[anchor], keys[i])) continue;
            anchor = i - 1;
            picks[kept++] = keys[anchor];
        }
        picks[kept++] = keys[count - 1];

        for (var i = 1; i < kept - 1; i++) picks[i] = Slide(picks[i - 1], picks[i], picks[i + 1], forward: true);
        for (var i = kept - 2; i >= 1; i--) picks[i] = Slide(picks[i - 1], picks[i], picks[i + 1], forward: false);

        if (corners.Length < kept) Array.Resize(ref corners, Math.Max(kept, corners.Length * 2));
        corners[0] = from;
        for (var i = 1; i < kept - 1; i++)
        {
            var p = Point(picks[i]);
            corners[i] = new Vector3(p.X, grid.HeightAt(new Vector3(p.X, 0f, p.Y)), p.Y);
        }
        corners[kept - 1] = to;
        return kept;
    }

    int length;
    Vector2 start, end;

    Vector2 Point(int key) => key < 0 ? start : key >= length ? end : grid.CellCenter(cells[key]);

    bool Clear(int a, int b)
    {
        var p = Point(a);
        var q = Point(b);
        return grid.SegmentClear(p.X, p.Y, q.X, q.Y, out _);
    }

    /// <summary>
    /// Moves a corner along the straight run of cells it starts or ends, forward or backward, to the
    /// farthest cell both neighbours still see (found by halving: along a run, sight is lost once).
    /// </summary>
    int Slide(int previous, int key, int next, bool forward)
    {
        if (key < 0 || key >= length) return key;
        var limit = key;
        if (forward)
        {
            if (key + 1 >= length) return key;
            var direction = cells[key + 1] - cells[key];
            while (limit + 1 < length && limit + 1 < next && cells[limit + 1] - cells[limit] == direction) limit++;
            var lo = key;
            var hi = limit;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) >> 1;
                if (Clear(previous, mid) && Clear(mid, next)) lo = mid;
                else hi = mid - 1;
            }
            return lo;
        }
        else
        {
            if (key == 0) return key;
            var direction = cells[key] - cells[key - 1];
            while (limit - 1 >= 0 && limit - 1 > previous && cells[limit] - cells[limit - 1] == direction) limit--;
            var lo = limit;
            var hi = key;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (Clear(previous, mid) && Clear(mid, next)) hi = mid;
                else lo = mid + 1;
            }
            return hi;
        }
    }

    void Push(int n)
    {
        heap[heapCount] = n;
        heapIndex[n] = heapCount;
        SiftUp(heapCount++);
    }

    int Pop()
    {
        var top = heap[0];
        heapIndex[top] = -1;
        if (--heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        var n = heap[i];
        var key = f[n];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            var pn = heap[p];
            if (f[pn] <= key) break;
            heap[i] = pn;
            heapIndex[pn] = i;
            i = p;
        }
        heap[i] = n;
        heapIndex[n] = i;
    }

    void SiftDown(int i)
    {
        var n = heap[i];
        var key = f[n];
        while (true)
        {
            var c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && f[heap[c + 1]] < f[heap[c]]) c++;
            var cn = heap[c];
            if (f[cn] >= key) break;
            heap[i] = cn;
            heapIndex[cn] = i;
            i = c;
        }
        heap[i] = n;
        heapIndex[n] = i;
    }
}
