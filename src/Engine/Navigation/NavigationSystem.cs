using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Navigation for one world: the grid, the agents and the obstacles. The grid is baked when a scene
/// with a surface has loaded, on the first use after surfaces were enabled or disabled, or by
/// <see cref="Bake"/>. Each frame, after every Update and the routines:
/// <list type="number">
/// <item>obstacles that moved, resized or stopped carving update their cells;</item>
/// <item>agents whose path predates a grid change ask for a re-plan;</item>
/// <item>queued re-plans run within the frame's planning budget (at least one per frame);</item>
/// <item>agents move along their paths, separated from their neighbours, and stay on walkable cells.</item>
/// </list>
/// Planning asked for from Update (SetDestination) runs at once while the budget lasts and the queue
/// is empty, otherwise it waits its turn and the agent keeps its old path meanwhile.
/// </summary>
public sealed partial class NavigationSystem : WorldSystem
{
    const int MaxCells = 4_000_000;

    readonly List<NavSurface> surfaces = new();
    readonly List<NavMeshObstacle> obstacles = new();
    readonly NavPathfinder pathfinder = new();
    NavMeshAgent[] agents = new NavMeshAgent[64];
    int agentCount;
    int nextAgentId;
    NavBox[] surfaceBoxes = new NavBox[4];
    Vector3[] scratchCorners = new Vector3[16];
    bool stale = true;
    int lastVersion;

    // Planning queue: a ring of agents; entries of agents no longer queued are skipped.
    NavMeshAgent?[] queue = new NavMeshAgent?[64];
    int queueHead, queueCount;
    int budgetFrame = -1;
    int spent;

    /// <summary>The baked grid; null while no surface is enabled.</summary>
    public NavGrid? Grid
    {
        get
        {
            EnsureGrid();
            return grid;
        }
    }

    NavGrid? grid;

    /// <summary>A destination moved less than this (x/z) from where its path was planned keeps the path.</summary>
    public float ReplanThreshold { get; set; } = 0.5f;

    /// <summary>How far an enabled or warped agent may be snapped to reach a walkable point.</summary>
    public float BindRadius { get; set; } = 4f;

    /// <summary>
    /// Planning work per frame, in cells looked at (by the search and by sight tests); about 0.25 ms
    /// at the default. Plans asked for beyond it wait for later frames, at least one running per frame.
    /// </summary>
    public int PlanBudget { get; set; } = 100_000;

    /// <summary>How strongly overlapping agents push apart: the share of the overlap removed per second.</summary>
    public float SeparationRate { get; set; } = 10f;

    /// <summary>Paths planned for agents since the world started (a diagnostic for tests and the bench).</summary>
    public int PathsPlanned { get; private set; }

    public int BakeCount { get; private set; }

    /// <summary>Enabled agents, bound or not.</summary>
    public int AgentCount => agentCount;

    // ---- registration (from the components' OnEnable/OnDisable) ----

    internal void AddSurface(NavSurface surface)
    {
        surfaces.Add(surface);
        stale = true;
    }

    internal void RemoveSurface(NavSurface surface)
    {
        surfaces.Remove(surface);
        stale = true;
    }

    internal void AddObstacle(NavMeshObstacle obstacle)
    {
        obstacles.Add(obstacle);
        obstacle.Stamped = false;
        if (grid != null && !stale) Restamp(obstacle);
    }

    internal void RemoveObstacle(NavMeshObstacle obstacle)
    {
        obstacles.Remove(obstacle);
        if (obstacle.Stamped) grid?.ChangeObstacle(obstacle.StampedBox, null);
        obstacle.Stamped = false;
    }

    internal void AddAgent(NavMeshAgent agent)
    {
        if (agent.Id == 0) agent.Id = ++nextAgentId;
        if (agentCount == agents.Length) Array.Resize(ref agents, agents.Length * 2);
        agent.Slot = agentCount;
        agents[agentCount++] = agent;
        agent.HasGoal = false;
        agent.Bound = false;
        agent.ClearPath();
        if (EnsureGrid() && !agent.Bound) Bind(agent);
    }

    internal void RemoveAgent(NavMeshAgent agent)
    {
        var slot = agent.Slot;
        if (slot < 0) return;
        var last = agents[--agentCount];
        agents[slot] = last;
        last.Slot = slot;
        agents[agentCount] = null!;
        agent.Slot = -1;
        agent.Bound = false;
        agent.HasGoal = false;
        agent.ClearPath();
    }

    // ---- baking ----

    /// <summary>
    /// Rebuilds the grid from the enabled surfaces and carving obstacles, then binds every agent again.
    /// Bad surface values are reported (object, scene and field) and replaced by safe ones.
    /// </summary>
    public void Bake()
    {
        stale = false;
        if (surfaces.Count == 0)
        {
            DropGrid();
            return;
        }
        if (surfaceBoxes.Length < surfaces.Count) surfaceBoxes = new NavBox[surfaces.Count];
        var cell = float.MaxValue;
        var radius = 0f;
        var height = 0f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            cell = MathF.Min(cell, Checked(s, s.cellSize, "cellSize", 0.05f, 10f, 0.5f));
            radius = MathF.Max(radius, Checked(s, s.agentRadius, "agentRadius", 0f, 100f, 0.5f));
            height = MathF.Max(height, Checked(s, s.agentHeight, "agentHeight", 0.01f, 1000f, 2f));
            var box = s.WorldBounds;
            if (!float.IsFinite(box.Min.X + box.Min.Y + box.Min.Z + box.Max.X + box.Max.Y + box.Max.Z))
            {
                Report(s, "size", "is not a finite box (check the object's scale)");
                box = new NavBox(s.Transform.Position, s.Transform.Position);
                if (!float.IsFinite(box.Min.X + box.Min.Y + box.Min.Z)) box = default;
            }
            surfaceBoxes[i] = box;
            min = Vector2.Min(min, new Vector2(box.Min.X, box.Min.Z));
            max = Vector2.Max(max, new Vector2(box.Max.X, box.Max.Z));
        }
        var area = (double)(max.X - min.X) * (max.Y - min.Y);
        if (area / ((double)cell * cell) > MaxCells)
        {
            var coarser = (float)Math.Sqrt(area / MaxCells) * 1.01f;
            Report(surfaces[0], "cellSize", FormattableString.Invariant($"gives more than {MaxCells} cells over {max.X - min.X:0.#} x {max.Y - min.Y:0.#} units; using {coarser:0.###}"));
            cell = coarser;
        }

        var version = Math.Max(lastVersion, grid?.Version ?? 0) + 1;
        grid = new NavGrid(surfaceBoxes.AsSpan(0, surfaces.Count), cell, radius, height, version);
        lastVersion = version;
        pathfinder.Bind(grid);
        foreach (var o in obstacles)
        {
            o.Stamped = false;
            Restamp(o);
        }
        for (var i = 0; i < agentCount; i++) Bind(agents[i]);
        BakeCount++;
    }

    static float Checked(NavSurface s, float value, string field, float low, float high, float fallback)
    {
        if (value >= low && value <= high) return value;
        Report(s, field, FormattableString.Invariant($"is {value}, expected {low} to {high}; using {fallback}"));
        return fallback;
    }

    static void Report(NavSurface s, string field, string problem) =>
        Log.Error($"NavSurface on '{s.GameObject.Name}' (scene '{s.GameObject.Scene?.Name ?? "run-wide"}'), field '{field}': {problem}.");

    void DropGrid()
    {
        if (grid != null) lastVersion = Math.Max(lastVersion, grid.Version);
        grid = null;
        for (var i = 0; i < agentCount; i++)
        {
            agents[i].Bound = false;
            agents[i].ClearPath();
        }
    }

    /// <summary>Bakes if surfaces changed since the last bake; true when a grid exists.</summary>
    bool EnsureGrid()
    {
        if (stale) Bake();
        return grid != null;
    }

    void Restamp(NavMeshObstacle o)
    {
        o.SeenTransformVersion = o.Transform.Version;
        o.SeenCenter = o.center;
        o.SeenSize = o.size;
        o.SeenCarve = o.carve;
        NavBox? now = null;
        if (o.carve)
        {
            // A box with no footprint (a building scaled to zero before it rises) blocks nothing.
            var box = o.WorldBounds;
            if (box.Max.X - box.Min.X > 1e-5f && box.Max.Z - box.Min.Z > 1e-5f) now = box;
        }
        if (o.Stamped ? now == o.StampedBox : now == null) return;
        grid!.ChangeObstacle(o.Stamped ? o.StampedBox : null, now);
        o.Stamped = now != null;
        if (now is { } stamped) o.StampedBox = stamped;
    }

    void RefreshObstacles()
    {
        foreach (var o in obstacles)
            if (o.Transform.Version != o.SeenTransformVersion || o.center != o.SeenCenter || o.size != o.SeenSize || o.carve != o.SeenCarve)
                Restamp(o);
    }

    protected internal override void SceneLoaded(Scene scene) => EnsureGrid();

    // ---- queries ----

    /// <summary>The walkable point nearest to a point, within maxDistance; false if there is none.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = point;
        if (!EnsureGrid() || !(maxDistance >= 0f)) return false;
        var cell = grid!.Nearest(point.X, point.Z, 0, maxDistance, out var q);
        if (cell < 0) return false;
        var candidate = new Vector3(q.X, grid.Height[cell], q.Y);
        if (Vector3.DistanceSquared(candidate, point) > maxDistance * maxDistance) return false;
        hit = candidate;
        return true;
    }

    /// <summary>
    /// Plans a path now, filling the caller's list with its corners (the start first, the reached end
    /// last). The start must lie within <see cref="BindRadius"/> of the walkable area.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!EnsureGrid()) return NavPathStatus.Invalid;
        ResetBudget();
        var status = Plan(from, to, BindRadius, ref scratchCorners, out var count, out _);
        for (var i = 0; i < count; i++) corners.Add(scratchCorners[i]);
        return status;
    }

    /// <summary>
    /// Walks the grid along a straight line (x/z). True if it is blocked, with hit where the line
    /// leaves the walkable area; false with hit at the end when the whole line is walkable.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        hit = from;
        if (!EnsureGrid()) return true;
        var clear = grid!.SegmentClear(from.X, from.Z, to.X, to.Z, out var t);
        grid.SegmentWork = 0;
        var p = Vector3.Lerp(from, to, t);
        hit = new Vector3(p.X, grid.HeightAt(p), p.Z);
        return !clear;
    }
}
