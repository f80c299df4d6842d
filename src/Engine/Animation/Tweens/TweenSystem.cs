using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Runs every tween of a world once per frame, after Update and the routines. Scaled tweens advance by
/// the frame's game time (nothing at time scale 0); unscaled ones by unscaled time, so menus animate
/// while the game is paused. A tween created during a frame first advances on the next one. Killed
/// tweens are swept after the pass and go back to the pool, so steady play allocates nothing. A tween
/// tied to an object (its link) dies with it in any state, paused and finished ones included.
/// Reach it with <c>world.Tweens()</c>; the transform and renderer extensions are shortcuts to it.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    readonly List<Tween> active = new(64);
    readonly Stack<Tweener> tweenerPool = new();
    readonly Stack<Sequence> sequencePool = new();
    bool walking;

    /// <summary>Ease given to new tweeners (sequences start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens alive now (sequence children are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in active)
                if (!t.killed && t.Parent == null) n++;
            return n;
        }
    }

    /// <summary>Pooled objects waiting for reuse (for tests and the bench).</summary>
    public int PooledCount => tweenerPool.Count + sequencePool.Count;

    protected internal override void Update()
    {
        var time = World.Time;
        var scaled = time.FrameDeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        walking = true;
        try
        {
            // Tweens added by callbacks during the pass wait for the next frame.
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                var t = active[i];
                if (t.Parent != null || t.killed) continue;
                try
                {
                    // Paused and finished tweens too: one kept for reuse must not outlive its target.
                    if (t.LinkLost) t.Kill();
                    else t.Tick(t.unscaled ? unscaled : scaled);
                }
                catch (Exception e) when (!World.ThrowOnCallbackException)
                {
                    // A throwing getter or setter would throw every frame: report it once and drop the tween.
                    Log.Error($"Tween on {t.Target ?? t.Id ?? "no target"} threw and was killed: {e}");
                    t.killed = true;
                }
            }
        }
        finally
        {
            walking = false;
            // Killed tweens go back to the pool only here, so a reference killed earlier in the
            // frame still reads as killed until this point.
            Sweep();
        }
    }

    /// <summary>
    /// The old scene is torn down by now: its tweens die at once, before the next frame, so nothing in
    /// the tween list or the pool still points into it.
    /// </summary>
    protected internal override void SceneLoaded(Scene scene)
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.Parent == null && !t.killed && t.LinkLost) t.Kill();
        }
        // A load started from a tween callback is swept at the end of that pass instead.
        if (!walking) Sweep();
    }

    // Drops killed tweens (back to the pool) and tweens moved into sequences, keeping the order.
    void Sweep()
    {
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var t = active[read];
            if (t.Parent != null) continue;
            if (t.killed) { Recycle(t); continue; }
            active[write++] = t;
        }
        active.RemoveRange(write, active.Count - write);
    }

    internal void Recycle(Tween tween)
    {
        // A tween's end, like its start, is no steady moment: the pool may grow.
        World.LifecycleEvents++;
        if (tween is Sequence s) s.RecycleChildren(this);
        tween.Reset();
        if (tween is Tweener tw) tweenerPool.Push(tw);
        else if (tween is Sequence seq) sequencePool.Push(seq);
    }

    internal void Invoke(Action? callback, Tween tween)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e) when (!World.ThrowOnCallbackException)
        {
            Log.Error($"Tween callback ({tween.GetType().Name} on {tween.Target ?? tween.Id ?? "no target"}) threw: {e}");
        }
    }

    Tweener New(TweenKind kind, float duration, object? target, EngineObject? link)
    {
        // A tween beginning is a beginning like a routine's: its caller's delegates may allocate.
        World.LifecycleEvents++;
        var t = tweenerPool.Count > 0 ? tweenerPool.Pop() : new Tweener();
        t.System = this;
        t.kind = kind;
        t.duration = MathF.Max(0f, duration);
        t.ease = DefaultEase;
        t.Target = target;
        t.link = link;
        active.Add(t);
        return t;
    }

    Tweener ForTransform(TweenKind kind, Transform transform, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = New(kind, duration, transform, transform.GameObject);
        t.transform = transform;
        return t;
    }

    static Vector4 V4(Vector3 v) => new(v, 0f);

    // ---- transforms ----

    public Tweener Move(Transform transform, Vector3 to, float duration)
    {
        var t = ForTransform(TweenKind.Move, transform, duration);
        t.endValue = V4(to);
        return t;
    }

    public Tweener MoveLocal(Transform transform, Vector3 to, float duration)
    {
        var t = ForTransform(TweenKind.MoveLocal, transform, duration);
        t.endValue = V4(to);
        return t;
    }

    /// <summary>Turns to Euler angles (degrees) in world space; see <see cref="RotateMode"/>.</summary>
    public Tweener Rotate(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var t = ForTransform(TweenKind.Rotate, transform, duration);
        t.endValue = V4(euler);
        t.rotateMode = mode;
        return t;
    }

    public Tweener Rotate(Transform transform, Quaternion to, float duration)
    {
        var t = ForTransform(TweenKind.Rotate, transform, duration);
        t.endRotation = to;
        t.quaternionTarget = true;
        return t;
    }

    public Tweener RotateLocal(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var t = ForTransform(TweenKind.RotateLocal, transform, duration);
        t.endValue = V4(euler);
        t.rotateMode = mode;
        return t;
    }

    public Tweener Scale(Transform transform, Vector3 to, float duration)
    {
        var t = ForTransform(TweenKind.Scale, transform, duration);
        t.endValue = V4(to);
        return t;
    }

    public Tweener Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>
    /// Shakes the local position around where it was when the shake began, and ends back there.
    /// Strength is the largest offset per axis, vibrato the zigzag points per second, randomness how far
    /// (degrees) each swing may turn from straight back.
    /// </summary>
    public Tweener ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var t = ForTransform(TweenKind.ShakePosition, transform, duration);
        SetShake(t, strength, vibrato, randomness, fadeOut);
        return t;
    }

    /// <summary>Shakes the local rotation by up to strength degrees per axis; ends at the start rotation.</summary>
    public Tweener ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var t = ForTransform(TweenKind.ShakeRotation, transform, duration);
        SetShake(t, strength, vibrato, randomness, fadeOut);
        return t;
    }

    /// <summary>Shakes any vector (an interface element's position) through a getter and setter.</summary>
    public Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, EngineObject? link = null)
    {
        var t = Delegates(TweenKind.ShakeVector, getter, setter, duration, link);
        SetShake(t, strength, vibrato, randomness, fadeOut);
        return t;
    }

    void SetShake(Tweener t, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        t.strength = strength;
        t.vibrato = Math.Max(1, vibrato);
        t.randomness = randomness;
        t.fadeOut = fadeOut;
        t.seed = (uint)World.Random.Range(0, int.MaxValue);
        t.ease = Ease.Linear;
    }

    /// <summary>
    /// Moves through the waypoints along a Catmull-Rom curve that starts at the current position, at
    /// constant speed (resolution = samples per segment for the length table). The points are copied.
    /// </summary>
    public Tweener Path(Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, int resolution = 10, bool orientToPath = false, bool local = false)
    {
        var t = ForTransform(TweenKind.Path, transform, duration);
        foreach (var p in waypoints) t.waypoints.Add(p);
        t.resolution = Math.Max(1, resolution);
        t.orientToPath = orientToPath;
        t.pathLocal = local;
        return t;
    }

    // ---- renderers ----

    public Tweener Color(MeshRenderer renderer, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var t = New(TweenKind.RendererColor, duration, renderer, renderer);
        t.renderer = renderer;
        t.endValue = to.ToVector4();
        return t;
    }

    /// <summary>Changes only the alpha of the renderer's colour.</summary>
    public Tweener Fade(MeshRenderer renderer, float alpha, float duration)
    {
        var t = Color(renderer, renderer.color.WithAlpha(alpha), duration);
        t.alphaOnly = true;
        return t;
    }

    // ---- anything through a getter and setter ----

    Tweener Delegates(TweenKind kind, Delegate getter, Delegate setter, float duration, EngineObject? link)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = New(kind, duration, link, link);
        t.getter = getter;
        t.setter = setter;
        return t;
    }

    /// <summary>
    /// Animates a float. Pass the object the value belongs to as link so the tween dies with it; cache
    /// the delegates if the tween is created often.
    /// </summary>
    public Tweener To(Func<float> getter, Action<float> setter, float to, float duration, EngineObject? link = null)
    {
        var t = Delegates(TweenKind.Float, getter, setter, duration, link);
        t.endValue = new Vector4(to, 0, 0, 0);
        return t;
    }

    public Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, EngineObject? link = null)
    {
        var t = Delegates(TweenKind.Vector2, getter, setter, duration, link);
        t.endValue = new Vector4(to.X, to.Y, 0, 0);
        return t;
    }

    public Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, EngineObject? link = null)
    {
        var t = Delegates(TweenKind.Vector3, getter, setter, duration, link);
        t.endValue = V4(to);
        return t;
    }

    public Tweener To(Func<Color> getter, Action<Color> setter, Color to, float duration, EngineObject? link = null)
    {
        var t = Delegates(TweenKind.Color, getter, setter, duration, link);
        t.endValue = to.ToVector4();
        return t;
    }

    /// <summary>Changes only the alpha of anything with a colour.</summary>
    public Tweener Fade(Func<Color> getter, Action<Color> setter, float alpha, float duration, EngineObject? link = null)
    {
        var t = To(getter, setter, new Color(0, 0, 0, alpha), duration, link);
        t.alphaOnly = true;
        return t;
    }

    /// <summary>Calls back after a delay (game seconds unless made unscaled).</summary>
    public Tweener DelayedCall(float seconds, Action callback, EngineObject? link = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = New(TweenKind.Interval, seconds, link, link);
        t.ease = Ease.Linear;
        t.onComplete = callback;
        return t;
    }

    /// <summary>An empty timeline to append tweens, intervals and callbacks to.</summary>
    public Sequence Sequence()
    {
        World.LifecycleEvents++;
        var s = sequencePool.Count > 0 ? sequencePool.Pop() : new Sequence();
        s.System = this;
        s.ease = Ease.Linear;
        active.Add(s);
        return s;
    }

    // ---- control by id or target ----

    /// <summary>
    /// Kills top-level tweens whose id equals the key or whose target (or linked object, or the target
    /// transform's game object) is the key; returns how many.
    /// </summary>
    public int Kill(object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        var n = 0;
        // Completing may run callbacks that add tweens; walk only the ones present now.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.killed || t.Parent != null || !t.Matches(idOrTarget)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
            if (active[i].Parent == null) active[i].Kill(complete);
    }

    public int Pause(object idOrTarget) => ForEach(idOrTarget, static t => t.DoPause());

    public int Play(object idOrTarget) => ForEach(idOrTarget, static t => t.DoPlay());

    public int Restart(object idOrTarget) => ForEach(idOrTarget, static t => t.DoRestart(true));

    public int Complete(object idOrTarget) => ForEach(idOrTarget, static t => t.Complete());

    public bool IsTweening(object idOrTarget)
    {
        foreach (var t in active)
            if (!t.killed && t.Parent == null && t.Matches(idOrTarget)) return true;
        return false;
    }

    int ForEach(object key, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(key);
        var n = 0;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.killed || t.Parent != null || !t.Matches(key)) continue;
            action(t);
            n++;
        }
        return n;
    }
}
