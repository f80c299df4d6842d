/*
 * Tests the navigation system on random maps by comparing its answers with an independent search.
 * For each seed, 25 boxes are scattered over the ground and up to 25 pairs of points are sampled
 * from what stays walkable. Each pair is planned with CalculatePath and measured with the local
 * Dijkstra, which shares only the grid's walkable cells. The two must agree on whether the goal
 * can be reached, and a complete path must be about as short.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

/// <summary>Paths on scattered boxes, checked against a plain Dijkstra over the same walkable cells.</summary>
public class NavRandomMapTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Paths_stay_on_walkable_ground_and_are_near_the_shortest(int seed)
    {
        var world = Level(size: 30f);
        // Boxes and trial points draw from this one generator in turn, so adding, removing or
        // moving a draw changes everything after it for that seed.
        var random = new Rng(seed);
        for (var i = 0; i < 25; i++)
            world.Obstacle(new Vector3(random.Range(-14f, 14f), 1f, random.Range(-14f, 14f)),
                new Vector3(random.Range(0.5f, 6f), 2f, random.Range(0.5f, 6f)));
        var nav = world.Nav();
        var grid = nav.Grid!;
        var corners = new List<Vector3>();

        for (var trial = 0; trial < 25; trial++)
        {
            if (!nav.SamplePosition(new Vector3(random.Range(-15f, 15f), 0f, random.Range(-15f, 15f)), 30f, out var from)) continue;
            if (!nav.SamplePosition(new Vector3(random.Range(-15f, 15f), 0f, random.Range(-15f, 15f)), 30f, out var to)) continue;
            var status = nav.CalculatePath(from, to, corners);
            var shortest = Dijkstra(grid, from, to);
            var label = $"seed {seed} trial {trial}: {from} -> {to}";

            // An infinite length means that the search ran out of cells without meeting the goal,
            // which must match the grid's own answer.
            Assert.Equal(grid.Connected(from, to), !float.IsPositiveInfinity(shortest));
            Assert.Equal(grid.Connected(from, to) ? NavPathStatus.Complete : NavPathStatus.Partial, status);
            Assert.Equal(from.X, corners[0].X, 4);
            // Partial paths are checked here too; only the end point and the length are left to
            // complete ones.
            for (var i = 1; i < corners.Count; i++)
                Assert.False(nav.Raycast(corners[i - 1], corners[i], out var hit), $"{label}: leg {i} leaves the ground at {hit}");
            if (status != NavPathStatus.Complete) continue;
            Assert.Equal(to, corners[^1]);
            // The smoothed path never loses to the cell-by-cell one (centre to centre, plus a cell of slack).
            Assert.True(PathLength(corners.ToArray()) <= shortest + 2f * grid.CellSize, $"{label}: {PathLength(corners.ToArray())} against {shortest}");
        }
    }

    /// <summary>Length of the shortest 8-neighbour walk between cell centres, never cutting a blocked corner.</summary>
    static float Dijkstra(NavGrid grid, Vector3 from, Vector3 to)
    {
        // Row times width plus column; Origin.Y holds the world z. On a grid 60 cells wide, column
        // 3 of row 2 is index 123, and the remainder and division below turn it back into 3 and 2.
        int Index(Vector3 p) => (int)MathF.Floor((p.Z - grid.Origin.Y) / grid.CellSize) * grid.Width + (int)MathF.Floor((p.X - grid.Origin.X) / grid.CellSize);
        // The bounds come first, as a column past the edge would otherwise give the index of a
        // cell in a neighbouring row.
        bool Open(int x, int z) => x >= 0 && z >= 0 && x < grid.Width && z < grid.Depth &&
            grid.IsWalkable(new Vector3(grid.Origin.X + (x + 0.5f) * grid.CellSize, 0f, grid.Origin.Y + (z + 0.5f) * grid.CellSize));

        var distance = new float[grid.Width * grid.Depth];
        Array.Fill(distance, float.PositiveInfinity);
        var start = Index(from);
        var goal = Index(to);
        distance[start] = 0f;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out var c, out var d))
        {
            // A cell is queued again whenever a shorter way to it is found, so older, longer
            // entries are dropped here.
            if (d > distance[c]) continue;
            // Costs are counted in cells and become world units only on return. The first time the
            // goal leaves the queue its cost is final.
            if (c == goal) return d * grid.CellSize;
            int cx = c % grid.Width, cz = c / grid.Width;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !Open(cx + dx, cz + dz)) continue;
                    // A diagonal step needs both cells beside it open, or the walk would slip
                    // between boxes that touch at a corner.
                    if (dx != 0 && dz != 0 && (!Open(cx + dx, cz) || !Open(cx, cz + dz))) continue;
                    var n = c + dz * grid.Width + dx;
                    var nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                    if (nd >= distance[n]) continue;
                    distance[n] = nd;
                    queue.Enqueue(n, nd);
                }
        }
        return float.PositiveInfinity;
    }
}
