namespace Engine;

/// <summary>
/// An engine service that runs at fixed points of the frame (physics, navigation, tweens, particles,
/// the camera rig, UI). One instance per world, created on first use through <see cref="World.GetSystem{T}"/>.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Run order among systems at the same stage; lower first.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAttached() { }

    /// <summary>Before physics and Update: input, UI hit testing.</summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>Once per physics step, after every FixedUpdate.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>Once per physics step, after the routines waiting for the step have run (still inside the step).</summary>
    protected internal virtual void AfterStepRoutines() { }

    /// <summary>Once per frame after Update and the routines.</summary>
    protected internal virtual void Update() { }

    /// <summary>Once per frame after every LateUpdate.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Before the objects of the current scene are torn down.</summary>
    protected internal virtual void SceneUnloading(Scene scene) { }

    /// <summary>After a new scene's objects exist and are awake.</summary>
    protected internal virtual void SceneLoaded(Scene scene) { }
}
