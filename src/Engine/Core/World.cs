using System.Numerics;

namespace Engine;

/// <summary>Stages of one frame, in order; bench figures use the same names.</summary>
public enum FrameStage { Early, Physics, Update, Routines, Systems, LateUpdate, EndOfFrame }

/// <summary>
/// The running game: objects, the frame loop, time, routines, pause, scenes and engine systems.
/// The host calls <see cref="RunFrame"/>, draws, then <see cref="FinishFrame"/>; headless code calls
/// <see cref="Step"/>. One frame:
/// <list type="number">
/// <item>early systems (input, UI);</item>
/// <item>physics steps while the accumulator holds a fixed step: Start, FixedUpdate, the physics
/// system (triggers, collisions), routines waiting for the step, then the systems' after-routines hook;</item>
/// <item>pending Starts, Update, routines, frame systems (tweens, navigation, particles);</item>
/// <item>LateUpdate and late systems (cameras);</item>
/// <item>(the host draws);</item>
/// <item>end-of-frame routines, deferred destroys, then a requested scene switch.</item>
/// </list>
/// </summary>
public sealed class World
{
    // The world code runs in: set on this thread while a world runs a frame, a callback, a load or its
    // teardown; between those, the last world made or stepped in this flow of control (a test's body, a
    // host's loop, a worker it started). Per-world state behind static APIs reads it.
    [ThreadStatic] static World? running;
    static readonly AsyncLocal<World?> ambient = new();
    static int localCount;

    object?[] locals = Array.Empty<object?>();
    readonly object localsGate = new();
    readonly List<GameObject> persistentRoots = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<WorldSystem> systems = new();
    readonly Dictionary<Type, WorldSystem> systemsByType = new();
    readonly List<WorldSystem> pendingSystems = new();
    int walkingSystems;

    public World(int seed = 0)
    {
        Pause = new PauseStack();
        Time = new Time(Pause);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Seed = seed;
        Random = new Rng(seed);
        Scenes = new SceneManager(this);
        Input = new Input();
        ambient.Value = this;
    }

    /// <summary>
    /// The world the calling code belongs to: the one running a frame, callback, load or teardown on this
    /// thread; otherwise the last one created, stepped or made current in this flow (a test's body between
    /// frames, a worker started from a frame); null when there is none.
    /// </summary>
    public static World? Current => running ?? ambient.Value;

    /// <summary>Makes this world current for the rest of the calling flow (between frames).</summary>
    public void MakeCurrent() => ambient.Value = this;

    /// <summary>Makes this world current on this thread until the scope is disposed; scopes nest.</summary>
    public Scope Enter()
    {
        var previous = running;
        running = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        readonly World? previous;
        internal Scope(World? previous) => this.previous = previous;
        public void Dispose() => running = previous;
    }

    internal static int NewLocalIndex() => Interlocked.Increment(ref localCount) - 1;

    internal object? FindLocal(int index)
    {
        var held = Volatile.Read(ref locals);
        return index < held.Length ? held[index] : null;
    }

    /// <summary>Stores a world-local cell unless one is there already (a worker may race the main thread); returns the one kept.</summary>
    internal object AddLocal(int index, object cell)
    {
        lock (localsGate)
        {
            var held = locals;
            if (index < held.Length && held[index] is { } existing) return existing;
            if (index >= held.Length)
            {
                var grown = new object?[Math.Max(index + 1, Volatile.Read(ref localCount))];
                Array.Copy(held, grown, held.Length);
                held = grown;
            }
            held[index] = cell;
            Volatile.Write(ref locals, held);
            return cell;
        }
    }

    /// <summary>Where this world's log lines go while it is current; null: the flow's <see cref="Log.Sink"/>.</summary>
    public Action<LogLevel, string>? LogSink { get; set; }

    /// <summary>This world's debug-log switch (see <see cref="Log.DebugEnabled"/>); null: the flow's.</summary>
    public bool? DebugLog { get; set; }

    /// <summary>The run's seed (<c>--seed</c>), for sources of variation apart from <see cref="Random"/>.</summary>
    public int Seed { get; }

    public Time Time { get; }

    /// <summary>
    /// Beginnings and ends in this world so far: objects made, lifecycle callbacks run (Awake, OnEnable,
    /// Start, OnDisable, OnDestroy: subscribing to events allocates), routines started (nested ones too),
    /// tweens started and retired, outside events (<see cref="NoteEvent"/>).
    /// </summary>
    public long LifecycleEvents { get; internal set; }

    /// <summary>Counts an event from outside the lifecycle (an ad shown, a service's callback): its frame is no steady one.</summary>
    public void NoteEvent() => LifecycleEvents++;

    /// <summary>What steady frames allocate (none should).</summary>
    public SteadyFrames Steady { get; } = new();

    public PauseStack Pause { get; }

    public Lifecycle Lifecycle { get; }

    public RoutineScheduler Routines { get; }

    public Rng Random { get; }

    public SceneManager Scenes { get; }

    public Input Input { get; }

    /// <summary>The content folder scenes and templates come from (null for code-only tests).</summary>
    public Content.ContentLibrary? Content { get; set; }

    /// <summary>The logic's screen: bottom-left origin, y up, scaled so the height is 1920 reference pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    /// <summary>Rethrow exceptions from callbacks instead of logging them (tests want the stack).</summary>
    public bool ThrowOnCallbackException { get; set; }

    /// <summary>Optional per-stage timer for the bench: stage and elapsed Stopwatch ticks.</summary>
    public Action<FrameStage, long>? StageTimer { get; set; }

    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = new T { World = this };
        systemsByType[typeof(T)] = system;
        // A system first used from inside another system's callback joins the walk from the next stage.
        if (walkingSystems > 0) pendingSystems.Add(system);
        else AddSystem(system);
        system.OnAttached();
        return system;
    }

    void AddSystem(WorldSystem system)
    {
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    void MergePendingSystems()
    {
        if (walkingSystems > 0 || pendingSystems.Count == 0) return;
        foreach (var s in pendingSystems) AddSystem(s);
        pendingSystems.Clear();
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- objects ----

    /// <summary>Creates an active empty object in the current scene (or run-wide when no scene is loaded).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = NewObject(name, parent);
        return go;
    }

    /// <summary>
    /// Creates an object for a builder (content, templates): no callbacks run until <see cref="Activate"/>.
    /// Without a parent it becomes a root of the given scene (run-wide when null).
    /// </summary>
    public GameObject NewInertObject(string name, Transform? parent, Scene? scene) => NewObject(name, parent, constructed: false, scene);

    internal GameObject NewObject(string name, Transform? parent, bool constructed = true, Scene? scene = null)
    {
        var go = new GameObject(this, name) { Constructed = constructed };
        if (parent != null)
        {
            // Under a destroyed parent the child is born destroyed and never wakes.
            go.IsDestroyed = parent.GameObject.IsDestroyed;
            go.Scene = parent.GameObject.Scene;
            go.Transform.SetParentInitial(parent);
        }
        else
        {
            go.Scene = constructed ? Scenes.ActiveScene : scene;
            RootsOf(go).Add(go);
        }
        go.RefreshActiveState();
        return go;
    }

    /// <summary>
    /// Ends construction of a subtree built with <see cref="NewInertObject"/>: every object is marked
    /// built first, then active ones wake in hierarchy order, so Awake can find any sibling.
    /// </summary>
    public void Activate(GameObject root)
    {
        using var _ = Enter();
        MarkConstructed(root);
        WakeTree(root);
    }

    /// <summary>
    /// Drops a subtree whose build failed before <see cref="Activate"/>: no callback ever ran on it and
    /// nothing registered it, so it is only marked destroyed (stray references see it gone) and unlinked.
    /// </summary>
    internal void DiscardInert(GameObject root)
    {
        MarkDestroyed(root);
        var parent = root.Transform.Parent;
        if (parent != null) parent.DetachChild(root.Transform);
        else RootsOf(root).Remove(root);
    }

    static void MarkConstructed(GameObject go)
    {
        go.Constructed = true;
        go.RefreshActiveState();
        for (var i = 0; i < go.Transform.ChildCount; i++) MarkConstructed(go.Transform.GetChild(i).GameObject);
    }

    void WakeTree(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        Lifecycle.OnObjectActivated(go);
        for (var i = 0; i < go.Transform.ChildCount; i++) WakeTree(go.Transform.GetChild(i).GameObject);
    }

    List<GameObject> RootsOf(GameObject go) => go.Scene?.RootList ?? persistentRoots;

    internal int RootIndexOf(GameObject go) => RootsOf(go).IndexOf(go);

    internal void MoveRoot(GameObject go, int index) => Transform.MoveWithin(RootsOf(go), go, index);

    internal void OnReparented(GameObject go, bool wasRoot, bool isRoot)
    {
        if (wasRoot && !isRoot) RootsOf(go).Remove(go);
        if (!wasRoot && isRoot)
        {
            RootsOf(go).Add(go);
        }
        if (!isRoot) SetSceneRecursive(go, go.Transform.Parent!.GameObject.Scene);
        // Under a destroyed parent an object shares its fate. A destroyed object moved anywhere else is
        // no longer reached by its old ancestor's teardown, so it is torn down on its own (twice is harmless).
        if (!isRoot && go.Transform.Parent!.GameObject.IsDestroyed && !go.IsDestroyed) Destroy(go);
        else if (go.IsDestroyed && !destroyQueue.Contains(go)) destroyQueue.Add(go);
    }

    static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        for (var i = 0; i < go.Transform.ChildCount; i++) SetSceneRecursive(go.Transform.GetChild(i).GameObject, scene);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == null) return;
        root.Scene.RootList.Remove(root);
        SetSceneRecursive(root, null);
        persistentRoots.Add(root);
    }

    /// <summary>Marks an object destroyed now; OnDisable and OnDestroy follow at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        MarkDestroyed(go);
        destroyQueue.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        Routines.StopAll(c);
        componentDestroyQueue.Add(c);
    }

    void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        Routines.StopAllOn(go);
        for (var i = 0; i < go.Components.Count; i++) go.Components[i].IsDestroyed = true;
        for (var i = 0; i < go.Transform.ChildCount; i++) MarkDestroyed(go.Transform.GetChild(i).GameObject);
    }

    /// <summary>Runs the teardown callbacks of a destroyed subtree, children first, and unlinks it.</summary>
    internal void Teardown(GameObject go, bool unlink)
    {
        for (var i = go.Transform.ChildCount - 1; i >= 0; i--) Teardown(go.Transform.GetChild(i).GameObject, false);
        // By index: an OnDestroy may add a component here (born destroyed, so its teardown does nothing).
        for (var i = 0; i < go.Components.Count; i++) Lifecycle.Teardown(go.Components[i]);
        if (!unlink) return;
        var parent = go.Transform.Parent;
        if (parent != null) parent.DetachChild(go.Transform);
        else RootsOf(go).Remove(go);
    }

    // The finders walk the roots by index: a search from a per-frame path allocates nothing.
    int RootCount => (Scenes.ActiveScene?.RootList.Count ?? 0) + persistentRoots.Count;

    GameObject RootAt(int i)
    {
        var scene = Scenes.ActiveScene;
        var inScene = scene?.RootList.Count ?? 0;
        return i < inScene ? scene!.RootList[i] : persistentRoots[i - inScene];
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < RootCount; i++)
        {
            var found = RootAt(i).GetComponentInChildren<T>(includeInactive);
            if (found != null && (found is not EngineObject e || e.Exists())) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (var i = 0; i < RootCount; i++) RootAt(i).GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (var i = 0; i < RootCount; i++)
        {
            var found = FindTagged(RootAt(i).Transform, tag);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindTagged(Transform t, string tag)
    {
        if (!t.GameObject.ActiveInHierarchy || t.GameObject.IsDestroyed) return null;
        if (t.GameObject.Tag == tag) return t.GameObject;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var f = FindTagged(t.GetChild(i), tag);
            if (f != null) return f;
        }
        return null;
    }

    public IEnumerable<GameObject> AllRoots()
    {
        var scene = Scenes.ActiveScene;
        if (scene != null)
            for (var i = 0; i < scene.RootList.Count; i++) yield return scene.RootList[i];
        for (var i = 0; i < persistentRoots.Count; i++) yield return persistentRoots[i];
    }

    /// <summary>
    /// Ends the run: every object of the scene and every run-wide object gets OnDisable and OnDestroy, so
    /// singletons clear themselves. The world is not used afterwards.
    /// </summary>
    public void Shutdown()
    {
        using var _ = Enter();
        var scene = Scenes.ActiveScene;
        // The scene's objects first, so their OnDestroy still finds the run-wide ones.
        if (scene != null) DestroyAllRoots(scene.RootList);
        DestroyAllRoots(persistentRoots);
        if (scene != null) DestroyAllRoots(scene.RootList); // made by a run-wide OnDestroy
        Routines.Clear();
    }

    /// <summary>
    /// Destroys and tears down every root of a list now, and again for any root an OnDestroy makes
    /// meanwhile (a death effect, a farewell panel), so nothing outlives the list's scene.
    /// </summary>
    internal void DestroyAllRoots(List<GameObject> roots)
    {
        while (roots.Count > 0)
        {
            var batch = roots.ToArray();
            foreach (var root in batch) Destroy(root);
            FlushDestroys();
            // Whatever of the batch is still listed is dead already; dropping it makes the loop end.
            foreach (var root in batch) roots.Remove(root);
        }
    }

    // ---- frame loop ----

    /// <summary>One whole frame for headless runs and tests.</summary>
    public void Step(float realDelta)
    {
        RunFrame(realDelta);
        FinishFrame();
    }

    /// <summary>Everything before drawing.</summary>
    public void RunFrame(float realDelta)
    {
        ambient.Value = this;
        using var _ = Enter();
        Steady.Begin(LifecycleEvents);
        var t0 = Mark();
        Time.BeginFrame(realDelta);
        Input.BeginFrame();
        CallAll(static x => x.EarlyUpdate());
        t0 = Lap(FrameStage.Early, t0);

        while (Time.Accumulator >= Time.FixedDeltaTime && Time.TimeScale > 0f)
        {
            Time.Accumulator -= Time.FixedDeltaTime;
            Lifecycle.RunPendingStarts();
            Time.InFixedStep = true;
            Lifecycle.FixedUpdate();
            CallAll(static x => x.FixedStep());
            Routines.ResumeFixed();
            CallAll(static x => x.AfterStepRoutines());
            Time.InFixedStep = false;
        }
        if (Time.TimeScale <= 0f) Time.Accumulator = 0f;
        t0 = Lap(FrameStage.Physics, t0);

        Lifecycle.RunPendingStarts();
        Lifecycle.Update();
        t0 = Lap(FrameStage.Update, t0);
        Routines.ResumeFrame();
        t0 = Lap(FrameStage.Routines, t0);
        CallAll(static x => x.Update());
        t0 = Lap(FrameStage.Systems, t0);
        Lifecycle.LateUpdate();
        CallAll(static x => x.LateUpdate());
        Lap(FrameStage.LateUpdate, t0);
    }

    /// <summary>Everything after drawing: end-of-frame routines, destroys, a scene switch.</summary>
    public void FinishFrame()
    {
        ambient.Value = this;
        using var _ = Enter();
        var t0 = Mark();
        Routines.ResumeEndOfFrame();
        FlushDestroys();
        Scenes.ApplyPendingLoad();
        Lap(FrameStage.EndOfFrame, t0);
        Steady.End(LifecycleEvents, Time.FrameCount);
    }

    internal void FlushDestroys()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var cs = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in cs)
                {
                    Lifecycle.Teardown(c);
                    c.GameObject.RemoveComponent(c);
                }
            }
            if (destroyQueue.Count > 0)
            {
                var gos = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var go in gos) Teardown(go, unlink: true);
            }
        }
    }

    internal void ReportException(Exception e, Component? c, string stage)
    {
        if (ThrowOnCallbackException) throw new CallbackException($"{stage} of {c?.GetType().Name} on '{c?.GameObject?.Name}' threw.", e);
        Log.Error($"{stage} of {c?.GetType().Name} on '{c?.GameObject?.Name}': {e}");
    }

    void CallAll(Action<WorldSystem> action)
    {
        MergePendingSystems();
        walkingSystems++;
        try
        {
            for (var i = 0; i < systems.Count; i++) Call(systems[i], action);
        }
        finally
        {
            walkingSystems--;
        }
        MergePendingSystems();
    }

    void Call(WorldSystem s, Action<WorldSystem> action)
    {
        try
        {
            action(s);
        }
        catch (Exception e)
        {
            if (ThrowOnCallbackException) throw;
            Log.Error($"{s.GetType().Name}: {e}");
        }
    }

    internal void ForEachSystem(Action<WorldSystem> action) => CallAll(action);

    long Mark() => StageTimer == null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();

    long Lap(FrameStage stage, long start)
    {
        if (StageTimer == null) return 0;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        StageTimer(stage, now - start);
        return now;
    }
}

public sealed class CallbackException(string message, Exception inner) : Exception(message, inner);
