using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the navigation grid towards a destination. The navigation system moves it
/// once per frame, after every Update, keeping it at the walk height. While disabled or inactive it is
/// inert: not moved, not avoided, and the transform may be moved freely; enabling it again binds it at
/// its current position, snapped to the nearest walkable point within
/// <see cref="NavigationSystem.BindRadius"/>. With no walkable point there it stays inert
/// (<see cref="IsOnNavMesh"/> false) until warped, re-enabled or re-baked.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed in units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turn rate of the facing, degrees per second (the path itself is followed exactly).</summary>
    public float angularSpeed = 360f;

    /// <summary>Change of speed per second, speeding up and braking; 0 or less changes speed at once.</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops once the path left is this short; 0 walks onto the destination exactly.</summary>
    public float stoppingDistance;

    /// <summary>Turn the object to face its travel.</summary>
    public bool updateRotation = true;

    /// <summary>Slow down so as to stop at the destination, rather than arriving at full speed.</summary>
    public bool autoBraking = true;

    public NavAvoidance obstacleAvoidance = NavAvoidance.High;

    /// <summary>Personal space kept from other agents when avoidance is on.</summary>
    public float radius = 0.5f;

    /// <summary>Holds the agent on its path (it brakes to a stop) without forgetting the path.</summary>
    public bool isStopped;

    NavigationSystem System => World.GetSystem<NavigationSystem>();

    /// <summary>Bound to the grid: it can be given destinations and will move.</summary>
    public bool IsOnNavMesh => Bound && IsActiveAndEnabled;

    /// <summary>
    /// The point the agent is heading for: the requested destination, or, when that is blocked or cut
    /// off, the nearest point it can reach. Its own position when it has no destination.
    /// </summary>
    public Vector3 Destination => HasGoal ? Projected : Transform.Position;

    public bool HasPath => CornerCount > 0;

    /// <summary>A re-plan is waiting for its turn in the planning queue (the old path is followed meanwhile).</summary>
    public bool PathPending => Queued;

    public NavPathStatus PathStatus => Status;

    /// <summary>Travel velocity along the path (separation pushes not included).</summary>
    public Vector3 Velocity => Heading * CurrentSpeed;

    /// <summary>Length of the path left; 0 once arrived or without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (CornerCount == 0 || Arrived) return 0f;
            var p = Transform.Position;
            var c = CornerBuffer[CornerIndex];
            return new Vector2(c.X - p.X, c.Z - p.Z).Length() + Suffix[CornerIndex];
        }
    }

    /// <summary>The corners of the current path, starting where it was planned from (valid until the next plan).</summary>
    public ReadOnlySpan<Vector3> Corners => CornerBuffer.AsSpan(0, CornerCount);

    /// <summary>
    /// Sets where to walk. The destination becomes the nearest reachable point to the target at once;
    /// the path is planned now, or queued when this frame's planning budget is spent. Moving the target
    /// less than <see cref="NavigationSystem.ReplanThreshold"/> from where the path was planned keeps
    /// the path and only moves its end. False (and ignored) while the agent is not on the grid.
    /// </summary>
    public bool SetDestination(Vector3 target) => IsActiveAndEnabled && System.SetDestination(this, target);

    /// <summary>Forgets the destination and the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        HasGoal = false;
        ClearPath();
    }

    /// <summary>
    /// Moves the agent to the walkable point nearest a position (within the bind radius) at once and
    /// re-plans towards its destination from there. False, with nothing changed, when there is none.
    /// </summary>
    public bool Warp(Vector3 position) => IsActiveAndEnabled && System.Warp(this, position);

    internal void ClearPath()
    {
        CornerCount = 0;
        CornerIndex = 0;
        Arrived = false;
        Queued = false;
        CurrentSpeed = 0f;
        CrowdedTime = 0f;
        if (!HasGoal) Status = NavPathStatus.Invalid;
    }

    protected override void OnEnable() => System.AddAgent(this);

    protected override void OnDisable() => System.RemoveAgent(this);

    // ---- state kept by the navigation system ----
    internal int Slot = -1;
    internal int Id;
    internal bool Bound;
    internal bool HasGoal;
    internal bool Queued;
    internal bool Arrived;
    internal Vector3 Goal;        // as asked for
    internal Vector3 PlannedGoal; // the goal the current path was planned for
    internal Vector3 Projected;   // the reachable point the path ends at
    internal Vector3[] CornerBuffer = new Vector3[8];
    internal float[] Suffix = new float[8]; // path length from each corner to the end
    internal int CornerCount;
    internal int CornerIndex;
    internal int PathVersion;
    internal float CurrentSpeed;
    internal float CrowdedTime;
    internal Vector3 Heading;
    internal NavPathStatus Status = NavPathStatus.Invalid;
    // The pose the system last read or wrote, valid while the transform's version is unchanged, so a
    // frame need not recompute the world matrix of every agent just to learn where it already put it.
    internal Vector3 CachedPosition;
    internal float CachedYaw;
    internal int CachedVersion = int.MinValue;

    internal Vector3 Position
    {
        get
        {
            var t = Transform;
            if (t.Version != CachedVersion)
            {
                CachedPosition = t.Position;
                var forward = t.Forward;
                CachedYaw = MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;
                CachedVersion = t.Version;
            }
            return CachedPosition;
        }
    }

    /// <summary>Moves (and with a yaw, turns) the object, keeping the cache in step.</summary>
    internal void Place(Vector3 position, float yaw = float.NaN)
    {
        var t = Transform;
        _ = Position; // refresh the cache if someone else moved the object
        if (position != CachedPosition) t.Position = position;
        if (!float.IsNaN(yaw) && yaw != CachedYaw) t.Rotation = Quaternion.CreateFromAxisAngle(MathEx.Up, yaw * MathEx.Deg2Rad);
        else yaw = CachedYaw;
        CachedPosition = position;
        CachedYaw = yaw;
        CachedVersion = t.Version;
    }
}

