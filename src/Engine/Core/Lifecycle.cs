using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>
/// Sends the component callbacks in their documented order and keeps OnEnable/OnDisable paired:
/// every OnDisable follows exactly one OnEnable, however enable, activate and destroy interleave.
/// </summary>
public sealed class Lifecycle
{
    internal const int FixedKind = 0, UpdateKind = 1, LateKind = 2;

    static readonly ConcurrentDictionary<Type, (bool Fixed, bool Update, bool Late)> overrides = new();

    readonly World world;
    readonly UpdateList fixedList = new(FixedKind);
    readonly UpdateList updateList = new(UpdateKind);
    readonly UpdateList lateList = new(LateKind);
    List<Component> pendingStart = new();
    List<Component> startScratch = new();

    static readonly Action<Component> CallFixed = static c => c.InvokeFixedUpdate();
    static readonly Action<Component> CallUpdate = static c => c.InvokeUpdate();
    static readonly Action<Component> CallLate = static c => c.InvokeLateUpdate();

    internal Lifecycle(World world) => this.world = world;

    /// <summary>Components that override Update and are live.</summary>
    public int UpdatingCount => updateList.Count;

    /// <summary>Slots the next Update walk passes over: live members plus holes it has yet to close.</summary>
    public int UpdateSlotCount => updateList.SlotCount;

    internal void Wake(Component c)
    {
        if (c.IsAwake || c.IsDestroyed) return;
        c.IsAwake = true;
        Invoke(c, static x => x.InvokeAwake(), "Awake");
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed) Enable(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.IsAwake || !c.GameObject.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) Enable(c);
        else Disable(c);
    }

    // Both walks stop as soon as a callback flips the object the other way: the nested change has
    // already brought every component in line with the new state, and a later flip back runs its own
    // full walk. So whatever nests, the last change decides and every component matches it.

    internal void OnObjectActivated(GameObject go)
    {
        // Components added by a callback wake through AddComponent, so the walk covers those present now.
        var count = go.Components.Count;
        for (var i = 0; i < count && i < go.Components.Count; i++)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed) return;
            var c = go.Components[i];
            if (c.IsDestroyed) continue;
            if (!c.IsAwake) Wake(c);
            else if (c.Enabled) Enable(c);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        world.Routines.StopAllOn(go);
        for (var i = 0; i < go.Components.Count; i++)
        {
            if (go.ActiveInHierarchy) return;
            Disable(go.Components[i]);
        }
    }

    void Enable(Component c)
    {
        if (c.IsLive) return;
        c.IsLive = true;
        var flags = overrides.GetOrAdd(c.GetType(), Inspect);
        if (flags.Fixed) fixedList.Add(c);
        if (flags.Update) updateList.Add(c);
        if (flags.Late) lateList.Add(c);
        if (!c.IsStarted) pendingStart.Add(c);
        Invoke(c, static x => x.InvokeOnEnable(), "OnEnable");
    }

    internal void Disable(Component c)
    {
        if (!c.IsLive) return;
        c.IsLive = false;
        fixedList.Remove(c);
        updateList.Remove(c);
        lateList.Remove(c);
        Invoke(c, static x => x.InvokeOnDisable(), "OnDisable");
    }

    /// <summary>OnDisable (if live) then OnDestroy (if awake); the component is gone afterwards.</summary>
    internal void Teardown(Component c)
    {
        Disable(c);
        if (c.IsAwake)
        {
            c.IsAwake = false;
            Invoke(c, static x => x.InvokeOnDestroy(), "OnDestroy");
        }
    }

    internal void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            (pendingStart, startScratch) = (startScratch, pendingStart);
            foreach (var c in startScratch)
            {
                if (c.IsStarted || c.IsDestroyed) continue;
                if (!c.IsLive) continue; // disabled before its first frame: starts when enabled again
                c.IsStarted = true;
                Invoke(c, static x => x.InvokeStart(), "Start");
            }
            startScratch.Clear();
        }
    }

    internal void FixedUpdate() => fixedList.Walk(world, CallFixed, "FixedUpdate");
    internal void Update() => updateList.Walk(world, CallUpdate, "Update");
    internal void LateUpdate() => lateList.Walk(world, CallLate, "LateUpdate");

    void Invoke(Component c, Action<Component> call, string stage)
    {
        // Callbacks may run outside a frame (a test adding a component, a load, a teardown): they still
        // belong to their own world.
        using var _ = world.Enter();
        // Waking, enabling (event subscriptions), disabling and ending may allocate: no steady frame.
        world.LifecycleEvents++;
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            world.ReportException(e, c, stage);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Content types live in the game's own assemblies, which a trimmed build keeps whole (TrimmerRootAssembly).")]
    static (bool, bool, bool) Inspect(Type type)
    {
        static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
        return (Overrides(type, "FixedUpdate"), Overrides(type, "Update"), Overrides(type, "LateUpdate"));
    }
}
