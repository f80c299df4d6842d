using Engine.Physics;

namespace Engine;

/// <summary>
/// A node of the scene: a transform, a list of components, a tag, a layer and an active flag.
/// Awake runs for a component the first time its object is active in the hierarchy (at once for an
/// active object); objects created inactive wake when first activated.
/// </summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    /// <summary>Bumped whenever a component joins or leaves, so a walk can tell that its list changed under it.</summary>
    internal int ComponentsVersion;

    /// <summary>
    /// The components that hear triggers, in list order, with their places in the list: the physics
    /// step calls them without walking and type-testing every component of a touching object.
    /// </summary>
    internal ITriggerListener[] TriggerListeners = [];
    internal int[] TriggerSlots = [];
    internal int TriggerListenerCount;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.LifecycleEvents++;
    }

    public World World { get; }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    /// <summary>The scene this object belongs to; run-wide objects belong to no scene.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>False while the object is being built from content; lifecycle calls wait until then.</summary>
    internal bool Constructed { get; set; } = true;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Attaches a component; Awake and OnEnable run at once if the object is active. On a destroyed
    /// object the component is born destroyed: attached, not alive, and it gets no callbacks.
    /// </summary>
    public Component AddComponent(Component component)
    {
        if (component.GameObject != null) throw new InvalidOperationException($"Component {component.GetType().Name} is already attached.");
        component.Attach(this);
        if (IsDestroyed) component.IsDestroyed = true;
        components.Add(component);
        ComponentsVersion++;
        if (component is ITriggerListener) RefreshTriggerListeners();
        if (Constructed && ActiveInHierarchy && !IsDestroyed) World.Lifecycle.Wake(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => FindInChildren<T>(Transform, includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(Transform, results, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(Transform, list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        if (!includeInactive && !t.GameObject.ActiveInHierarchy) return null;
        var own = t.GameObject.GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i), includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    static void CollectInChildren<T>(Transform t, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !t.GameObject.ActiveInHierarchy) return;
        t.GameObject.GetComponents(results);
        for (var i = 0; i < t.ChildCount; i++) CollectInChildren(t.GetChild(i), results, includeInactive);
    }

    internal void RemoveComponent(Component component)
    {
        if (!components.Remove(component)) return;
        ComponentsVersion++;
        // The listeners behind the removed one moved up a place.
        if (TriggerListenerCount > 0) RefreshTriggerListeners();
    }

    void RefreshTriggerListeners()
    {
        var count = 0;
        foreach (var c in components)
            if (c is ITriggerListener) count++;
        if (TriggerListeners.Length < count)
        {
            TriggerListeners = new ITriggerListener[count];
            TriggerSlots = new int[count];
        }
        var n = 0;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ITriggerListener listener)
            {
                TriggerListeners[n] = listener;
                TriggerSlots[n++] = i;
            }
        Array.Clear(TriggerListeners, n, TriggerListeners.Length - n);
        TriggerListenerCount = n;
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and sends enable/disable where it changed.</summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActiveInHierarchy)
    {
        var now = activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);
        if (now == wasActiveInHierarchy && now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (Constructed && !IsDestroyed)
        {
            if (now) World.Lifecycle.OnObjectActivated(this);
            else World.Lifecycle.OnObjectDeactivated(this);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            child.OnHierarchyActiveMaybeChanged(child.ActiveInHierarchy);
        }
    }

    /// <summary>Called once construction from content is complete: sets the flag and wakes active components.</summary>
    internal void RefreshActiveState()
    {
        ActiveInHierarchy = activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);
    }
}
