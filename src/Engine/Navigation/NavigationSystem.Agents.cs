/*
 * Plans agents' paths over the grid and moves the agents along them each frame. RequestPlan plans
 * at once while the frame's budget lasts and nobody is waiting; otherwise the agent joins a ring
 * queue that DrainQueue serves in order. PlanAgent stores the resulting corners and suffix lengths
 * on the agent, where Steer reads them. Update refreshes obstacles, requests plans for outdated
 * paths, drains the queue and only then moves. Move first snapshots all agents, then steers,
 * separates, constrains and places each one, so pushes depend on positions from the start of the
 * frame and not on agent order.
 */
using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavigationSystem
{
    readonly NavAgentHash hash = new();
    /// <summary>
    /// Parallel to the agents array by index and refilled on each Move, so nothing in it carries
    /// over between frames.
    /// </summary>
    NavAgentSnapshot[] snapshots = new NavAgentSnapshot[64];

    // ---- agent requests ----

    internal bool SetDestination(NavMeshAgent a, Vector3 target)
    {
        // Only X and Z are tested because the target's height is never used: the projected point
        // takes its height from the grid.
        if (!EnsureGrid() || !a.Bound || !float.IsFinite(target.X) || !float.IsFinite(target.Z)) return false;
        var from = a.Position;
        // Projecting before any field is written means a failure leaves the old goal and path
        // untouched.
        if (!Project(from, target, float.PositiveInfinity, out _, out _, out var projected, out var status)) return false;
        a.Goal = target;
        a.Projected = projected;
        // The distance is taken from the goal the path was planned for, not from the last request,
        // so small moves add up: with a threshold of 1, steps of 0.4 keep the path at 0.4 and 0.8
        // and re-plan at 1.2. A path from an older grid version is not reused.
        if (a.HasGoal && a.CornerCount > 0 && a.PathVersion == grid!.Version && FlatDistance(target, a.PlannedGoal) <= ReplanThreshold)
        {
            // Small move: keep the path, slide its end.
            a.Status = status;
            var last = a.CornerCount - 1;
            // Repeating the same destination must not wake an agent that has already arrived,
            // perhaps short of the point through crowding or its stopping distance; only an end
            // that really moved does.
            if (FlatDistance(a.CornerBuffer[last], projected) > 1e-5f) a.Arrived = false;
            a.CornerBuffer[last] = projected;
            ComputeSuffix(a);
            return true;
        }
        // Must be set before the request, since PlanAgent may run immediately and does nothing for
        // an agent without a goal.
        a.HasGoal = true;
        a.Status = status;
        RequestPlan(a);
        return true;
    }

    internal bool Warp(NavMeshAgent a, Vector3 position)
    {
        if (!EnsureGrid()) return false;
        var cell = grid!.Nearest(position.X, position.Z, 0, BindRadius, out var q);
        if (cell < 0) return false;
        // Placed before planning, because the plan starts from the agent's current position.
        a.Place(new Vector3(q.X, grid.Height[cell], q.Y));
        a.Bound = true;
        // This also clears Queued, so an agent that was waiting can enter the queue a second time
        // below; whichever entry comes up first plans, and DrainQueue skips the other.
        a.ClearPath();
        if (a.HasGoal) RequestPlan(a);
        return true;
    }

    /// <summary>
    /// Needs an existing grid. On failure the path is dropped but the goal is kept; on success the
    /// path is left alone.
    /// </summary>
    bool Bind(NavMeshAgent a)
    {
        var p = a.Position;
        var cell = grid!.Nearest(p.X, p.Z, 0, BindRadius, out var q);
        if (cell < 0)
        {
            a.Bound = false;
            a.ClearPath();
            return false;
        }
        var snapped = new Vector3(q.X, grid.Height[cell], q.Y);
        a.Place(snapped);
        a.Bound = true;
        return true;
    }

    // ---- planning ----

    void ResetBudget()
    {
        var frame = World.Time.FrameCount;
        // Resets once per frame, on first use, so requests made before Update and the queue
        // drained in Update draw on the same budget.
        if (frame == budgetFrame) return;
        budgetFrame = frame;
        spent = 0;
    }

    void RequestPlan(NavMeshAgent a)
    {
        // One entry is enough: PlanAgent reads the goal when its turn comes, so later changes are
        // picked up.
        if (a.Queued) return;
        ResetBudget();
        // Planning directly only while the queue is empty stops a newcomer from overtaking waiting
        // agents. The budget is checked beforehand, so a single plan may overrun it.
        if (queueCount == 0 && spent < PlanBudget)
        {
            PlanAgent(a);
            return;
        }
        if (queueCount == queue.Length)
        {
            // Unroll the ring into a larger array.
            var larger = new NavMeshAgent?[queue.Length * 2];
            // Copies in queue order: with length 4 and head 3, slots 3, 0, 1, 2 become 0, 1, 2, 3,
            // which is why the head restarts at 0.
            for (var i = 0; i < queueCount; i++) larger[i] = queue[(queueHead + i) % queue.Length];
            queue = larger;
            queueHead = 0;
        }
        // The tail wraps round: length 8, head 6 and 3 waiting gives slot 1.
        queue[(queueHead + queueCount) % queue.Length] = a;
        queueCount++;
        a.Queued = true;
    }

    void DrainQueue()
    {
        ResetBudget();
        var planned = 0;
        // At least one agent is planned even if direct requests have used up the budget, so the
        // queue cannot stall.
        while (queueCount > 0 && (spent < PlanBudget || planned == 0))
        {
            var a = queue[queueHead];
            queue[queueHead] = null;
            queueHead = (queueHead + 1) % queue.Length;
            queueCount--;
            // An entry goes stale when its agent's path was cleared, or when another entry already
            // planned it; skipping it does not count as a plan.
            if (a == null || !a.Queued) continue;
            PlanAgent(a);
            planned++;
        }
    }

    void PlanAgent(NavMeshAgent a)
    {
        // Cleared ahead of the early return, otherwise a skipped agent would look queued for ever
        // and RequestPlan would ignore it.
        a.Queued = false;
        if (!a.Bound || !a.HasGoal || grid == null) return;
        var status = Plan(a.Position, a.Goal, float.PositiveInfinity, ref a.CornerBuffer, out var count, out var projected);
        // Recorded even when planning fails; otherwise Update would ask for the same hopeless plan
        // again every frame.
        a.PathVersion = grid.Version;
        a.PlannedGoal = a.Goal;
        PathsPlanned++;
        if (status == NavPathStatus.Invalid)
        {
            a.ClearPath();
            a.Status = status;
            return;
        }
        a.Projected = projected;
        a.Status = status;
        a.CornerCount = count;
        // Corner 0 is where the plan began, so walking starts towards corner 1; a successful plan
        // has at least two corners.
        a.CornerIndex = 1;
        a.Arrived = false;
        a.CrowdedTime = 0f;
        ComputeSuffix(a);
    }

    /// <summary>Start cell, goal cell and the reachable point nearest the goal, from the start's region.</summary>
    bool Project(Vector3 from, Vector3 goal, float startLimit, out int startCell, out int goalCell, out Vector3 projected, out NavPathStatus status)
    {
        var g = grid!;
        goalCell = -1;
        projected = from;
        status = NavPathStatus.Invalid;
        startCell = g.CellIndex(from.X, from.Z);
        // A start that is off the grid or blocked is replaced by the nearest walkable cell within
        // the limit.
        if (startCell < 0 || !g.Walkable[startCell]) startCell = g.Nearest(from.X, from.Z, 0, startLimit, out _);
        if (startCell < 0) return false;
        // Limiting the goal to the start's region gives the search two cells that are connected,
        // as it requires.
        goalCell = g.Nearest(goal.X, goal.Z, g.RegionOf(startCell), float.PositiveInfinity, out var q, new Vector2(from.X, from.Z));
        if (goalCell < 0) return false;
        projected = new Vector3(q.X, g.Height[goalCell], q.Y);
        // The comparison is exact, so any shift of the requested point counts as partial.
        status = q.X == goal.X && q.Y == goal.Z ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    NavPathStatus Plan(Vector3 from, Vector3 goal, float startLimit, ref Vector3[] corners, out int count, out Vector3 projected)
    {
        count = 0;
        var g = grid!;
        if (!Project(from, goal, startLimit, out var startCell, out var goalCell, out projected, out var status)) return NavPathStatus.Invalid;
        var start = new Vector3(from.X, g.Height[startCell], from.Z);
        if (corners.Length < 2) Array.Resize(ref corners, 2);
        // Open ground is the common case: one segment test saves the search.
        if (g.CellIndex(from.X, from.Z) == startCell && g.SegmentClear(from.X, from.Z, projected.X, projected.Z, out _))
        {
            corners[0] = start;
            corners[1] = projected;
            count = 2;
        }
        else
        {
            // Reached when the straight line is blocked, or when the start had to be moved to
            // another cell; Smooth then leads the agent through that cell first.
            var chain = pathfinder.Search(startCell, goalCell);
            spent += pathfinder.Work;
            if (chain == 0) status = NavPathStatus.Invalid;
            else count = pathfinder.Smooth(chain, start, projected, ref corners);
        }
        // Taken over and zeroed so that the next plan does not charge the same segment tests
        // again.
        spent += g.SegmentWork;
        g.SegmentWork = 0;
        return status;
    }

    /// <summary>
    /// Sums backwards from the end: legs of 3 and 4 give 7, 4, 0. Needs at least one corner, and
    /// must be rerun whenever a corner moves.
    /// </summary>
    static void ComputeSuffix(NavMeshAgent a)
    {
        var n = a.CornerCount;
        if (a.Suffix.Length < a.CornerBuffer.Length) a.Suffix = new float[a.CornerBuffer.Length];
        a.Suffix[n - 1] = 0f;
        for (var k = n - 2; k >= 0; k--) a.Suffix[k] = a.Suffix[k + 1] + FlatDistance(a.CornerBuffer[k], a.CornerBuffer[k + 1]);
    }

    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    // ---- the frame ----

    protected internal override void Update()
    {
        if (!EnsureGrid()) return;
        var g = grid!;
        // Has to precede the version check, so that paths affected by a changed obstacle are
        // re-requested in this same frame.
        RefreshObstacles();
        for (var i = 0; i < agentCount; i++)
        {
            var a = agents[i];
            if (a.Bound && a.HasGoal && !a.Queued && a.PathVersion != g.Version) RequestPlan(a);
        }
        DrainQueue();
        var dt = World.Time.DeltaTime;
        // While time stands still, plans are still made but nobody moves.
        if (dt > 0f) Move(g, dt);
    }

    void Move(NavGrid g, float dt)
    {
        if (snapshots.Length < agentCount) snapshots = new NavAgentSnapshot[agents.Length];
        var maxRadius = 0f;
        for (var i = 0; i < agentCount; i++)
        {
            var a = agents[i];
            var p = a.Position;
            ref var s = ref snapshots[i];
            s.Position = new Vector2(p.X, p.Z);
            s.Radius = MathF.Max(0f, a.radius);
            s.Avoids = a.obstacleAvoidance == NavAvoidance.High;
            s.Active = a.Bound;
            if (a.Bound) maxRadius = MathF.Max(maxRadius, s.Radius);
        }
        var snap = snapshots.AsSpan(0, agentCount);
        // Two radii per cell: every agent close enough to touch lies in the 3 x 3 cells around.
        hash.Build(snap, MathF.Max(2f * maxRadius, 0.25f));
        // Capped at 1, where two avoiding agents clear their whole overlap in one frame; a long
        // frame would otherwise fling them apart.
        var rate = MathF.Min(1f, SeparationRate * dt);
        var cornerTolerance = 0.5f * g.CellSize;

        for (var i = 0; i < agentCount; i++)
        {
            if (!snap[i].Active) continue;
            var a = agents[i];
            var p = snap[i].Position;
            var next = Steer(a, p, dt, cornerTolerance);
            if (snap[i].Avoids)
            {
                next += Separation(snap, i, rate);
                NoteCrowding(a, p, next, dt);
            }
            // Comes after both the path step and the push, so neither can carry an agent from a
            // walkable cell into a blocked one.
            next = Constrain(g, p, next);

            var cell = g.CellIndex(next.X, next.Y);
            var position = new Vector3(next.X, cell >= 0 ? g.Height[cell] : g.Height[0], next.Y);
            // NaN tells Place to keep the rotation, so an agent that has stopped holds its facing.
            a.Place(position, a.updateRotation && a.CurrentSpeed > 1e-3f ? Turned(a, dt) : float.NaN);
        }
    }

    /// <summary>Follows the path from p for one frame; returns the new x/z.</summary>
    static Vector2 Steer(NavMeshAgent a, Vector2 p, float dt, float cornerTolerance)
    {
        if (a.CornerCount == 0 || a.Arrived)
        {
            a.CurrentSpeed = 0f;
            return p;
        }
        var last = a.CornerCount - 1;
        // A corner already within reach (a push from a neighbour can land there) counts as passed.
        while (a.CornerIndex < last && Vector2.DistanceSquared(p, Flat(a.CornerBuffer[a.CornerIndex])) <= cornerTolerance * cornerTolerance)
            a.CornerIndex++;

        var corner = Flat(a.CornerBuffer[a.CornerIndex]);
        // Straight distance to the next corner plus the stored length from there to the end.
        var remaining = Vector2.Distance(p, corner) + a.Suffix[a.CornerIndex];
        if (a.stoppingDistance > 0f && remaining <= a.stoppingDistance)
        {
            a.Arrived = true;
            a.CurrentSpeed = 0f;
            return p;
        }
        var wanted = a.isStopped ? 0f : MathF.Max(0f, a.speed);
        // Caps speed at the square root of 2 × acceleration × distance left, the most that can
        // still be braked away in time: with acceleration 8 and 0.25 units left, that is 2.
        if (a.autoBraking && a.acceleration > 0f)
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * a.acceleration * MathF.Max(0f, remaining - a.stoppingDistance)));
        a.CurrentSpeed = a.acceleration > 0f ? MathEx.MoveTowards(a.CurrentSpeed, wanted, a.acceleration * dt) : wanted;

        // Walk the step along the corners, turning at each one, so a fast agent never cuts a corner.
        var step = a.CurrentSpeed * dt;
        // Spends the step leg by leg: a step of 1 with the corner 0.4 away leaves 0.6 for the next
        // leg. Whatever remains at the last corner is dropped.
        while (true)
        {
            var to = corner - p;
            var distance = to.Length();
            // On top of a corner there is no direction to take, so the previous heading stays.
            if (distance > 1e-6f) a.Heading = new Vector3(to.X / distance, 0f, to.Y / distance);
            if (step < distance) return p + to * (step / distance);
            p = corner;
            step -= distance;
            if (a.CornerIndex == last)
            {
                // Land on the destination exactly: game code tests arrival against it within 0.1.
                a.Arrived = true;
                a.CurrentSpeed = 0f;
                return p;
            }
            a.CornerIndex++;
            corner = Flat(a.CornerBuffer[a.CornerIndex]);
        }
    }

    /// <summary>
    /// Two agents sent to one point would push each other around it for ever. An avoiding agent that
    /// neighbours have held back on its last stretch for half a second has arrived as near as it can.
    /// </summary>
    static void NoteCrowding(NavMeshAgent a, Vector2 from, Vector2 to, float dt)
    {
        if (a.Arrived || a.CornerCount == 0 || a.CornerIndex != a.CornerCount - 1) return;
        var corner = Flat(a.CornerBuffer[a.CornerIndex]);
        // Includes the neighbours' pushes, so it can be negative when the agent is shoved
        // backwards.
        var progress = Vector2.Distance(from, corner) - Vector2.Distance(to, corner);
        var intended = a.CurrentSpeed * dt;
        // Gaining a quarter of the intended step is enough to restart the clock: at speed 3.5 and
        // a 0.02 s frame, 0.0175 of 0.07 units. An agent held still intends nothing and never
        // counts as crowded.
        if (intended <= 1e-6f || progress >= 0.25f * intended)
        {
            a.CrowdedTime = 0f;
            return;
        }
        a.CrowdedTime += dt;
        if (a.CrowdedTime < 0.5f) return;
        a.Arrived = true;
        a.CurrentSpeed = 0f;
    }

    Vector2 Separation(ReadOnlySpan<NavAgentSnapshot> snap, int i, float rate)
    {
        var self = snap[i];
        var push = Vector2.Zero;
        var (cx, cz) = hash.CellOf(self.Position);
        Span<int> visited = stackalloc int[9];
        var visitedCount = 0;
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                var bucket = hash.Bucket(cx + dx, cz + dz);
                // Two neighbouring cells can share a bucket; walking it twice would push twice.
                if (visited[..visitedCount].Contains(bucket)) continue;
                visited[visitedCount++] = bucket;
                foreach (var j in hash.InBucket(bucket))
                {
                    if (j == i) continue;
                    var other = snap[j];
                    var d = self.Position - other.Position;
                    // Radii of 0.5 each at distance 0.8 overlap by 0.2, so two avoiding agents
                    // each get a push of 0.1, scaled by the rate.
                    var reach = self.Radius + other.Radius;
                    var d2 = d.LengthSquared();
                    if (d2 >= reach * reach) continue;
                    Vector2 direction;
                    float distance;
                    if (d2 > 1e-10f)
                    {
                        distance = MathF.Sqrt(d2);
                        direction = d / distance;
                    }
                    else
                    {
                        distance = 0f;
                        direction = TieBreak(agents[i].Id, agents[j].Id);
                    }
                    // Each of two avoiding agents moves half the overlap; one that does not avoid stays put.
                    push += direction * ((reach - distance) * (other.Avoids ? 0.5f : 1f));
                }
            }
        var move = push * rate;
        var length = move.Length();
        // However many neighbours push, one frame moves the agent by no more than its own radius.
        return length > self.Radius && length > 0f ? move * (self.Radius / length) : move;
    }

    /// <summary>A fixed direction for two agents standing on the same spot, opposite for each.</summary>
    static Vector2 TieBreak(int selfId, int otherId)
    {
        // Ordering the ids gives both agents the same angle, and the sign then separates them: ids
        // 1 and 2 give about 137.5 degrees for agent 1 and the opposite for agent 2.
        var low = Math.Min(selfId, otherId);
        var high = Math.Max(selfId, otherId);
        var angle = MathF.Tau * ((low * 0.618034f + high * 0.381966f) % 1f);
        var u = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return selfId == low ? u : -u;
    }

    /// <summary>Keeps a move on walkable cells, sliding along a blocked edge; a blocked start may leave freely.</summary>
    static Vector2 Constrain(NavGrid g, Vector2 from, Vector2 to)
    {
        var start = g.CellIndex(from.X, from.Y);
        if (start < 0 || !g.Walkable[start]) return to;
        if (Free(g, to.X, to.Y)) return to;
        // Tries the X part of the move alone, then the Z part, so an agent walking diagonally into
        // a wall keeps the part that runs along it.
        if (Free(g, to.X, from.Y)) return new Vector2(to.X, from.Y);
        if (Free(g, from.X, to.Y)) return new Vector2(from.X, to.Y);
        return from;
    }

    static bool Free(NavGrid g, float x, float z)
    {
        // Points off the grid count as blocked.
        var c = g.CellIndex(x, z);
        return c >= 0 && g.Walkable[c];
    }

    /// <summary>The yaw after turning towards the heading for one frame (any turn at once when angularSpeed is 0 or less).</summary>
    static float Turned(NavMeshAgent a, float dt)
    {
        var target = MathF.Atan2(a.Heading.X, a.Heading.Z) * MathEx.Rad2Deg;
        // The cached yaw is current here because Move read the agent's position earlier in the
        // frame, which refreshes the cache.
        var current = a.CachedYaw;
        var delta = MathEx.DeltaAngle(current, target);
        // At 360 degrees per second, a 0.02 s frame turns at most 7.2 degrees either way.
        if (a.angularSpeed > 0f) delta = MathEx.Clamp(delta, -a.angularSpeed * dt, a.angularSpeed * dt);
        return current + delta;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
