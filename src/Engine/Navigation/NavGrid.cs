using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The walkable cells of a level, baked from the enabled surfaces and kept up to date as carving
/// obstacles come and go. A cell is walkable when its centre lies on a surface and no obstacle, grown
/// by the agent radius, covers it. Overlapping obstacles are counted per cell, so removing one never
/// opens a cell another still covers. <see cref="Version"/> changes whenever a cell's walkability does.
/// Layout: cells row by row (x fastest) inside a ring of never-walkable border cells, so neighbour
/// lookups need no bounds checks.
/// </summary>
public sealed partial class NavGrid
{
    /// <summary>Padded width and depth in cells (border included).</summary>
    internal readonly int W, D;
    readonly float originX, originZ, inverseCell;

    internal readonly bool[] Ground;
    internal readonly float[] Height;
    internal readonly ushort[] Blockers;
    internal readonly bool[] Walkable;

    internal NavGrid(ReadOnlySpan<NavBox> surfaces, float cellSize, float agentRadius, float agentHeight, int version)
    {
        CellSize = cellSize;
        AgentRadius = agentRadius;
        AgentHeight = agentHeight;
        Version = version;
        inverseCell = 1f / cellSize;

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in surfaces)
        {
            min = Vector2.Min(min, new Vector2(s.Min.X, s.Min.Z));
            max = Vector2.Max(max, new Vector2(s.Max.X, s.Max.Z));
        }
        var columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) * inverseCell - 1e-4f));
        var rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) * inverseCell - 1e-4f));
        W = columns + 2;
        D = rows + 2;
        originX = min.X - cellSize;
        originZ = min.Y - cellSize;

        var n = W * D;
        Ground = new bool[n];
        Height = new float[n];
        Blockers = new ushort[n];
        Walkable = new bool[n];
        region = new int[n];
        // At most one run per two cells of a row, plus one.
        var maxRuns = (W / 2 + 1) * D;
        runStart = new int[maxRuns];
        runEnd = new int[maxRuns];
        runParent = new int[maxRuns];
        runLabel = new int[maxRuns];
        Array.Fill(Height, surfaces[0].Max.Y);

        foreach (var s in surfaces)
        {
            if (!Footprint(s, 0f, out var x0, out var x1, out var z0, out var z1)) continue;
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var i = z * W + x;
                    Ground[i] = true;
                    Walkable[i] = true;
                    Height[i] = s.Max.Y;
                }
        }
    }

    public float CellSize { get; }

    /// <summary>The clearance obstacles were grown by.</summary>
    public float AgentRadius { get; }

    public float AgentHeight { get; }

    /// <summary>Changes whenever any cell becomes walkable or blocked; agents re-plan when it does.</summary>
    public int Version { get; private set; }

    /// <summary>Cells along x and z, border excluded.</summary>
    public int Width => W - 2;

    public int Depth => D - 2;

    /// <summary>World x/z of the corner of the first cell.</summary>
    public Vector2 Origin => new(originX + CellSize, originZ + CellSize);

    public bool IsWalkable(Vector3 point)
    {
        var i = CellIndex(point.X, point.Z);
        return i >= 0 && Walkable[i];
    }

    /// <summary>Walk height under a point (the top of the surface the cell belongs to).</summary>
    public float HeightAt(Vector3 point)
    {
        var i = CellIndex(point.X, point.Z);
        return i >= 0 ? Height[i] : Height[0];
    }

    internal int CellIndex(float x, float z)
    {
        var fx = (x - originX) * inverseCell;
        var fz = (z - originZ) * inverseCell;
        if (!(fx >= 0f && fz >= 0f && fx < W && fz < D)) return -1; // also rejects NaN
        return (int)fz * W + (int)fx;
    }

    internal Vector2 CellCenter(int index)
    {
        var z = index / W;
        var x = index - z * W;
        return new Vector2(originX + (x + 0.5f) * CellSize, originZ + (z + 0.5f) * CellSize);
    }

    /// <summary>The range of cells whose centres lie within <paramref name="grow"/> of a box, in x/z; false if none.</summary>
    bool Footprint(in NavBox box, float grow, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(1, (int)MathF.Ceiling((box.Min.X - grow - originX) * inverseCell - 0.5f));
        x1 = Math.Min(W - 2, (int)MathF.Floor((box.Max.X + grow - originX) * inverseCell - 0.5f));
        z0 = Math.Max(1, (int)MathF.Ceiling((box.Min.Z - grow - originZ) * inverseCell - 0.5f));
        z1 = Math.Min(D - 2, (int)MathF.Floor((box.Max.Z + grow - originZ) * inverseCell - 0.5f));
        return x0 <= x1 && z0 <= z1;
    }

    /// <summary>
    /// Moves one obstacle's contribution from one box to another (either may be absent) and bumps the
    /// version if any cell changed. Returns whether one did.
    /// </summary>
    internal bool ChangeObstacle(in NavBox? removed, in NavBox? added)
    {
        if (removed is { } r) Count(r, -1);
        if (added is { } a) Count(a, +1);
        var changed = false;
        if (removed is { } r2) changed |= RefreshWalkable(r2);
        if (added is { } a2) changed |= RefreshWalkable(a2);
        if (changed) Version++;
        return changed;
    }

    void Count(in NavBox box, int delta)
    {
        if (!Footprint(box, AgentRadius, out var x0, out var x1, out var z0, out var z1)) return;
        var r2 = AgentRadius * AgentRadius;
        for (var z = z0; z <= z1; z++)
        {
            var cz = originZ + (z + 0.5f) * CellSize;
            var dz = MathF.Max(MathF.Max(box.Min.Z - cz, cz - box.Max.Z), 0f);
            for (var x = x0; x <= x1; x++)
            {
                var i = z * W + x;
                if (!Ground[i]) continue;
                var cx = originX + (x + 0.5f) * CellSize;
                var dx = MathF.Max(MathF.Max(box.Min.X - cx, cx - box.Max.X), 0f);
                // Rounded corners: the box grown by a circle, not a square.
                if (dx * dx + dz * dz > r2) continue;
                var h = Height[i];
                if (box.Max.Y <= h || box.Min.Y >= h + AgentHeight) continue;
                Blockers[i] = (ushort)(Blockers[i] + delta);
            }
        }
    }

    bool RefreshWalkable(in NavBox box)
    {
        if (!Footprint(box, AgentRadius, out var x0, out var x1, out var z0, out var z1)) return false;
        var changed = false;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var i = z * W + x;
                var now = Ground[i] && Blockers[i] == 0;
                if (now == Walkable[i]) continue;
                Walkable[i] = now;
                changed = true;
            }
        return changed;
    }
}
