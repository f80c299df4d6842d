using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>
/// Colliders as an array and a count, reused. Items are wrapped in a struct so storing one skips the
/// array-covariance check a plain <c>Collider[]</c> pays on every write.
/// </summary>
internal sealed class ColliderBuffer
{
    public struct Ref
    {
        public Collider C;
    }

    public Ref[] Items = new Ref[256];
    public int Count;

    public void Add(Collider c)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++].C = c;
    }

    public void Clear()
    {
        Array.Clear(Items, 0, Count);
        Count = 0;
    }

    /// <summary>
    /// Refills the buffer in the same order as last time: unchanged slots are not written again (a
    /// reference store costs a GC barrier). <see cref="EndRefill"/> drops what the last fill left beyond.
    /// </summary>
    public void BeginRefill()
    {
        refillEnd = Count;
        Count = 0;
    }

    public void Refill(Collider c)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        ref var slot = ref Items[Count++];
        if (!ReferenceEquals(slot.C, c)) slot.C = c;
    }

    public void EndRefill()
    {
        if (refillEnd > Count) Array.Clear(Items, Count, refillEnd - Count);
    }

    int refillEnd;
}

/// <summary>
/// The broad phase: a uniform grid of columns over the ground plane (x, z). The battlefield is wide and
/// shallow, so columns keep a query to a handful of cells whatever the height. Each collider is a
/// <see cref="Proxy"/> (its box, the columns it covers and what the pair filters need) entered in every
/// column it covers; one that would cover too many goes to an "oversize" list instead. <see cref="Build"/>
/// sorts the entries by hashed column into one array (a counting sort, stable, so a bucket lists its
/// proxies in the order they were added), so a column's entries lie side by side; it touches only the
/// buckets in use, so a sparse table costs nothing per build. When the occupied columns form a compact
/// area (the usual battlefield), each column is its own bucket; otherwise columns are hashed. Entries
/// keep their column, so hash collisions are skipped without looking at the proxy.
/// </summary>
internal sealed class UniformGrid
{
    /// <summary>
    /// Occupied areas up to this many columns get one bucket per column. The arrays start this large, so a
    /// battle that spreads out fills them without reallocating mid-level.
    /// </summary>
    const int DenseCells = 4096;

    const int MaxCellsPerCollider = 64;

    public struct Proxy
    {
        public Vector3 Min, Max;
        /// <summary>Covered columns, inclusive.</summary>
        public int X0, Z0, X1, Z1;
        /// <summary>1 &lt;&lt; layer, and the layers this one collides with.</summary>
        public int LayerBit, Collides;
        /// <summary>Slot of the body; -1 for a static collider.</summary>
        public int Body;
        public bool Oversize;
        public Collider C;
    }

    /// <summary>
    /// A proxy in one column. <see cref="Corner"/> says whether the column is the proxy's first along x
    /// (bit 0) and along z (bit 1): two overlapping proxies meet in their lowest shared column exactly
    /// where the two entries' bits together make 3, so pair loops decide without loading either proxy.
    /// </summary>
    public struct Entry
    {
        public long Key;
        public int Corner;
        public int Proxy;
    }

    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public Proxy[] Proxies = new Proxy[512];
    public int ProxyCount;
    int previousCount;
    public Entry[] Entries = new Entry[2048];
    public int EntryCount;
    /// <summary>Bucket b holds Count[b] entries from Entries[Begin[b]]; Begin is stale where Count is 0.</summary>
    public int[] Begin = new int[DenseCells];
    public int[] Count = new int[DenseCells];
    /// <summary>The buckets holding entries, in the order the build first filled them.</summary>
    public int[] Used = new int[2048];
    public int UsedCount;
    int[] cursor = new int[DenseCells];
    /// <summary>Each entry's bucket, from the counting pass to the filling pass.</summary>
    int[] cellBuckets = new int[2048];
    public int BucketMask;
    /// <summary>The layer bits of every proxy.</summary>
    public int Layers;
    public int[] Oversize = new int[16];
    public int OversizeCount;
    float inverseCell;

    /// <summary>Buckets per entry, rounded up to a power of two: more means fewer foreign entries to skip.</summary>
    readonly int spread;

    public UniformGrid(float cellSize, int spread)
    {
        this.spread = spread;
        CellSize = cellSize;
        Clear();
    }

    public float CellSize
    {
        get => 1f / inverseCell;
        set => inverseCell = 1f / value;
    }

    /// <summary>Occupied column range; queries never walk outside it.</summary>
    public int MinX { get; private set; }
    public int MaxX { get; private set; }
    public int MinZ { get; private set; }
    public int MaxZ { get; private set; }

    public bool IsEmpty => EntryCount == 0 && OversizeCount == 0;

    public bool HasCells => EntryCount > 0;

    /// <summary>Empties the grid; proxies added next are found only after <see cref="Build"/>.</summary>
    public void Clear()
    {
        // Proxy references stay until Build, which drops those beyond the new count, so a grid refilled
        // in the same order each step rewrites no reference.
        previousCount = Math.Max(previousCount, ProxyCount);
        ProxyCount = 0;
        EntryCount = 0;
        OversizeCount = 0;
        Layers = 0;
        BucketMask = 0;
        dense = false;
        for (var u = 0; u < UsedCount; u++) Count[Used[u]] = 0;
        UsedCount = 0;
        MinX = MinZ = addMinX = addMinZ = int.MaxValue;
        MaxX = MaxZ = addMaxX = addMaxZ = int.MinValue;
    }

    public int Cell(float v) => (int)MathF.Floor(v * inverseCell);

    /// <summary>Adds a proxy, found after <see cref="Build"/>. <paramref name="collides"/> is the layer mask it collides with (unused for the static side).</summary>
    public void Add(Collider c, in Bounds b, int layer, int collides, int body)
    {
        if (ProxyCount == Proxies.Length) Array.Resize(ref Proxies, ProxyCount * 2);
        var index = ProxyCount++;
        ref var p = ref Proxies[index];
        if (!ReferenceEquals(p.C, c)) p.C = c;
        p.LayerBit = 1 << layer;
        p.Collides = collides;
        p.Body = body;
        Layers |= p.LayerBit;
        p.Min = b.Center - b.Extents;
        p.Max = b.Center + b.Extents;
        p.X0 = Cell(p.Min.X);
        p.X1 = Cell(p.Max.X);
        p.Z0 = Cell(p.Min.Z);
        p.Z1 = Cell(p.Max.Z);
        // Far-out coordinates saturate the column index; such colliders are oversize too.
        var cells = (long)(p.X1 - p.X0 + 1) * (p.Z1 - p.Z0 + 1);
        p.Oversize = cells > MaxCellsPerCollider || p.X1 == int.MaxValue || p.Z1 == int.MaxValue || p.X0 == int.MinValue || p.Z0 == int.MinValue;
        if (p.Oversize)
        {
            if (OversizeCount == Oversize.Length) Array.Resize(ref Oversize, OversizeCount * 2);
            Oversize[OversizeCount++] = index;
            return;
        }
        EntryCount += (int)cells;
        if (p.X0 < addMinX) addMinX = p.X0;
        if (p.X1 > addMaxX) addMaxX = p.X1;
        if (p.Z0 < addMinZ) addMinZ = p.Z0;
        if (p.Z1 > addMaxZ) addMaxZ = p.Z1;
    }

    /// <summary>Sorts the entries of every proxy added since <see cref="Clear"/> into their buckets.</summary>
    public void Build()
    {
        if (previousCount > ProxyCount) Array.Clear(Proxies, ProxyCount, previousCount - ProxyCount);
        previousCount = ProxyCount;
        // Only the buckets the last build used hold counts: clearing them is all the reset there is.
        for (var u = 0; u < UsedCount; u++) Count[Used[u]] = 0;
        UsedCount = 0;
        // The oversize list, the layers and the occupied range were gathered as proxies came in.
        var proxies = Proxies;
        int minX = addMinX, maxX = addMaxX, minZ = addMinZ, maxZ = addMaxZ;
        MinX = minX;
        MaxX = maxX;
        MinZ = minZ;
        MaxZ = maxZ;
        // A compact occupied area gets one bucket per column (no collisions); a sprawling one is hashed.
        var area = EntryCount == 0 ? 0L : ((long)maxX - minX + 1) * ((long)maxZ - minZ + 1);
        dense = EntryCount > 0 && area <= Math.Max(DenseCells, (long)EntryCount * spread);
        denseHeight = dense ? maxZ - minZ + 1 : 0;
        var buckets = 64;
        if (dense) buckets = Math.Max(buckets, (int)area);
        else
            while (buckets < EntryCount * spread) buckets *= 2;
        if (Begin.Length < buckets)
        {
            // At least doubled: an occupied area that widens a cell at a time must not reallocate each step.
            var size = Math.Max(buckets, Begin.Length * 2);
            Begin = new int[size];
            Count = new int[size];
            cursor = new int[size];
        }
        if (Entries.Length < EntryCount)
        {
            Entries = new Entry[Math.Max(EntryCount, Entries.Length * 2)];
            cellBuckets = new int[Entries.Length];
            Used = new int[Entries.Length];
        }
        BucketMask = dense ? 0 : buckets - 1;
        var cells = 0;
        var count = Count;
        var used = Used;
        var usedCount = 0;
        for (var i = 0; i < ProxyCount; i++)
        {
            ref var p = ref proxies[i];
            if (p.Oversize) continue;
            for (var x = p.X0; x <= p.X1; x++)
                for (var z = p.Z0; z <= p.Z1; z++)
                {
                    var bucket = Bucket(x, z);
                    cellBuckets[cells++] = bucket;
                    // A bucket's first entry lists it; whether that is now is anyone's guess, so no branch.
                    used[usedCount] = bucket;
                    usedCount += Unsafe.BitCast<bool, byte>(count[bucket]++ == 0);
                }
        }
        UsedCount = usedCount;
        for (int u = 0, start = 0; u < UsedCount; u++)
        {
            var bucket = Used[u];
            Begin[bucket] = start;
            cursor[bucket] = start;
            start += count[bucket];
        }
        var entries = Entries;
        cells = 0;
        for (var i = 0; i < ProxyCount; i++)
        {
            ref var p = ref proxies[i];
            if (p.Oversize) continue;
            for (var x = p.X0; x <= p.X1; x++)
                for (var z = p.Z0; z <= p.Z1; z++)
                {
                    ref var e = ref entries[cursor[cellBuckets[cells++]]++];
                    e.Key = Key(x, z);
                    e.Corner = (x == p.X0 ? 1 : 0) | (z == p.Z0 ? 2 : 0);
                    e.Proxy = i;
                }
        }
    }

    bool dense;
    int denseHeight;
    int addMinX, addMaxX, addMinZ, addMaxZ;

    /// <summary>The bucket of a column inside the occupied range (callers check the range first).</summary>
    public int Bucket(int x, int z) =>
        dense ? (x - MinX) * denseHeight + (z - MinZ) : (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & BucketMask;

    /// <summary>Inclusive box test without early exits: in the pair loops its outcome is hard to predict, so one branch beats six.</summary>
    public static bool Overlaps(in Proxy a, in Proxy b) =>
        (a.Min.X <= b.Max.X) & (b.Min.X <= a.Max.X) & (a.Min.Z <= b.Max.Z) & (b.Min.Z <= a.Max.Z) & (a.Min.Y <= b.Max.Y) & (b.Min.Y <= a.Max.Y);

    static bool Overlaps(in Proxy p, Vector3 min, Vector3 max) =>
        p.Min.X <= max.X && min.X <= p.Max.X && p.Min.Z <= max.Z && min.Z <= p.Max.Z && p.Min.Y <= max.Y && min.Y <= p.Max.Y;

    /// <summary>Adds every collider whose entered box meets <paramref name="b"/> and is not stamped yet.</summary>
    public void Query(in Bounds b, ColliderBuffer results, int stamp)
    {
        var min = b.Center - b.Extents;
        var max = b.Center + b.Extents;
        for (var i = 0; i < OversizeCount; i++) TryAdd(Oversize[i], min, max, results, stamp);
        if (EntryCount == 0) return;
        int x0 = Math.Max(Cell(min.X), MinX), x1 = Math.Min(Cell(max.X), MaxX);
        int z0 = Math.Max(Cell(min.Z), MinZ), z1 = Math.Min(Cell(max.Z), MaxZ);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var bucket = Bucket(x, z);
                var key = Key(x, z);
                for (int k = Begin[bucket], end = k + Count[bucket]; k < end; k++)
                {
                    ref var e = ref Entries[k];
                    if (e.Key == key) TryAdd(e.Proxy, min, max, results, stamp);
                }
            }
    }

    void TryAdd(int proxy, Vector3 min, Vector3 max, ColliderBuffer results, int stamp)
    {
        ref var p = ref Proxies[proxy];
        if (!Overlaps(p, min, max)) return;
        var c = p.C;
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        results.Add(c);
    }

    /// <summary>Adds the colliders entered in one column (a ray walk); no box test.</summary>
    public void QueryCell(int x, int z, ColliderBuffer results, int stamp)
    {
        if (EntryCount == 0 || x < MinX || x > MaxX || z < MinZ || z > MaxZ) return;
        var bucket = Bucket(x, z);
        var key = Key(x, z);
        for (int k = Begin[bucket], end = k + Count[bucket]; k < end; k++)
        {
            ref var e = ref Entries[k];
            if (e.Key != key) continue;
            var c = Proxies[e.Proxy].C;
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
    }

    public void AddAllOversize(ColliderBuffer results, int stamp)
    {
        for (var i = 0; i < OversizeCount; i++)
        {
            var c = Proxies[Oversize[i]].C;
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
    }
}
