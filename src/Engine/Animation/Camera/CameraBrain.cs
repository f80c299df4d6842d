using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Sits on the real camera and shows one virtual camera at a time. The live one is the camera of the
/// current state (a <see cref="CameraStateDriver"/> on the same object maps states to cameras; without
/// one a state names a camera directly), or else the enabled camera with the highest priority. A
/// change of live camera blends position, rotation and field of view by the most exact blend rule
/// (the driver's first, then the brain's, then the default); a change in mid-blend starts from where
/// the view is now. Runs after every LateUpdate.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>Blend on unscaled time, so views still change while the game is paused.</summary>
    public bool useUnscaledTime;
    public CameraBlendStyle defaultBlendStyle = CameraBlendStyle.EaseInOut;
    public float defaultBlendDuration = 2f;
    public CameraBlendRule[] blends = Array.Empty<CameraBlendRule>();

    VirtualCamera? active;
    VirtualCamera? from;
    CameraPose snapshot;
    bool blending;
    float blendElapsed;
    float blendDuration;
    CameraBlendStyle blendStyle;
    string? state;
    CameraStateDriver? driver;
    Camera? output;

    /// <summary>The camera shown (or being blended to).</summary>
    public VirtualCamera? ActiveVirtualCamera => active;

    public bool IsBlending => blending;

    /// <summary>Progress of the current blend after easing, 1 when not blending.</summary>
    public float BlendWeight { get; private set; } = 1f;

    /// <summary>The pose written to the camera this frame.</summary>
    public CameraPose Output { get; private set; }

    public string? State
    {
        get
        {
            FindPartners();
            return driver.Exists() ? driver.CurrentState : state;
        }
    }

    /// <summary>Raised when the live camera changes: (previous, next).</summary>
    public event Action<VirtualCamera?, VirtualCamera>? ActiveCameraChanged;

    /// <summary>Chooses the view by state name; takes effect in this frame's camera pass.</summary>
    public void SetState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        FindPartners();
        if (driver.Exists()) driver.SetState(name);
        else state = name;
    }

    /// <summary>Back to choosing by priority (without a driver).</summary>
    public void ClearState() => state = null;

    // Partners on the same object may be added after the brain; look until found (a few components, no allocation).
    void FindPartners()
    {
        if (!output.Exists()) output = GetComponent<Camera>();
        if (!driver.Exists()) driver = GetComponent<CameraStateDriver>();
    }

    protected override void OnEnable() => World.GetSystem<CameraRigSystem>().Add(this);

    protected override void OnDisable() => World.GetSystem<CameraRigSystem>().Remove(this);

    protected override void OnDestroy()
    {
        active = from = null;
        driver = null;
    }

    internal void Tick()
    {
        FindPartners();
        var rig = World.GetSystem<CameraRigSystem>();
        var next = Choose(rig);
        if (next != null && next != active) Switch(next);
        if (active == null) return;

        var pose = active.State;
        if (blending)
        {
            blendElapsed += useUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.FrameDeltaTime;
            var t = blendDuration > 0f ? blendElapsed / blendDuration : 1f;
            BlendWeight = CameraBlendRule.Weight(blendStyle, t);
            pose = CameraPose.Lerp(from != null ? from.State : snapshot, pose, BlendWeight);
            if (t >= 1f)
            {
                blending = false;
                from = null;
                BlendWeight = 1f;
                pose = active.State;
            }
        }
        Output = pose;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (output.Exists()) output.fieldOfView = pose.FieldOfView;
    }

    VirtualCamera? Choose(CameraRigSystem rig)
    {
        var current = State;
        if (!string.IsNullOrEmpty(current))
        {
            var chosen = driver.Exists() ? driver.CameraFor(current) : rig.Find(current);
            if (chosen != null && chosen.IsActiveAndEnabled) return chosen;
        }
        return rig.HighestPriority();
    }

    void Switch(VirtualCamera next)
    {
        var previous = active;
        active = next;
        if (previous == null)
        {
            blending = false;
        }
        else
        {
            var (style, duration) = FindBlend(previous.CameraName, next.CameraName);
            if (style == CameraBlendStyle.Cut || duration <= 0f)
            {
                blending = false;
                from = null;
                BlendWeight = 1f;
            }
            else
            {
                // In mid-blend, freeze the view as it is now and blend on from there.
                if (blending) { snapshot = Output; from = null; }
                else from = previous;
                blending = true;
                blendElapsed = 0f;
                blendDuration = duration;
                blendStyle = style;
                BlendWeight = 0f;
            }
        }
        ActiveCameraChanged?.Invoke(previous, next);
    }

    (CameraBlendStyle Style, float Duration) FindBlend(string fromName, string toName)
    {
        if (driver.Exists() && Best(driver.blends, fromName, toName) is { } fromDriver) return (fromDriver.style, fromDriver.duration);
        if (Best(blends, fromName, toName) is { } own) return (own.style, own.duration);
        return (defaultBlendStyle, defaultBlendDuration);
    }

    static CameraBlendRule? Best(CameraBlendRule[]? rules, string fromName, string toName)
    {
        if (rules == null) return null;
        CameraBlendRule? best = null;
        var bestScore = -1;
        foreach (var r in rules)
        {
            var score = r.MatchScore(fromName, toName);
            if (score > bestScore) { best = r; bestScore = score; }
        }
        return best;
    }
}
