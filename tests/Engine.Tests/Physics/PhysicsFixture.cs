/*
 * Gives the physics tests a shared vocabulary: extension methods that build shapes in a world, add
 * bodies, and step time at a fixed rate. A shape has no body until Kinematic or Dynamic is called
 * on it, so it starts out static. Log attaches a ContactLog, which turns callbacks into text lines
 * that tests compare in order, so attach it before the step whose contacts matter.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Records trigger and collision callbacks as "Kind:other" lines, with hooks to act inside them.</summary>
public sealed class ContactLog : Component, ITriggerListener, ICollisionListener
{
    public List<string> log = new();
    public List<Collision> collisions = new();
    public Action<Collider>? onEnter;
    public Action<Collider>? onStay;

    public void OnTriggerEnter(Collider other)
    {
        log.Add("Enter:" + other.GameObject.Name);
        onEnter?.Invoke(other);
    }

    /// <summary>
    /// The Stay and StayEnd lines bracket the hook, so an event delivered while onStay is still
    /// running would show up between them.
    /// </summary>
    public void OnTriggerStay(Collider other)
    {
        log.Add("Stay:" + other.GameObject.Name);
        onStay?.Invoke(other);
        log.Add("StayEnd:" + other.GameObject.Name);
    }

    public void OnTriggerExit(Collider other) => log.Add("Exit:" + other.GameObject.Name);

    public void OnCollisionEnter(Collision collision)
    {
        log.Add("Collision:" + collision.GameObject.Name);
        collisions.Add(collision);
    }

    public int Count(string line) => log.Count(l => l == line);
}

public static class PhysicsFixture
{
    public const float Dt = 0.02f;

    /// <summary>
    /// Exceptions thrown in component callbacks reach the test and fail it; a test that wants them
    /// logged creates its own World.
    /// </summary>
    public static World NewWorld() => new() { ThrowOnCallbackException = true };

    /// <summary>
    /// Passes exactly Dt per call, so each iteration advances one fixed step.
    /// </summary>
    public static void Steps(this World world, int count)
    {
        for (var i = 0; i < count; i++) world.Step(Dt);
    }

    public static GameObject Box(this World world, string name, Vector3 position, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(this World world, string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    public static GameObject Capsule(this World world, string name, Vector3 position, float radius, float height, CapsuleDirection direction = CapsuleDirection.Y, bool trigger = false)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        c.isTrigger = trigger;
        return go;
    }

    public static Rigidbody Kinematic(this GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        return rb;
    }

    public static Rigidbody Dynamic(this GameObject go, bool gravity = true)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    /// <summary>
    /// Compares by distance, not per component; a NaN in either vector makes the comparison false
    /// and so fails the assertion.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reuses an existing log, so calling it twice on one object does not record each event twice.
    /// </summary>
    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();
}
