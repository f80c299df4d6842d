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

    public Ref[] Items = new Ref[64];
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
}

/// <summary>
/// The broad phase: a uniform grid of columns over the ground plane (x, z), hashed into a fixed table
/// of buckets. The battlefield is wide and shallow, so columns keep a query to a handful of cells
/// whatever the height. A collider is entered in every column its box covers; one that would cover too
/// many goes to an "oversize" list every query checks. Hash collisions only add candidates, which the
/// box test drops; a stamp per collider drops duplicates from several cells.
/// </summary>
internal sealed class UniformGrid
{
    const int BucketCount = 4096; // power of two
    const int MaxCellsPerCollider = 64;

    /// <summary>The box is kept in the entry so most candidates are rejected without touching the collider.</summary>
    struct Entry
    {
        public Bounds Box;
        public Collider Collider;
        public int Next;
    }

    readonly int[] heads = new int[BucketCount];
    Entry[] entries = new Entry[256];
    int count;
    readonly ColliderBuffer oversize = new();
    float inverseCell;

    public UniformGrid(float cellSize)
    {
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

    public bool IsEmpty => count == 0 && oversize.Count == 0;

    public bool HasCells => count > 0;

    public void Clear()
    {
        Array.Fill(heads, -1);
        Array.Clear(entries, 0, count);
        count = 0;
        oversize.Clear();
        MinX = MinZ = int.MaxValue;
        MaxX = MaxZ = int.MinValue;
    }

    public int Cell(float v) => (int)MathF.Floor(v * inverseCell);

    public void Insert(Collider c, in Bounds b)
    {
        c.GridBounds = b;
        var min = b.Min;
        var max = b.Max;
        int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
        // Far-out coordinates saturate the cell index; such colliders go to the oversize list too.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider || x1 == int.MaxValue || z1 == int.MaxValue || x0 == int.MinValue || z0 == int.MinValue)
        {
            oversize.Add(c);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (count == entries.Length) Array.Resize(ref entries, count * 2);
                var bucket = Bucket(x, z);
                ref var e = ref entries[count];
                e.Box = b;
                e.Collider = c;
                e.Next = heads[bucket];
                heads[bucket] = count++;
            }
        if (x0 < MinX) MinX = x0;
        if (x1 > MaxX) MaxX = x1;
        if (z0 < MinZ) MinZ = z0;
        if (z1 > MaxZ) MaxZ = z1;
    }

    /// <summary>Adds every collider whose entered box meets <paramref name="b"/> and is not stamped yet.</summary>
    public void Query(in Bounds b, ColliderBuffer results, int stamp)
    {
        AddOversize(b, results, stamp);
        if (count == 0) return;
        var min = b.Min;
        var max = b.Max;
        int x0 = Math.Max(Cell(min.X), MinX), x1 = Math.Min(Cell(max.X), MaxX);
        int z0 = Math.Max(Cell(min.Z), MinZ), z1 = Math.Min(Cell(max.Z), MaxZ);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                for (var i = heads[Bucket(x, z)]; i >= 0;)
                {
                    ref var e = ref entries[i];
                    i = e.Next;
                    if (!e.Box.Intersects(b)) continue;
                    var c = e.Collider;
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    results.Add(c);
                }
    }

    /// <summary>Adds the colliders entered in one column (a ray walk); no box test.</summary>
    public void QueryCell(int x, int z, ColliderBuffer results, int stamp)
    {
        if (count == 0 || x < MinX || x > MaxX || z < MinZ || z > MaxZ) return;
        for (var i = heads[Bucket(x, z)]; i >= 0;)
        {
            ref var e = ref entries[i];
            i = e.Next;
            var c = e.Collider;
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
    }

    public void AddOversize(in Bounds b, ColliderBuffer results, int stamp)
    {
        for (var i = 0; i < oversize.Count; i++)
        {
            var c = oversize.Items[i].C;
            if (c.QueryStamp == stamp || !c.GridBounds.Intersects(b)) continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
    }

    public void AddAllOversize(ColliderBuffer results, int stamp)
    {
        for (var i = 0; i < oversize.Count; i++)
        {
            var c = oversize.Items[i].C;
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
    }

    static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & (BucketCount - 1);
}
