using System.Collections;

namespace Engine;

/// <summary>
/// Runs routines cooperatively in the frame loop. Each routine belongs to a component: it keeps running
/// while that component is disabled and stops when its object is deactivated or destroyed. A routine of
/// an enabled component never resumes before the component's Start (its first step, inside
/// StartCoroutine, may run earlier). Routines
/// started while the scheduler is resuming others wait in a pending list until the next pass, so a
/// pass never walks a list that changes under it.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Routine> running = new();
    readonly List<Routine> pending = new();
    bool resuming;
    int active;

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Routines still running.</summary>
    public int Count => active;

    public Routine? Start(Component owner, IEnumerator body)
    {
        world.LifecycleEvents++;
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.Exists() || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine refused: '{owner.GameObject?.Name}' is inactive or destroyed.");
            return null;
        }
        var routine = new Routine(owner) { IsRunning = true };
        routine.Frames.Push(body);
        owner.RunningRoutines++;
        active++;
        // Listed before the first step, so a stop from inside the body (or from a callback it triggers)
        // finds it. A routine listed but finished is dropped at the next pass.
        var list = resuming ? pending : running;
        list.Add(routine);
        // The body runs at once up to its first yield, like a direct call.
        if (!Advance(routine) && routine.IsRunning) Finish(routine);
        if (!routine.IsRunning && list.Count > 0 && list[^1] == routine) list.RemoveAt(list.Count - 1);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine == null || !routine.IsRunning) return;
        Finish(routine);
    }

    public void StopAll(Component owner)
    {
        if (owner.RunningRoutines == 0) return;
        StopMatching(running, owner);
        StopMatching(pending, owner);
    }

    /// <summary>Stops every routine owned by a component of this object (not its children).</summary>
    internal void StopAllOn(GameObject go)
    {
        // By index: a foreach over the read-only view would box its enumerator on every deactivation.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) StopAll(components[i]);
    }

    void StopMatching(List<Routine> list, Component owner)
    {
        foreach (var r in list)
            if (r.IsRunning && r.Owner == owner) Finish(r);
    }

    void Finish(Routine routine)
    {
        routine.IsRunning = false;
        routine.Frames.Clear();
        routine.Condition = null;
        routine.Awaited = null;
        routine.Owner.RunningRoutines--;
        active--;
    }

    internal void ResumeFrame() => Resume(WakeFrame);

    internal void ResumeFixed() => Resume(WakeFixed);

    internal void ResumeEndOfFrame() => Resume(WakeEndOfFrame);

    enum Phase { Frame, Fixed, EndOfFrame }

    static readonly Phase WakeFrame = Phase.Frame;
    static readonly Phase WakeFixed = Phase.Fixed;
    static readonly Phase WakeEndOfFrame = Phase.EndOfFrame;

    void Resume(Phase phase)
    {
        resuming = true;
        var time = world.Time;
        // The finally keeps the lists right when the world rethrows a routine's exception.
        try
        {
            for (var i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (!r.IsRunning || !IsDue(r, phase, time)) continue;
                if (!r.Owner.IsStarted && r.Owner.IsLive)
                {
                    // Start comes before any resume: an owner made after this stage's Starts (in Update,
                    // LateUpdate or a physics step) starts now. A disabled owner gets Start only when it is
                    // enabled, and disabling never holds routines, so its routines go on without it.
                    world.Lifecycle.RunPendingStarts();
                    if (!r.IsRunning) continue;
                }
                if (!Advance(r)) { if (r.IsRunning) Finish(r); }
            }
        }
        finally
        {
            resuming = false;
            running.RemoveAll(static r => !r.IsRunning);
            if (pending.Count > 0)
            {
                foreach (var r in pending)
                    if (r.IsRunning) running.Add(r);
                pending.Clear();
            }
        }
    }

    const double TimeTolerance = 1e-5;

    static bool IsDue(Routine r, Phase phase, Time time) => r.Kind switch
    {
        // Frame-phase waits set during this frame's pass resume no earlier than the next frame.
        _ when phase == Phase.Frame && r.WaitFrame == time.FrameCount && r.Kind != Routine.WaitKind.FixedStep && r.Kind != Routine.WaitKind.EndOfFrame => false,
        Routine.WaitKind.NextFrame => phase == Phase.Frame,
        // The tolerance keeps float rounding from costing a whole frame (0.1 s at 50 frames/s is 5 frames).
        Routine.WaitKind.GameSeconds => phase == Phase.Frame && time.GameTime >= r.ResumeAt - TimeTolerance,
        Routine.WaitKind.RealSeconds => phase == Phase.Frame && time.RealTime >= r.ResumeAt - TimeTolerance,
        Routine.WaitKind.FixedStep => phase == Phase.Fixed,
        Routine.WaitKind.EndOfFrame => phase == Phase.EndOfFrame,
        Routine.WaitKind.Until => phase == Phase.Frame && r.Condition!(),
        Routine.WaitKind.While => phase == Phase.Frame && !r.Condition!(),
        Routine.WaitKind.Routine => phase == Phase.Frame && !r.Awaited!.IsRunning,
        _ => false,
    };

    /// <summary>Runs the routine to its next wait. False when it has finished.</summary>
    bool Advance(Routine r)
    {
        while (r.IsRunning && r.Frames.Count > 0)
        {
            var frame = r.Frames.Peek();
            bool moved;
            try
            {
                moved = frame.MoveNext();
            }
            catch (Exception e)
            {
                world.ReportException(e, r.Owner, "routine");
                moved = false;
                r.Frames.Clear();
            }
            if (!r.IsRunning) return false; // stopped from inside its own body
            if (!moved)
            {
                if (r.Frames.Count > 0) r.Frames.Pop();
                continue;
            }
            if (SetWait(r, frame.Current)) return true;
        }
        return false;
    }

    /// <summary>Records what the routine waits for. False when the yielded value is a nested body to run now.</summary>
    bool SetWait(Routine r, object? current)
    {
        var time = world.Time;
        r.WaitFrame = time.FrameCount;
        switch (current)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.GameSeconds;
                r.ResumeAt = time.GameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.WaitKind.RealSeconds;
                r.ResumeAt = time.RealTime + w.Seconds;
                return true;
            case WaitForFixedUpdate:
                r.Kind = Routine.WaitKind.FixedStep;
                return true;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                return true;
            case WaitUntil w:
                r.Kind = Routine.WaitKind.Until;
                r.Condition = w.Condition;
                return true;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.While;
                r.Condition = w.Condition;
                return true;
            case Routine other:
                r.Kind = Routine.WaitKind.Routine;
                r.Awaited = other;
                return true;
            case IEnumerator nested:
                world.LifecycleEvents++;
                r.Frames.Push(nested);
                return false;
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
        }
    }

    internal void Clear()
    {
        foreach (var r in running) if (r.IsRunning) Finish(r);
        foreach (var r in pending) if (r.IsRunning) Finish(r);
        running.Clear();
        pending.Clear();
    }
}
