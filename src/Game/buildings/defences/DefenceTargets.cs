using Engine;
using Engine.Physics;

/// <summary>
/// How the defences read what came into their volumes: a collider on an untagged child of a body (the
/// aircraft's capsule) stands for the body, so its side tag and its transform are the body's.
/// </summary>
public static class DefenceTargets
{
    /// <summary>The object a collider stands for: its body's object when it has one, else its own.</summary>
    public static GameObject Root(Collider c) => c.AttachedRigidbody is { } body ? body.GameObject : c.GameObject;

    /// <summary>The side tag of a collider: its own, or its body's when its own object is untagged.</summary>
    public static string SideTag(Collider c)
    {
        var tag = c.GameObject.Tag;
        if (tag.Length > 0 && tag != "Untagged") return tag;
        return c.AttachedRigidbody is { } body ? body.GameObject.Tag : tag;
    }

    /// <summary>The health of a target, on it or above it.</summary>
    public static HealthComponent? HealthOf(Transform? target) =>
        target == null || !target.GameObject.Exists() ? null : target.GameObject.GetComponentInParent<HealthComponent>();

    /// <summary>A target still worth shooting: it exists, is shown, and its health (when it has one) lives.</summary>
    public static bool IsLive(Transform? target)
    {
        if (target == null || !target.GameObject.Exists() || !target.GameObject.ActiveInHierarchy) return false;
        var health = HealthOf(target);
        return health == null || health.IsAlive;
    }
}
