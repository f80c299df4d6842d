using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Where two solids touch, seen from one of them: <see cref="Normal"/> points from the other collider
/// towards this one, and <see cref="Separation"/> is negative while they overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// What a collision-enter listener is told, seen from its own side. A value: it stays valid after the
/// callback. The collider's object and the body's object may differ, so both are offered.
/// </summary>
public readonly struct Collision
{
    readonly ContactPoint contact;

    internal Collision(Collider self, Collider other, Vector3 relativeVelocity, ContactPoint contact)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        this.contact = contact;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Collider ThisCollider { get; }

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other collider's own object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other body's transform, or the other collider's when it has no body.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>This side's velocity minus the other side's at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>One contact point is reported per pair.</summary>
    public int ContactCount => 1;

    public ContactPoint Contact => contact;

    public ContactPoint GetContact(int index) =>
        index == 0 ? contact : throw new ArgumentOutOfRangeException(nameof(index), index, "one contact point is reported per collision");
}

/// <summary>The nearest hit of a ray or sphere cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The hit body's transform, or the collider's when it has no body.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers { Collide, Ignore }
