using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Named parameters (float, int, bool, trigger) and a current state. With a controller the state
/// follows its transitions once per Update (at most one transition per frame; a trigger stays set until
/// a transition consumes it or it is reset) and the state's procedural clip moves the target, which
/// returns to its entry pose when the state is left. Without a controller the animator is a plain
/// parameter store whose state is whatever <see cref="Play"/> last named. Setting an unknown parameter
/// creates it.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    /// <summary>What procedural clips move; this object when null.</summary>
    public Transform? target;
    /// <summary>Kept for game code that toggles it; there is no skeletal motion to apply.</summary>
    public bool applyRootMotion;
    public bool useUnscaledTime;
    /// <summary>Multiplies state time and clip motion.</summary>
    public float speed = 1f;

    readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    readonly List<float> values = new();
    readonly List<AnimatorParameterType> types = new();
    string? stateName;
    int stateIndex = -1;
    Transform? clipTarget;
    Vector3 restPosition, restScale;
    Quaternion restRotation;
    AnimatorController? bound;
    // Controller parameter index → this animator's value slot (values set before binding keep their slot).
    int[] slots = Array.Empty<int>();

    /// <summary>Raised on every state change: (previous, next).</summary>
    public event Action<string?, string>? StateChanged;

    public string? CurrentStateName => stateName;

    /// <summary>Seconds (times speed) spent in the current state.</summary>
    public float StateTime { get; private set; }

    public string? GetCurrentStateName() => stateName;

    public bool IsInState(string name) => stateName == name;

    protected override void Awake() => Bind();

    // Adopts the controller (again if code assigned another one after Awake): declares its parameters
    // and enters its default state unless the current state exists in it.
    void Bind()
    {
        if (bound == controller) return;
        bound = controller;
        stateIndex = -1;
        if (controller == null) return;
        controller.EnsureResolved();
        slots = new int[controller.parameters.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            var p = controller.parameters[i];
            slots[i] = Declare(p.name, p.type, p.defaultValue);
        }
        var keep = stateName == null ? -1 : controller.StateIndex(stateName);
        if (keep >= 0) stateIndex = keep;
        else if (controller.defaultState.Length > 0) Enter(controller.StateIndex(controller.defaultState));
    }

    protected override void OnDestroy() => Restore();

    // ---- parameters ----

    int Declare(string name, AnimatorParameterType type, float value)
    {
        if (index.TryGetValue(name, out var i)) return i;
        i = values.Count;
        index[name] = i;
        values.Add(value);
        types.Add(type);
        return i;
    }

    public bool HasParameter(string name) => index.ContainsKey(name);

    public void SetFloat(string name, float value) => values[Declare(name, AnimatorParameterType.Float, 0f)] = value;

    public float GetFloat(string name) => index.TryGetValue(name, out var i) ? values[i] : 0f;

    public void SetInteger(string name, int value) => values[Declare(name, AnimatorParameterType.Int, 0f)] = value;

    public int GetInteger(string name) => index.TryGetValue(name, out var i) ? (int)MathF.Round(values[i]) : 0;

    public void SetBool(string name, bool value) => values[Declare(name, AnimatorParameterType.Bool, 0f)] = value ? 1f : 0f;

    public bool GetBool(string name) => index.TryGetValue(name, out var i) && values[i] != 0f;

    public void SetTrigger(string name) => values[Declare(name, AnimatorParameterType.Trigger, 0f)] = 1f;

    public void ResetTrigger(string name)
    {
        if (index.TryGetValue(name, out var i)) values[i] = 0f;
    }

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => GetBool(name);

    // ---- states ----

    /// <summary>Switches to a state at once. With a controller an unknown name is refused with a warning.</summary>
    public void Play(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Bind();
        if (name == stateName) return;
        if (controller == null)
        {
            var previous = stateName;
            stateName = name;
            StateTime = 0f;
            StateChanged?.Invoke(previous, name);
            return;
        }
        var i = controller.StateIndex(name);
        if (i < 0)
        {
            Log.Warning($"Animator on '{GameObject.Name}': no state '{name}' in {controller.AssetPath}.");
            return;
        }
        Enter(i);
    }

    void Enter(int i)
    {
        if (controller == null || i < 0) return;
        Restore();
        var previous = stateName;
        stateIndex = i;
        stateName = controller.states[i].name;
        StateTime = 0f;
        if (controller.states[i].clip is { kind: not ProceduralClipKind.None })
        {
            clipTarget = target ?? Transform;
            restPosition = clipTarget.LocalPosition;
            restRotation = clipTarget.LocalRotation;
            restScale = clipTarget.LocalScale;
        }
        StateChanged?.Invoke(previous, stateName);
    }

    // Puts the clip's target back where the state found it.
    void Restore()
    {
        if (clipTarget == null) return;
        if (clipTarget.GameObject.Exists())
        {
            clipTarget.LocalPosition = restPosition;
            clipTarget.LocalRotation = restRotation;
            clipTarget.LocalScale = restScale;
        }
        clipTarget = null;
    }

    protected override void Update()
    {
        Bind();
        if (controller == null || stateIndex < 0) return;
        var dt = (useUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime) * speed;
        StateTime += dt;
        if (!TryTransitions(controller.anyState, fromAnyState: true)) TryTransitions(controller.states[stateIndex].transitions, fromAnyState: false);
        ApplyClip();
    }

    bool TryTransitions(AnimatorTransition[] transitions, bool fromAnyState)
    {
        foreach (var t in transitions)
        {
            if (fromAnyState && t.TargetIndex == stateIndex) continue;
            if (StateTime < t.exitTime || !Holds(t)) continue;
            foreach (var c in t.conditions)
                if (c.mode == AnimatorConditionMode.Trigger) values[slots[c.ParameterIndex]] = 0f;
            Enter(t.TargetIndex);
            return true;
        }
        return false;
    }

    bool Holds(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            var v = values[slots[c.ParameterIndex]];
            var ok = c.mode switch
            {
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - c.threshold) < MathEx.Epsilon,
                AnimatorConditionMode.NotEquals => MathF.Abs(v - c.threshold) >= MathEx.Epsilon,
                AnimatorConditionMode.False => v == 0f,
                _ => v != 0f,
            };
            if (!ok) return false;
        }
        return true;
    }

    void ApplyClip()
    {
        var clip = controller!.states[stateIndex].clip;
        if (clip == null || clipTarget == null || !clipTarget.GameObject.Exists()) return;
        var axis = clip.axis.Normalized();
        var wave = MathF.Sin(StateTime * clip.speed * MathF.Tau);
        switch (clip.kind)
        {
            case ProceduralClipKind.Bob:
                clipTarget.LocalPosition = restPosition + axis * (clip.amplitude * wave);
                break;
            case ProceduralClipKind.Spin:
                if (axis != Vector3.Zero) clipTarget.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(axis, MathEx.Repeat(StateTime * clip.speed, 360f) * MathEx.Deg2Rad);
                break;
            case ProceduralClipKind.ScalePulse:
                clipTarget.LocalScale = restScale * (1f + clip.amplitude * wave);
                break;
        }
    }
}
