using System.Numerics;

/// <summary>
/// Poisson-disc sampling (Bridson's method) grown from the centre of a rectangle: no two points lie closer
/// than the radius, and every point lies inside the rectangle and within the acceptance radius of its
/// centre. The centre itself seeds the growth but is no result. A private generator of the given seed
/// draws the candidates, so the same settings always give the same points and no other random sequence
/// of the game is touched.
/// </summary>
public static class PoissonDiscSampler
{
    /// <summary>The background grid is never larger than this many cells; a finer request is refused.</summary>
    public const int MaxCells = 4_000_000;

    /// <summary>Cells a component that places an object on each point may ask for (at most one point lies in a cell).</summary>
    public const int MaxPlacedCells = 10_000;

    /// <summary>Candidates tried around a point before it is given up; each costs a look at the grid.</summary>
    public const int MaxRejectionSamples = 1000;

    /// <summary>Background cells of a request: the points can be no more than this.</summary>
    public static float CellsFor(float radius, Vector2 sampleRegionSize)
    {
        var cell = radius / MathF.Sqrt(2f);
        return MathF.Ceiling(sampleRegionSize.X / cell) * MathF.Ceiling(sampleRegionSize.Y / cell);
    }

    /// <summary>Points in [0, width) × [0, height).</summary>
    public static List<Vector2> GeneratePoints(float radius, Vector2 sampleRegionSize, int numSamplesBeforeReject = 30, int seed = 0, float acceptanceRadius = 1f)
    {
        var points = new List<Vector2>();
        GeneratePoints(radius, sampleRegionSize, numSamplesBeforeReject, seed, acceptanceRadius, points);
        return points;
    }

    /// <summary>Fills <paramref name="points"/> (cleared first). Throws <see cref="ArgumentOutOfRangeException"/> for a radius or region that is not a positive finite size.</summary>
    public static void GeneratePoints(float radius, Vector2 sampleRegionSize, int numSamplesBeforeReject, int seed, float acceptanceRadius, List<Vector2> points)
    {
        // A zero radius would make every candidate valid and the growth endless.
        if (!(radius > 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "expected a positive distance");
        if (!(sampleRegionSize.X > 0f && sampleRegionSize.Y > 0f) || !float.IsFinite(sampleRegionSize.X) || !float.IsFinite(sampleRegionSize.Y))
            throw new ArgumentOutOfRangeException(nameof(sampleRegionSize), sampleRegionSize, "expected a positive width and height");
        points.Clear();
        var cellSize = radius / MathF.Sqrt(2f);
        var columns = (long)MathF.Ceiling(sampleRegionSize.X / cellSize);
        var rows = (long)MathF.Ceiling(sampleRegionSize.Y / cellSize);
        if (columns * rows > MaxCells)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, $"the region holds {columns * rows} cells of this radius; at most {MaxCells}");
        var grid = new int[columns, rows];
        var random = new Random(seed);
        var spawnPoints = new List<Vector2> { sampleRegionSize * 0.5f };
        while (spawnPoints.Count > 0)
        {
            var spawnIndex = random.Next(0, spawnPoints.Count);
            var spawnCentre = spawnPoints[spawnIndex];
            var accepted = false;
            for (var i = 0; i < numSamplesBeforeReject; i++)
            {
                var angle = random.NextDouble() * Math.PI * 2.0;
                var distance = radius + random.NextDouble() * radius;
                var candidate = spawnCentre + new Vector2((float)Math.Sin(angle), (float)Math.Cos(angle)) * (float)distance;
                if (!IsValid(candidate, sampleRegionSize, cellSize, radius, points, grid, acceptanceRadius)) continue;
                points.Add(candidate);
                spawnPoints.Add(candidate);
                var (cx, cy) = Cell(candidate, cellSize, grid);
                grid[cx, cy] = points.Count;
                accepted = true;
                break;
            }
            if (!accepted) spawnPoints.RemoveAt(spawnIndex);
        }
    }

    public static bool IsValid(Vector2 candidate, Vector2 sampleRegionSize, float cellSize, float radius, List<Vector2> points, int[,] grid, float acceptanceRadius)
    {
        if (!(candidate.X >= 0f && candidate.X < sampleRegionSize.X && candidate.Y >= 0f && candidate.Y < sampleRegionSize.Y)) return false;
        if (Vector2.Distance(candidate, sampleRegionSize * 0.5f) > acceptanceRadius) return false;
        var (cellX, cellY) = Cell(candidate, cellSize, grid);
        var startX = Math.Max(0, cellX - 2);
        var endX = Math.Min(cellX + 2, grid.GetLength(0) - 1);
        var startY = Math.Max(0, cellY - 2);
        var endY = Math.Min(cellY + 2, grid.GetLength(1) - 1);
        var radiusSquared = radius * radius;
        for (var x = startX; x <= endX; x++)
            for (var y = startY; y <= endY; y++)
            {
                var index = grid[x, y] - 1;
                if (index >= 0 && Vector2.DistanceSquared(candidate, points[index]) < radiusSquared) return false;
            }
        return true;
    }

    // Rounding can put a point just inside the far edge into the cell past the last one.
    static (int X, int Y) Cell(Vector2 point, float cellSize, int[,] grid) => (
        Math.Clamp((int)(point.X / cellSize), 0, grid.GetLength(0) - 1),
        Math.Clamp((int)(point.Y / cellSize), 0, grid.GetLength(1) - 1));
}
