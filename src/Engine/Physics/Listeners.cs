namespace Engine.Physics;

/// <summary>
/// Trigger callbacks for components on a collider's object, or on the object of the body it belongs to.
/// They run inside the physics step after every pair of the step was found; see <see cref="PhysicsWorld"/>
/// for the rules. Stay comes every step while the pair overlaps, still or not.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>The first step two solid colliders touch (at least one with a body, kinematic counts).</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);
}
