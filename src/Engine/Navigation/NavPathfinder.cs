using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Jump-point search over the grid's cells (A* with 8 neighbours, no cutting past a blocked corner,
/// octile heuristic, binary heap with decrease-key) and the smoothing that turns a cell chain into a
/// few corners. Jumping scans straight and diagonal runs of open cells and only puts the cells where
/// a run meets an obstacle's edge (or the goal) on the heap, so open ground costs array reads rather
/// than heap work. Every buffer is sized to the grid once, and a search stamp replaces clearing, so
/// a query allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;
    // Slightly inflating the heuristic breaks ties towards the goal, for paths at most 0.1 % longer.
    const float Greed = 1.001f;

    /// <summary>Search state of one cell, kept together so a relaxation touches one cache line.</summary>
    struct Node
    {
        public int Stamp;     // the search that last touched the cell; older values mean "unseen"
        public int HeapIndex; // position in the open heap, -1 once closed
        public int Parent;
        public float G;
    }

    struct Entry
    {
        public float F;
        public int Cell;
    }

    NavGrid grid = null!;
    bool[] walkable = [];
    Node[] nodes = [];
    Entry[] heap = [];
    int[] cells = [], keys = [], picks = [];
    int heapCount, stamp, w, goal, goalX, goalZ, scanned;

    /// <summary>Work of the last search: heap pops plus cells scanned while jumping (planning budget).</summary>
    public int Work { get; private set; }

    public void Bind(NavGrid navGrid)
    {
        grid = navGrid;
        var n = navGrid.W * navGrid.D;
        if (nodes.Length < n)
        {
            nodes = new Node[n];
            heap = new Entry[n];
            cells = new int[n];
            keys = new int[n + 2];
            picks = new int[n + 2];
        }
        else Array.Clear(nodes);
        stamp = 0;
    }

    /// <summary>
    /// Searches from one walkable cell to another of the same region and keeps the chain of cells
    /// start..goal for <see cref="Smooth"/>; returns its length, 0 if the goal was not reached.
    /// </summary>
    public int Search(int start, int goalCell)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(nodes);
            stamp = 1;
        }
        heapCount = 0;
        scanned = 0;
        var pops = 0;
        w = grid.W;
        walkable = grid.Walkable;
        goal = goalCell;
        goalZ = goal / w;
        goalX = goal - goalZ * w;

        ref var first = ref nodes[start];
        first.Stamp = stamp;
        first.G = 0f;
        first.Parent = -1;
        var sz = start / w;
        Push(start, Heuristic(start - sz * w, sz));

        while (heapCount > 0)
        {
            var n = Pop();
            pops++;
            if (n == goal)
            {
                Work = pops + scanned;
                return Chain(goal);
            }
            var parent = nodes[n].Parent;
            if (parent < 0)
            {
                for (var dz = -1; dz <= 1; dz++)
                    for (var dx = -1; dx <= 1; dx++)
                        if ((dx != 0 || dz != 0) && (dx == 0 || dz == 0 || (walkable[n + dx] && walkable[n + dz * w])))
                            Try(n, dx, dz);
                continue;
            }
            // Only the directions a path arriving this way could need (the pruning rules of jump-point
            // search for grids that forbid cutting corners).
            var pz = parent / w;
            var nz = n / w;
            var dirX = Math.Sign(n - nz * w - (parent - pz * w));
            var dirZ = Math.Sign(nz - pz);
            if (dirX != 0 && dirZ != 0)
            {
                var alongZ = walkable[n + dirZ * w];
                var alongX = walkable[n + dirX];
                if (alongZ) Try(n, 0, dirZ);
                if (alongX) Try(n, dirX, 0);
                if (alongZ && alongX) Try(n, dirX, dirZ);
            }
            else if (dirX != 0)
            {
                var ahead = walkable[n + dirX];
                var up = walkable[n + w];
                var down = walkable[n - w];
                if (ahead)
                {
                    Try(n, dirX, 0);
                    if (up) Try(n, dirX, 1);
                    if (down) Try(n, dirX, -1);
                }
                if (up) Try(n, 0, 1);
                if (down) Try(n, 0, -1);
            }
            else
            {
                var ahead = walkable[n + dirZ * w];
                var right = walkable[n + 1];
                var left = walkable[n - 1];
                if (ahead)
                {
                    Try(n, 0, dirZ);
                    if (right) Try(n, 1, dirZ);
                    if (left) Try(n, -1, dirZ);
                }
                if (right) Try(n, 1, 0);
                if (left) Try(n, -1, 0);
            }
        }
        Work = pops + scanned;
        return 0;
    }

    /// <summary>Jumps from a cell in one direction and relaxes the jump point found, if any.</summary>
    void Try(int from, int dx, int dz)
    {
        var jump = dx != 0 && dz != 0 ? JumpDiagonal(from + dz * w + dx, dx, dz) : JumpStraight(from + dz * w + dx, dx, dz);
        if (jump < 0) return;
        var fz = from / w;
        var jz = jump / w;
        var ax = Math.Abs(jump - jz * w - (from - fz * w));
        var az = Math.Abs(jz - fz);
        var low = Math.Min(ax, az);
        Relax(jump, nodes[from].G + Math.Max(ax, az) - low + Diagonal * low, jump - jz * w, jz, from);
    }

    /// <summary>
    /// Walks a straight run from c; returns the first cell where an open side cell appears past a
    /// blocked one (a way around an obstacle opens there), the goal, or -1 at a dead end.
    /// </summary>
    int JumpStraight(int c, int dx, int dz)
    {
        var step = dz * w + dx;
        // The two side neighbours, and the cells behind them.
        var side = dx != 0 ? w : 1;
        while (true)
        {
            if (!walkable[c]) return -1;
            scanned++;
            if (c == goal) return c;
            if ((walkable[c + side] && !walkable[c + side - step]) || (walkable[c - side] && !walkable[c - side - step])) return c;
            c += step;
        }
    }

    /// <summary>
    /// Walks a diagonal run from c; returns the first cell from which a straight run finds something,
    /// the goal, or -1 where the run ends or would cut a corner.
    /// </summary>
    int JumpDiagonal(int c, int dx, int dz)
    {
        var along = dz * w;
        while (true)
        {
            if (!walkable[c]) return -1;
            scanned++;
            if (c == goal) return c;
            if (JumpStraight(c + dx, dx, 0) >= 0 || JumpStraight(c + along, 0, dz) >= 0) return c;
            if (!walkable[c + dx] || !walkable[c + along]) return -1;
            c += along + dx;
        }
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
        ref var node = ref nodes[m];
        if (node.Stamp == stamp)
        {
            // Closed nodes stay closed: with a consistent heuristic they cannot improve.
            if (node.HeapIndex < 0 || cost >= node.G) return;
            heap[node.HeapIndex].F += cost - node.G;
            node.G = cost;
            node.Parent = from;
            SiftUp(node.HeapIndex);
            return;
        }
        node.Stamp = stamp;
        node.G = cost;
        node.Parent = from;
        Push(m, cost + Heuristic(mx, mz));
    }

    /// <summary>The cells start..goal: each jump between two jump points is one straight or diagonal run.</summary>
    int Chain(int goalCell)
    {
        var count = 0;
        for (var n = goalCell; ;)
        {
            var parent = nodes[n].Parent;
            if (parent < 0)
            {
                cells[count++] = n;
                break;
            }
            var nz = n / w;
            var pz = parent / w;
            var step = Math.Sign(nz - pz) * w + Math.Sign(n - nz * w - (parent - pz * w));
            for (var c = n; c != parent; c -= step) cells[count++] = c;
            n = parent;
        }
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
            // Candidates are cell centres on straight runs, so they see each other; only the start
            // point, off its cell's centre, may not see the first one: go by that centre.
            if (anchor == 0 && i == 2 && keys[0] < 0 && keys[1] != 0 && !Clear(keys[0], keys[1])) picks[kept++] = 0;
            anchor = i - 1;
            picks[kept++] = keys[anchor];
        }
        // Likewise the end point, off the centre of the goal cell.
        var last = picks[kept - 1];
        if (last != length - 1 && !Clear(last, length))
        {
            if (last < 0 && keys[1] != 0 && !Clear(last, 0)) picks[kept++] = 0;
            picks[kept++] = length - 1;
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

    void Push(int cell, float f)
    {
        heap[heapCount] = new Entry { F = f, Cell = cell };
        SiftUp(heapCount++);
    }

    int Pop()
    {
        var top = heap[0].Cell;
        nodes[top].HeapIndex = -1;
        if (--heapCount > 0)
        {
            heap[0] = heap[heapCount];
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        var e = heap[i];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heap[p].F <= e.F) break;
            heap[i] = heap[p];
            nodes[heap[i].Cell].HeapIndex = i;
            i = p;
        }
        heap[i] = e;
        nodes[e.Cell].HeapIndex = i;
    }

    void SiftDown(int i)
    {
        var e = heap[i];
        while (true)
        {
            var c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heap[c + 1].F < heap[c].F) c++;
            if (heap[c].F >= e.F) break;
            heap[i] = heap[c];
            nodes[heap[i].Cell].HeapIndex = i;
            i = c;
        }
        heap[i] = e;
        nodes[e.Cell].HeapIndex = i;
    }
}
