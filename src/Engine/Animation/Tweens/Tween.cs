namespace Engine.Animation;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,
    /// <summary>Play backwards on every second cycle.</summary>
    Yoyo,
    /// <summary>Each cycle continues from where the last one ended (by the same change).</summary>
    Incremental,
}

/// <summary>
/// Something animated over time: a single value (<see cref="Tweener"/>) or a timeline of tweens
/// (<see cref="Sequence"/>). Tweens are pooled: once killed (auto-kill after completion is the default)
/// the object is reused for a later tween, so keep a <see cref="TweenHandle"/> rather than the reference
/// if you need to talk to a tween after it may have finished. Start values are read when the tween
/// begins (after its delay), not when it is created.
/// <para>Per cycle: OnUpdate after each advance, OnStepComplete at the end of every cycle, OnComplete
/// once after the last cycle, OnKill when it is killed (also after completing).</para>
/// </summary>
public abstract class Tween
{
    internal TweenSystem System = null!;
    internal Sequence? Parent;
    internal int Generation;

    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal float delay;
    internal Ease ease;
    internal float overshoot = Easing.DefaultOvershoot;
    internal AnimationCurve? easeCurve;
    internal bool unscaled;
    internal bool autoKill = true;
    internal bool relative;
    internal EngineObject? link;
    internal Action? onComplete, onUpdate, onStepComplete, onKill;

    internal float delayElapsed;
    internal float cyclePosition;
    internal int completedLoops;
    internal bool started, playing = true, complete, killed;

    public object? Id { get; internal set; }

    /// <summary>What the tween animates (a transform, a renderer), or null for delegate tweens.</summary>
    public object? Target { get; internal set; }

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration => duration;

    /// <summary>Every cycle together (without the delay); infinity for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    public float Delay => delay;

    public int Loops => loops;

    /// <summary>Seconds played since the start (without the delay).</summary>
    public float Elapsed => completedLoops * duration + cyclePosition;

    public int CompletedLoops => completedLoops;

    public bool IsActive => !killed;

    public bool IsPlaying => !killed && playing && !complete;

    public bool IsComplete => complete;

    public bool IsUnscaled => unscaled;

    /// <summary>A reference that goes stale when this tween is killed and reused.</summary>
    public TweenHandle Handle => new(this, Generation);

    /// <summary>Kills the tween (jumping to its end first when asked). No OnComplete unless completing.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete) Complete();
        if (killed) return;
        killed = true;
        playing = false;
        System.Invoke(onKill, this);
    }

    /// <summary>Jumps to the end of the last cycle, with its callbacks. Endless loops cannot complete.</summary>
    public void Complete()
    {
        if (killed || complete || loops < 0) return;
        delayElapsed = delay;
        Finish(callbacks: true);
    }

    internal void DoPause() => playing = false;

    internal void DoPlay()
    {
        if (!killed) playing = true;
    }

    /// <summary>Back to the start values and playing again (the delay too, when includeDelay).</summary>
    internal void DoRestart(bool includeDelay)
    {
        if (killed) return;
        if (started) Seek(0f);
        completedLoops = 0;
        cyclePosition = 0f;
        complete = false;
        if (includeDelay) delayElapsed = 0f;
        playing = true;
    }

    /// <summary>
    /// True when the object this tween is tied to is gone (for a sequence, also a child's): the tween
    /// must die whatever its state, or it would hold that object and its whole scene.
    /// </summary>
    internal virtual bool LinkLost => link != null && !link.Exists();

    /// <summary>One frame for a top-level tween whose link is alive.</summary>
    internal void Tick(float deltaTime)
    {
        if (killed || !playing || complete) return;
        if (delayElapsed < delay)
        {
            delayElapsed += deltaTime;
            if (delayElapsed < delay) return;
            deltaTime = delayElapsed - delay;
            delayElapsed = delay;
        }
        Advance(deltaTime, callbacks: true);
    }

    /// <summary>Moves to an absolute time (used by sequences for their children).</summary>
    internal void Goto(float time, bool callbacks)
    {
        if (loops >= 0 && time >= FullDuration) { Finish(callbacks); return; }
        var elapsed = Elapsed;
        if (time >= elapsed) Advance(time - elapsed, callbacks);
        else Seek(time);
    }

    /// <summary>Runs every remaining cycle to its end. Exact, unlike advancing by the remaining time.</summary>
    internal void Finish(bool callbacks)
    {
        if (loops < 0 || link != null && !link.Exists()) return;
        if (!started)
        {
            started = true;
            Begin();
        }
        while (!complete && !killed)
            if (EndCycle(callbacks)) break;
    }

    internal void Advance(float deltaTime, bool callbacks)
    {
        if (killed || complete) return;
        if (link != null && !link.Exists()) return;
        if (!started)
        {
            started = true;
            Begin();
        }
        if (duration <= 0f)
        {
            // Instant tweens finish every cycle at once; endless ones finish one cycle per advance.
            var cycles = loops < 0 ? 1 : loops - completedLoops;
            for (var i = 0; i < cycles && !killed; i++) EndCycle(callbacks);
            return;
        }
        cyclePosition += deltaTime;
        while (cyclePosition >= duration)
        {
            cyclePosition -= duration;
            if (EndCycle(callbacks)) return;
        }
        Apply(cyclePosition / duration, callbacks);
        if (callbacks) System.Invoke(onUpdate, this);
    }

    /// <summary>Finishes the current cycle exactly; true when the tween is done or gone.</summary>
    bool EndCycle(bool callbacks)
    {
        Apply(1f, callbacks);
        completedLoops++;
        if (callbacks) System.Invoke(onStepComplete, this);
        if (killed) return true;
        if (loops >= 0 && completedLoops >= loops)
        {
            completedLoops = loops;
            cyclePosition = 0f;
            complete = true;
            if (callbacks)
            {
                System.Invoke(onUpdate, this);
                System.Invoke(onComplete, this);
            }
            if (autoKill && Parent == null) Kill();
            return true;
        }
        StartCycle();
        return false;
    }

    /// <summary>Sets the state at an absolute time without callbacks (rewinding, restarting).</summary>
    internal void Seek(float time)
    {
        if (link != null && !link.Exists()) return;
        if (!started)
        {
            started = true;
            Begin();
        }
        complete = false;
        if (duration <= 0f)
        {
            completedLoops = 0;
            cyclePosition = 0f;
            Apply(0f, false);
            return;
        }
        var cycle = (int)(time / duration);
        if (loops >= 0) cycle = Math.Min(cycle, loops - 1);
        completedLoops = Math.Max(0, cycle);
        cyclePosition = MathEx.Clamp(time - completedLoops * duration, 0f, duration);
        StartCycle();
        Apply(cyclePosition / duration, false);
    }

    /// <summary>Progress through the current cycle after yoyo and easing.</summary>
    internal float Eased(float t)
    {
        if (loopType == LoopType.Yoyo && (completedLoops & 1) == 1) t = 1f - t;
        if (easeCurve != null)
        {
            var start = easeCurve.StartTime;
            return easeCurve.Evaluate(start + t * easeCurve.Duration);
        }
        return Easing.Evaluate(ease, t, overshoot);
    }

    /// <summary>Reads start values; runs once, when the tween first plays (after its delay).</summary>
    internal abstract void Begin();

    /// <summary>A new cycle begins (after the previous one's end was applied).</summary>
    internal virtual void StartCycle() { }

    /// <summary>Writes the value at linear progress t in [0, 1] of the current cycle.</summary>
    internal abstract void Apply(float t, bool callbacks);

    /// <summary>Called when the tween returns to the pool: drop every reference, bump the generation.</summary>
    internal virtual void Reset()
    {
        Generation++;
        Parent = null;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        delay = 0f;
        ease = Ease.Linear;
        overshoot = Easing.DefaultOvershoot;
        easeCurve = null;
        unscaled = false;
        autoKill = true;
        relative = false;
        link = null;
        onComplete = onUpdate = onStepComplete = onKill = null;
        delayElapsed = 0f;
        cyclePosition = 0f;
        completedLoops = 0;
        started = false;
        playing = true;
        complete = false;
        killed = false;
        Id = null;
        Target = null;
    }

    internal bool Matches(object key)
    {
        if (ReferenceEquals(Target, key) || ReferenceEquals(link, key)) return true;
        if (Target is Transform t && ReferenceEquals(t.GameObject, key)) return true;
        return Id != null && Id.Equals(key);
    }

    internal void ThrowIfNested(string what)
    {
        if (Parent != null) throw new InvalidOperationException($"Cannot change {what} of a tween inside a sequence.");
    }
}

/// <summary>
/// A tween reference that knows when its tween was killed and the pooled object reused; every call on a
/// stale handle does nothing. Store this instead of the <see cref="Tween"/> for tweens you talk to later.
/// </summary>
public readonly struct TweenHandle
{
    readonly Tween? tween;
    readonly int generation;

    internal TweenHandle(Tween tween, int generation)
    {
        this.tween = tween;
        this.generation = generation;
    }

    /// <summary>The tween while it is alive, else null.</summary>
    public Tween? Tween => tween != null && tween.Generation == generation && !tween.killed ? tween : null;

    public bool IsActive => Tween != null;

    public bool IsPlaying => Tween?.IsPlaying ?? false;

    public void Kill(bool complete = false) => Tween?.Kill(complete);

    public void Pause() => Tween?.DoPause();

    public void Play() => Tween?.DoPlay();

    public void Restart(bool includeDelay = true) => Tween?.DoRestart(includeDelay);

    public void Complete() => Tween?.Complete();
}
