using System.Numerics;
using Engine.Content;

namespace Engine.Physics;

/// <summary>
/// The physics of one world: get it with <c>world.GetSystem&lt;PhysicsWorld&gt;()</c> or <c>world.Physics()</c>.
/// Every fixed step, after all FixedUpdates, it:
/// <list type="number">
/// <item>integrates velocity-driven bodies (gravity, drag, forces) and applies MovePosition/MoveRotation;</item>
/// <item>places every collider in world space and fills the grid broad phase;</item>
/// <item>resolves velocity-driven bodies: a swept move stops at the first solid, then overlaps with
/// static, kinematic and other solids are pushed out along the contact normal and the inward velocity is removed;</item>
/// <item>finds the touching pairs (swept from the previous pose when a collider moved far for its size);</item>
/// <item>ends the pairs no longer touching;</item>
/// <item>delivers the callbacks collected above, in the order found.</item>
/// </list>
/// Rules of the callbacks (<see cref="ITriggerListener"/>, <see cref="ICollisionListener"/>):
/// <list type="bullet">
/// <item>A pair counts when at least one side has a <see cref="Rigidbody"/> (kinematic counts); static
/// colliders never meet each other. It is a trigger pair when either side is a trigger, so trigger
/// against trigger is reported. Layers (the project's ignoredLayerPairs plus <see cref="IgnoreLayerCollision"/>)
/// and <see cref="IgnoreCollision"/> filter pairs.</item>
/// <item>Listeners are all components implementing the interface on the collider's object and, when
/// the collider belongs to a body on another object, on the body's object. A disabled component still
/// hears them (so the side that was just deactivated gets its Exit); a destroyed one does not.</item>
/// <item>Enter comes in the first step a pair touches, Stay in every later step it still touches (even
/// when nothing moves), Exit in the first step it does not. A collider that is disabled, deactivated or
/// destroyed ends its pairs at once: Exit goes to both sides straight from its OnDisable, or, when that
/// happens inside a callback of this step, right after that callback returns (never nested inside it).
/// A destroyed collider leaves physics the moment Destroy is called, so a step that runs before its
/// teardown sends the Exit instead. Each side gets Exit only after its Enter.</item>
/// <item>Callbacks may enable, disable, destroy and create objects and run queries. Exits they cause are
/// delivered in the same pass; contacts of colliders they enable begin in the next step.</item>
/// </list>
/// Queries see colliders at their poses as of the last step, plus colliders enabled since then at
/// their current pose. A newly enabled collider's first sweep starts where it stands at the end of the
/// frame it was enabled in, so pools may place an object right after enabling it. Enabled inside a step,
/// it starts where it stands once the step's FixedUpdates are over (fired from FixedUpdate: its velocity
/// in that step is swept) or once the step's callbacks are over (fired from a trigger or collision
/// callback); one created by a routine waiting for the step starts at its Start, one re-enabled there
/// (pooled) where the step's routines leave it. Use
/// <see cref="Rigidbody.Teleport"/> to jump an active body without sweeping. No method allocates in
/// steady state except the array-returning <see cref="OverlapSphere(Vector3, float)"/>.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    /// <summary>How deep resting solids may stay inside each other, so a resting contact stays a contact.</summary>
    public const float ContactSlop = 0.005f;

    readonly ColliderBuffer colliders = new();
    readonly ColliderBuffer fresh = new();
    readonly ColliderBuffer bodyColliders = new();
    readonly ColliderBuffer candidates = new();
    readonly ColliderBuffer results = new();
    Rigidbody[] bodies = new Rigidbody[32];
    int bodyCount;
    bool bodyStartsOpen;
    int nextId;
    int queryStamp;

    readonly UniformGrid staticGrid;
    readonly UniformGrid dynamicGrid;
    bool staticDirty = true;
    float cellSize = 8f;

    readonly int[] layerCollides = new int[32];
    readonly HashSet<long> ignoredPairs = new();
    readonly List<long> keyScratch = new();
    ContentLibrary? appliedContent;

    public PhysicsWorld()
    {
        Array.Fill(layerCollides, ~0);
        // The static grid is built rarely and walked every step, so it gets the sparser table.
        staticGrid = new UniformGrid(cellSize, spread: 8);
        dynamicGrid = new UniformGrid(cellSize, spread: 4);
    }

    /// <summary>Bumped whenever a body comes or goes; colliders look for their body again when it changes.</summary>
    internal int BodyVersion { get; private set; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Side of a broad-phase column in world units; about the size of the common moving object's reach.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(CellSize), value, "must be a positive finite size");
            cellSize = value;
            staticGrid.CellSize = value;
            dynamicGrid.CellSize = value;
            staticGrid.Clear();
            dynamicGrid.Clear();
            staticDirty = true;
        }
    }

    /// <summary>A body's collider moving farther than this fraction of its smallest half size in one step is swept.</summary>
    public float SweepFraction { get; set; } = 0.5f;

    public int ColliderCount => colliders.Count;

    public int BodyCount => bodyCount;

    /// <summary>Touching pairs currently tracked (triggers and solids).</summary>
    public int PairCount => pairCount;

    protected internal override void OnAttached() => ApplyProjectLayers();

    /// <summary>Colliders and bodies enabled this frame whose sweep start is still open start from where the frame left them.</summary>
    protected internal override void LateUpdate() => FixSweepStarts(inStepOnly: false);

    /// <summary>
    /// Pooled colliders and bodies a step routine re-enabled start where the routines left them: their
    /// own FixedUpdate may move them in the next step of the same frame, and that move is swept. New
    /// ones wait for their Start (see <see cref="Started"/>), which may still place them.
    /// </summary>
    protected internal override void AfterStepRoutines() => FixSweepStarts(inStepOnly: true, startedOnly: true);

    /// <summary>
    /// Fixes the first sweep start of colliders and bodies enabled since the last step. With
    /// <paramref name="inStepOnly"/>, only those enabled inside a step (which have none yet): called when
    /// the step's FixedUpdates are over and again when its callbacks are over, so code there may enable
    /// and then place a pooled object, and the round's first move (its velocity in this step, or its own
    /// FixedUpdate in the next) is still swept. With <paramref name="startedOnly"/>, only those whose Start has run.
    /// </summary>
    void FixSweepStarts(bool inStepOnly, bool startedOnly = false)
    {
        for (var i = 0; i < fresh.Count; i++)
        {
            var c = fresh.Items[i].C;
            if (c.SweepStartOpen && (!inStepOnly || !c.HasPrevious) && (!startedOnly || c.IsStarted)) FixSweepStart(c);
        }
        if (!bodyStartsOpen) return;
        var open = false;
        for (var i = 0; i < bodyCount; i++)
        {
            var b = bodies[i];
            if (!b.SweepStartOpen) continue;
            if ((inStepOnly && b.HasPrevious) || (startedOnly && !b.IsStarted))
            {
                open = true;
                continue;
            }
            b.PreviousPosition = b.Transform.Position;
            b.HasPrevious = true;
            b.SweepStartOpen = false;
        }
        bodyStartsOpen = open;
    }

    static void FixSweepStart(Collider c)
    {
        c.ComputeShape(out c.Shape);
        c.Aabb = c.Shape.Bounds;
        c.PreviousCenter = c.Shape.Center;
        c.HasPrevious = true;
        c.SweepStartOpen = false;
    }

    /// <summary>A collider's Start: one created inside a step (a routine after the physics, say) starts here, before its first FixedUpdate.</summary>
    internal void Started(Collider c)
    {
        if (c.Fresh && c.SweepStartOpen && !c.HasPrevious) FixSweepStart(c);
    }

    protected internal override void SceneLoaded(Scene scene) => ApplyProjectLayers();

    // ---- layers and ignored pairs ----

    /// <summary>Stops (or restores) pairs between two layers, in both directions. Applies to this world only.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            layerCollides[layerA] &= ~(1 << layerB);
            layerCollides[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerCollides[layerA] |= 1 << layerB;
            layerCollides[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return !LayersCollide(layerA, layerB);
    }

    static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "layers are 0-31");
    }

    bool LayersCollide(int a, int b) => (layerCollides[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>
    /// Stops (or restores) pairs between two colliders whatever their layers. Null or destroyed colliders
    /// are accepted and change nothing that matters, so callers need not check liveness first.
    /// </summary>
    public void IgnoreCollision(Collider? a, Collider? b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b)) return;
        EnsureId(a);
        EnsureId(b);
        var key = Key(a.Id, b.Id);
        if (ignore)
        {
            if (!ignoredPairs.Add(key)) return;
            a.IgnoreCount++;
            b.IgnoreCount++;
        }
        else if (ignoredPairs.Remove(key))
        {
            a.IgnoreCount--;
            b.IgnoreCount--;
        }
    }

    public bool GetIgnoreCollision(Collider? a, Collider? b) =>
        a is not null && b is not null && a.Id != 0 && b.Id != 0 && ignoredPairs.Contains(Key(a.Id, b.Id));

    /// <summary>Filters a pair inside the step (layers as read by this step).</summary>
    bool PairAllowed(Collider a, Collider b) =>
        LayersCollide(a.StepLayer, b.StepLayer) && (ignoredPairs.Count == 0 || !ignoredPairs.Contains(Key(a.Id, b.Id)));

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void EnsureId(Collider c)
    {
        if (c.Id == 0) c.Id = ++nextId;
    }

    /// <summary>Reads the project's ignoredLayerPairs once per content library, on top of calls made in code.</summary>
    void ApplyProjectLayers()
    {
        var content = World?.Content;
        if (content == null || ReferenceEquals(content, appliedContent)) return;
        appliedContent = content;
        var project = content.Project;
        foreach (var (a, b) in project.IgnoredLayerPairs)
        {
            int ia = project.LayerIndex(a), ib = project.LayerIndex(b);
            if (ia is >= 0 and < 32 && ib is >= 0 and < 32) IgnoreLayerCollision(ia, ib);
        }
    }

    // ---- registry (called from the components' OnEnable/OnDisable/OnDestroy) ----

    internal void Add(Collider c)
    {
        if (c.Slot >= 0) return;
        EnsureId(c);
        c.Slot = colliders.Count;
        colliders.Add(c);
        c.ForgetAttachment();
        c.Body = null;
        c.Excluded = false;
        c.InStaticGrid = false;
        c.ComputeShape(out c.Shape);
        c.Aabb = c.Shape.Bounds;
        c.SweptAabb = c.Aabb;
        // The sweep starts here, or where the object stands at the end of this frame (see LateUpdate), so
        // a pooled object may be placed right after it is enabled. Enabled inside a physics step it has no
        // start until the code of that step is done with it (see FixSweepStarts).
        c.PreviousCenter = c.Shape.Center;
        c.HasPrevious = !World.Time.InFixedStep;
        c.SweepStartOpen = true;
        c.Delta = Vector3.Zero;
        c.Swept = false;
        c.Fresh = true;
        fresh.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Slot < 0) return;
        var last = colliders.Items[colliders.Count - 1].C;
        colliders.Items[c.Slot].C = last;
        last.Slot = c.Slot;
        colliders.Items[--colliders.Count].C = null!;
        c.Slot = -1;
        if (c.InStaticGrid)
        {
            c.InStaticGrid = false;
            staticDirty = true;
        }
        if (c.Fresh)
        {
            c.Fresh = false;
            for (var i = 0; i < fresh.Count; i++)
                if (ReferenceEquals(fresh.Items[i].C, c))
                {
                    fresh.Items[i].C = fresh.Items[--fresh.Count].C;
                    fresh.Items[fresh.Count].C = null!;
                    break;
                }
        }
        EndPairsOf(c);
    }

    internal void Forget(Collider c)
    {
        if (c.IgnoreCount <= 0 || c.Id == 0) return;
        keyScratch.Clear();
        foreach (var key in ignoredPairs)
            if ((int)(key >> 32) == c.Id || (int)key == c.Id) keyScratch.Add(key);
        foreach (var key in keyScratch) ignoredPairs.Remove(key);
        keyScratch.Clear();
        c.IgnoreCount = 0;
    }

    internal void Add(Rigidbody b)
    {
        if (b.Slot >= 0) return;
        if (bodyCount == bodies.Length) Array.Resize(ref bodies, bodyCount * 2);
        b.Slot = bodyCount;
        bodies[bodyCount++] = b;
        b.PreviousPosition = b.Transform.Position;
        b.HasPrevious = !World.Time.InFixedStep;
        b.SweepStartOpen = true;
        bodyStartsOpen = true;
        BodyVersion++;
    }

    internal void Remove(Rigidbody b)
    {
        if (b.Slot < 0) return;
        var last = bodies[--bodyCount];
        bodies[b.Slot] = last;
        last.Slot = b.Slot;
        bodies[bodyCount] = null!;
        b.Slot = -1;
        Array.Clear(b.Colliders, 0, b.ColliderCount);
        b.ColliderCount = 0;
        BodyVersion++;
    }

    static bool IsFinite(in Bounds b) =>
        float.IsFinite(b.Center.X) && float.IsFinite(b.Center.Y) && float.IsFinite(b.Center.Z)
        && float.IsFinite(b.Extents.X) && float.IsFinite(b.Extents.Y) && float.IsFinite(b.Extents.Z);

    static bool IsFinite(in WorldShape s) =>
        float.IsFinite(s.Center.X) && float.IsFinite(s.Center.Y) && float.IsFinite(s.Center.Z)
        && float.IsFinite(s.Rotation.X) && float.IsFinite(s.Rotation.Y) && float.IsFinite(s.Rotation.Z) && float.IsFinite(s.Rotation.W)
        && float.IsFinite(s.Radius) && float.IsFinite(s.HalfLength)
        && float.IsFinite(s.HalfExtents.X) && float.IsFinite(s.HalfExtents.Y) && float.IsFinite(s.HalfExtents.Z);
}

public static class PhysicsWorldExtensions
{
    /// <summary>The world's physics (created on first use).</summary>
    public static PhysicsWorld Physics(this World world) => world.GetSystem<PhysicsWorld>();
}
