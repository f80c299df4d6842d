using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>
/// A shape on a game object, solid or a trigger. Its layer is its object's layer. A collider with a
/// <see cref="Rigidbody"/> on its object or an ancestor belongs to that body and moves with it; one
/// without is static (it may still be moved by code, at a re-indexing cost). Colliders take part in
/// physics while enabled and active: disabling, deactivating or destroying one ends its contacts at
/// once and sends trigger Exit to both sides (see <see cref="PhysicsWorld"/>).
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    // ---- bookkeeping owned by PhysicsWorld ----
    internal int Id;
    internal int Slot = -1;
    internal int PairCount;
    internal int IgnoreCount;
    internal int QueryStamp;
    internal int BodyIndex;
    /// <summary>The object's layer as the step read it, so pair filtering does not reach into the object.</summary>
    internal int StepLayer;
    internal bool InStaticGrid;
    internal bool Fresh;
    /// <summary>Left out of this step: destroyed but not yet torn down, or a non-finite pose.</summary>
    internal bool Excluded;
    internal bool Swept;
    internal bool HasPrevious;
    /// <summary>This step's move is measured from <see cref="PreviousCenter"/> (it had one and its body did not teleport).</summary>
    internal bool Tracked;
    /// <summary>Enabled since the last step and its first sweep start may still move (see PhysicsWorld.FixSweepStarts).</summary>
    internal bool SweepStartOpen;
    internal WorldShape Shape;
    /// <summary>The transform version a static collider's shape was last worked out at (see <see cref="InputsKept"/>).</summary>
    internal int PlacedVersion = -1;
    internal Bounds Aabb;
    internal Bounds SweptAabb;
    internal Vector3 PreviousCenter;
    internal Vector3 Delta;
    /// <summary>The body this collider moved with in the last step (null: static), as the step saw it.</summary>
    internal Rigidbody? Body;

    Rigidbody? body;
    int attachVersion = -1;
    Transform? attachParent;

    public int Layer => GameObject.Layer;

    /// <summary>The enabled body on this object or the nearest ancestor that has one; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var physics = World.FindSystem<PhysicsWorld>();
            return physics == null ? null : RefreshAttachment(physics);
        }
    }

    /// <summary>The world-space box around the shape at the transform's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeShape(out var s);
            return s.Bounds;
        }
    }

    /// <summary>The point of the shape (at its current pose) nearest to a world point; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        ComputeShape(out var s);
        return Narrow.ClosestPoint(s, point);
    }

    /// <summary>The shape in world space at the transform's current pose.</summary>
    internal abstract void ComputeShape(out WorldShape shape);

    /// <summary>Remembers the authored sizes the shape was just worked out from.</summary>
    internal abstract void KeepInputs();

    /// <summary>True while the authored sizes are those <see cref="KeepInputs"/> remembered.</summary>
    internal abstract bool InputsKept();

    /// <summary>What is wrong with the authored sizes, or null. Physics clamps them to a tiny positive size.</summary>
    internal abstract string? Problem();

    protected override void Awake()
    {
        if (Problem() is { } problem) Log.Error($"{GetType().Name} on '{GameObject.Name}': {problem}");
    }

    /// <summary>The body is found again when bodies come or go, or when this object is reparented.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Rigidbody? RefreshAttachment(PhysicsWorld physics) =>
        attachVersion == physics.BodyVersion && ReferenceEquals(Transform.Parent, attachParent) ? body : FindAttachment(physics);

    Rigidbody? FindAttachment(PhysicsWorld physics)
    {
        var parent = Transform.Parent;
        attachVersion = physics.BodyVersion;
        attachParent = parent;
        body = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Slot >= 0)
            {
                body = rb;
                break;
            }
        }
        return body;
    }

    /// <summary>The attachment as last refreshed, without looking again.</summary>
    internal Rigidbody? CachedBody => body;

    internal void ForgetAttachment() => attachVersion = -1;

    protected override void OnEnable() => World.GetSystem<PhysicsWorld>().Add(this);

    protected override void Start() => World.FindSystem<PhysicsWorld>()?.Started(this);

    protected override void OnDisable() => World.GetSystem<PhysicsWorld>().Remove(this);

    protected override void OnDestroy() => World.FindSystem<PhysicsWorld>()?.Forget(this);

    /// <summary>The shape's centre in world space; most colliders sit at their object's origin, which needs no matrix.</summary>
    internal static Vector3 PlacedCenter(Transform t, Vector3 center) => center == Vector3.Zero ? t.Position : t.TransformPoint(center);

    /// <summary>Largest absolute component: how a uniform size (a radius) scales under a non-uniform scale.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>An oriented box: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Transform;
        var scale = t.LossyScale;
        shape = WorldShape.Box(PlacedCenter(t, center), t.Rotation, size * scale * 0.5f);
    }

    Vector3 keptCenter, keptSize;

    internal override void KeepInputs()
    {
        keptCenter = center;
        keptSize = size;
    }

    internal override bool InputsKept() => center == keptCenter && size == keptSize;

    internal override string? Problem() =>
        size.X > 0f && size.Y > 0f && size.Z > 0f && float.IsFinite(size.X + size.Y + size.Z) ? null : $"size must be positive and finite (is {size})";
}

/// <summary>A sphere; under a non-uniform scale the radius follows the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Transform;
        var s = t.LossyScale;
        shape = WorldShape.Sphere(PlacedCenter(t, center), radius * MaxAbs(s.X, MaxAbs(s.Y, s.Z)));
    }

    Vector3 keptCenter;
    float keptRadius;

    internal override void KeepInputs()
    {
        keptCenter = center;
        keptRadius = radius;
    }

    internal override bool InputsKept() => center == keptCenter && radius == keptRadius;

    internal override string? Problem() => radius > 0f && float.IsFinite(radius) ? null : $"radius must be positive and finite (is {radius})";
}

public enum CapsuleDirection { X, Y, Z }

/// <summary>
/// A capsule along a local axis. <see cref="height"/> is the whole length including both caps, so a
/// height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleDirection direction = CapsuleDirection.Y;

    // Turns the library's Y-axis capsule onto the chosen local axis.
    static readonly Quaternion YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Transform;
        var s = t.LossyScale;
        float axisScale, radiusScale;
        Quaternion local;
        switch (direction)
        {
            case CapsuleDirection.X: axisScale = MathF.Abs(s.X); radiusScale = MaxAbs(s.Y, s.Z); local = YToX; break;
            case CapsuleDirection.Z: axisScale = MathF.Abs(s.Z); radiusScale = MaxAbs(s.X, s.Y); local = YToZ; break;
            default: axisScale = MathF.Abs(s.Y); radiusScale = MaxAbs(s.X, s.Z); local = Quaternion.Identity; break;
        }
        var r = radius * radiusScale;
        var halfLength = MathF.Max(0f, height * axisScale * 0.5f - r);
        var rotation = direction == CapsuleDirection.Y ? t.Rotation : t.Rotation * local;
        shape = WorldShape.Capsule(PlacedCenter(t, center), rotation, r, halfLength);
    }

    Vector3 keptCenter;
    float keptRadius, keptHeight;
    CapsuleDirection keptDirection;

    internal override void KeepInputs()
    {
        keptCenter = center;
        keptRadius = radius;
        keptHeight = height;
        keptDirection = direction;
    }

    internal override bool InputsKept() => center == keptCenter && radius == keptRadius && height == keptHeight && direction == keptDirection;

    internal override string? Problem() =>
        !(radius > 0f) || !float.IsFinite(radius) ? $"radius must be positive and finite (is {radius})"
        : !(height >= 0f) || !float.IsFinite(height) ? $"height must be zero or more and finite (is {height})"
        : null;
}
