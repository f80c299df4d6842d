using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Agents bucketed by a uniform spatial hash, rebuilt every frame by a counting sort: linear in the
/// number of agents and independent of the level's size. The table has at least twice as many buckets
/// as agents; agents of other cells that share a bucket are filtered out by the caller's distance test.
/// </summary>
internal sealed class NavAgentHash
{
    int[] bucketStart = [], cursor = [], items = [];
    int mask;
    float inverseCell;

    public void Build(ReadOnlySpan<NavAgentSnapshot> agents, float cellSize)
    {
        var size = 64;
        while (size < agents.Length * 2) size <<= 1;
        if (bucketStart.Length < size + 1)
        {
            bucketStart = new int[size + 1];
            cursor = new int[size + 1];
        }
        if (items.Length < agents.Length) items = new int[Math.Max(agents.Length, items.Length * 2)];
        mask = size - 1;
        inverseCell = 1f / cellSize;

        Array.Clear(bucketStart, 0, size + 1);
        for (var i = 0; i < agents.Length; i++)
            if (agents[i].Active) bucketStart[BucketAt(agents[i].Position) + 1]++;
        for (var b = 0; b < size; b++) bucketStart[b + 1] += bucketStart[b];
        Array.Copy(bucketStart, cursor, size + 1);
        for (var i = 0; i < agents.Length; i++)
            if (agents[i].Active) items[cursor[BucketAt(agents[i].Position)]++] = i;
    }

    public (int X, int Z) CellOf(Vector2 p) => ((int)MathF.Floor(p.X * inverseCell), (int)MathF.Floor(p.Y * inverseCell));

    public int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)mask);

    public ReadOnlySpan<int> InBucket(int bucket) => items.AsSpan(bucketStart[bucket], bucketStart[bucket + 1] - bucketStart[bucket]);

    int BucketAt(Vector2 p)
    {
        var (x, z) = CellOf(p);
        return Bucket(x, z);
    }
}

/// <summary>One agent as the frame began, so separation does not depend on the order agents move in.</summary>
internal struct NavAgentSnapshot
{
    public Vector2 Position;
    public float Radius;
    public bool Avoids;
    public bool Active;
}
