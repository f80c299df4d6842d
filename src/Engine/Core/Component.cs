using System.Collections;

namespace Engine;

/// <summary>
/// Base of every behaviour. The order of callbacks and what each may rely on:
/// <list type="number">
/// <item>Awake: once, when the object is first active in the hierarchy (at creation for an active object,
/// also for components added at run time). Every object of the same scene file already exists and has its
/// fields bound, so partners can be found here.</item>
/// <item>OnEnable: right after Awake, and every time the component becomes enabled and active again.</item>
/// <item>Start: once, before the component's first FixedUpdate or Update and before any of its routines
/// resumes after its first yield. A component disabled before its first frame starts only when enabled;
/// routines started on it meanwhile run without waiting (disabling never holds routines).</item>
/// <item>FixedUpdate: once per physics step (0.02 s of game time); Update and LateUpdate: once per frame.
/// Only components that override them are called.</item>
/// <item>OnDisable: when disabled, deactivated or destroyed; always paired with a preceding OnEnable.</item>
/// <item>OnDestroy: at the end of the frame in which the component or its object was destroyed, or when
/// its scene unloads; only for components that were awake.</item>
/// </list>
/// A component added to a destroyed object, or to an object made under a destroyed parent, is born
/// destroyed: it is attached (so code that adds and then configures it runs unharmed), <c>Exists()</c> is
/// false, it gets no callback at all and never updates. Teardown code may therefore add and create freely.
/// A live object moved under a destroyed parent is destroyed with it (OnDisable and OnDestroy follow).
/// Routines started here keep running while the component is disabled, and stop when the object is
/// deactivated or destroyed, or the component destroyed, even from inside the routine's first step.
/// </summary>
public abstract class Component : EngineObject
{
    bool enabled = true;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Tag => GameObject.Tag;

    /// <summary>The enabled flag as authored; the component only runs while its object is active too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject != null) World.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && GameObject != null && GameObject.ActiveInHierarchy && IsAwake && !IsDestroyed;

    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    /// <summary>True between OnEnable and OnDisable: what the pairing of the two callbacks follows.</summary>
    internal bool IsLive { get; set; }
    internal int RunningRoutines { get; set; }
    internal readonly int[] UpdateSlots = { -1, -1, -1 };

    internal void Attach(GameObject gameObject)
    {
        GameObject = gameObject;
        if (string.IsNullOrEmpty(Name)) Name = gameObject.Name;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The lifecycle calls through these so subclasses anywhere override plain protected methods.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Starts a routine; its body runs at once up to the first yield. Refused (null) on an inactive object.</summary>
    public Routine? StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => World.Routines.Stop(routine);

    public void StopAllCoroutines() => World.Routines.StopAll(this);

}
