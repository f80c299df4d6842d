using System.Numerics;

namespace Engine.Physics;

public enum ForceMode
{
    /// <summary>Newtons over the next step: velocity += force / mass · dt.</summary>
    Force,
    /// <summary>velocity += acceleration · dt, ignoring mass.</summary>
    Acceleration,
    /// <summary>At once: velocity += impulse / mass.</summary>
    Impulse,
    /// <summary>At once: velocity += change, ignoring mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes an object and the colliders under it a moving body. A kinematic body is moved by code (its
/// transform, <see cref="MovePosition"/>, a navigation agent) and is never pushed; a velocity-driven one
/// is integrated each physics step (gravity, drag, forces) and pushed out of static and kinematic
/// colliders. Either kind is swept from its previous pose when it moves far for its size, or always
/// with <see cref="continuous"/>, so a fast bullet cannot skip a thin wall.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public bool useGravity = true;
    /// <summary>Keeps the rotation: angular velocity and torque are ignored.</summary>
    public bool freezeRotation;
    public float mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>Sweep every step, however slow; otherwise only moves longer than half the collider's smallest size are swept.</summary>
    public bool continuous;

    // ---- bookkeeping owned by PhysicsWorld ----
    internal int Slot = -1;
    internal Vector3 PreviousPosition;
    internal bool HasPrevious;
    internal bool SweepStartOpen;
    internal bool Teleported;
    /// <summary><see cref="Teleported"/> as this step found it: the jump is not swept.</summary>
    internal bool StepTeleported;
    internal Vector3 MotionVelocity;
    /// <summary>Velocity after integration and before contacts removed its inward part: the impact velocity.</summary>
    internal Vector3 StepVelocity;
    internal Vector3 ForceSum;
    internal Vector3 TorqueSum;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal ColliderBuffer.Ref[] Colliders = new ColliderBuffer.Ref[2];
    internal int ColliderCount;

    /// <summary>Metres per second. Integrated only for non-kinematic bodies.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World-space radians per second. Integrated only for non-kinematic bodies without frozen rotation.</summary>
    public Vector3 AngularVelocity { get; set; }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>How fast the body actually moved over the last step (kinematic bodies included).</summary>
    public Vector3 PointVelocity => isKinematic ? MotionVelocity : Velocity;

    internal float SafeMass => MathF.Max(mass, 1e-4f);

    /// <summary>Moves the body to this position in the next physics step; the move is swept like any other.</summary>
    public void MovePosition(Vector3 position) => PendingPosition = position;

    /// <summary>Turns the body to this rotation in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => PendingRotation = Quaternion.Normalize(rotation);

    /// <summary>Places the body at once without sweeping the jump (respawns, pooled objects).</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        PendingPosition = null;
        Teleported = true;
    }

    /// <summary>Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: ForceSum += force / SafeMass; break;
            case ForceMode.Acceleration: ForceSum += force; break;
            case ForceMode.Impulse: Velocity += force / SafeMass; break;
            default: Velocity += force; break;
        }
    }

    /// <summary>
    /// Torque about the body's origin. The body is treated as a unit-inertia solid, so the angular
    /// change is torque / mass: simple and enough for tumbling wrecks. Ignored by kinematic or frozen bodies.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || freezeRotation) return;
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += torque / SafeMass; break;
            case ForceMode.Acceleration: TorqueSum += torque; break;
            case ForceMode.Impulse: AngularVelocity += torque / SafeMass; break;
            default: AngularVelocity += torque; break;
        }
    }

    internal void AddCollider(Collider c)
    {
        if (ColliderCount == Colliders.Length) Array.Resize(ref Colliders, Colliders.Length * 2);
        ref var slot = ref Colliders[ColliderCount++];
        if (!ReferenceEquals(slot.C, c)) slot.C = c; // the same colliders come in the same order most steps
    }

    protected override void Awake()
    {
        if (!(mass > 0f) || !float.IsFinite(mass)) Log.Error($"Rigidbody on '{GameObject.Name}': mass must be positive and finite (is {mass})");
    }

    protected override void OnEnable() => World.GetSystem<PhysicsWorld>().Add(this);

    protected override void OnDisable() => World.GetSystem<PhysicsWorld>().Remove(this);
}
