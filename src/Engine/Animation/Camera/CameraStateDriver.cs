namespace Engine.Animation;

/// <summary>One state of the camera: the virtual camera it shows.</summary>
public sealed class CameraStateEntry
{
    public string state = "";
    public VirtualCamera? camera;
}

/// <summary>
/// Chooses the brain's view by named state (landed, flying, won ...). States map to virtual cameras
/// through <see cref="states"/>; a state not listed shows the camera with that name. With an
/// <see cref="animator"/> the state is the animator's current state, so content can drive the views
/// with the animator's transitions. Blends listed here win over the brain's own.
/// </summary>
public sealed class CameraStateDriver : Component
{
    public string initialState = "";
    public CameraStateEntry[] states = Array.Empty<CameraStateEntry>();
    public CameraBlendRule[] blends = Array.Empty<CameraBlendRule>();
    public Animator? animator;

    string? current;

    public string? CurrentState => animator.Exists() ? animator.CurrentStateName : current;

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(initialState))
        {
            if (animator.Exists()) animator.Play(initialState);
            else current = initialState;
        }
    }

    public void SetState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (animator.Exists()) animator.Play(name);
        else current = name;
        if (CameraFor(name) == null) Log.Warning($"Camera state '{name}' on '{GameObject.Name}' maps to no virtual camera.");
    }

    /// <summary>The camera a state shows, or null.</summary>
    public VirtualCamera? CameraFor(string state)
    {
        foreach (var entry in states)
            if (entry.state == state) return entry.camera.Exists() ? entry.camera : null;
        return World.GetSystem<CameraRigSystem>().Find(state);
    }
}
