using System.Numerics;
using Engine.Content;

namespace Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a condition tests its parameter: compare a number, test a bool, or consume a trigger.</summary>
public enum AnimatorConditionMode { Greater, Less, Equals, NotEquals, True, False, Trigger }

public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type = AnimatorParameterType.Float;
    /// <summary>Start value (bools and triggers: non-zero is set).</summary>
    public float defaultValue;
}

public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode = AnimatorConditionMode.Trigger;
    public float threshold;

    internal int ParameterIndex;
}

/// <summary>A way out of a state: taken when every condition holds and the state has run exitTime seconds.</summary>
public sealed class AnimatorTransition
{
    public string to = "";
    public AnimatorCondition[] conditions = Array.Empty<AnimatorCondition>();
    public float exitTime;

    internal int TargetIndex;
}

public enum ProceduralClipKind { None, Bob, Spin, ScalePulse }

/// <summary>
/// Simple motion a state plays on the animator's target, relative to the pose it had on entering:
/// bob (move along the axis by amplitude, speed cycles per second), spin (speed degrees per second
/// about the axis) or scale pulse (scale by 1 ± amplitude, speed cycles per second).
/// </summary>
public sealed class ProceduralClip
{
    public ProceduralClipKind kind;
    public Vector3 axis = MathEx.Up;
    public float amplitude = 0.25f;
    public float speed = 1f;
}

public sealed class AnimatorState
{
    public string name = "";
    public ProceduralClip? clip;
    public AnimatorTransition[] transitions = Array.Empty<AnimatorTransition>();
}

/// <summary>
/// A state machine as data: parameters, states with optional procedural clips, and transitions on
/// parameter conditions (checked from any state first, then from the current one). Shared by every
/// animator that names it; the values live on each <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController : DataAsset, IContentChecked
{
    public string defaultState = "";
    public AnimatorParameter[] parameters = Array.Empty<AnimatorParameter>();
    public AnimatorState[] states = Array.Empty<AnimatorState>();
    public AnimatorTransition[] anyState = Array.Empty<AnimatorTransition>();

    public int StateIndex(string name)
    {
        for (var i = 0; i < states.Length; i++)
            if (states[i].name == name) return i;
        return -1;
    }

    public int ParameterIndex(string name)
    {
        for (var i = 0; i < parameters.Length; i++)
            if (parameters[i].name == name) return i;
        return -1;
    }

    bool resolved;

    /// <summary>Controllers built in code are checked when an animator first uses them.</summary>
    internal void EnsureResolved()
    {
        if (!resolved) CheckContent(new ContentCheck("(animator controller built in code)", "$"));
    }

    /// <summary>Checks names and types once and resolves them to indices for the per-frame checks.</summary>
    public void CheckContent(ContentCheck check)
    {
        for (var i = 0; i < parameters.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(parameters[i].name)) check.FailAt($"parameters[{i}].name", "name", "a parameter needs a name");
            if (ParameterIndex(parameters[i].name) != i) check.FailAt($"parameters[{i}].name", "name", $"duplicate parameter '{parameters[i].name}'");
        }
        for (var i = 0; i < states.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(states[i].name)) check.FailAt($"states[{i}].name", "name", "a state needs a name");
            if (StateIndex(states[i].name) != i) check.FailAt($"states[{i}].name", "name", $"duplicate state '{states[i].name}'");
        }
        if (defaultState.Length > 0 && StateIndex(defaultState) < 0)
            check.Fail("defaultState", $"no state named '{defaultState}' (states: {string.Join(", ", states.Select(s => s.name))})");
        for (var i = 0; i < anyState.Length; i++) Resolve(anyState[i], check, $"anyState[{i}]");
        for (var s = 0; s < states.Length; s++)
            for (var i = 0; i < states[s].transitions.Length; i++) Resolve(states[s].transitions[i], check, $"states[{s}].transitions[{i}]");
        resolved = true;
    }

    void Resolve(AnimatorTransition t, ContentCheck check, string path)
    {
        t.TargetIndex = StateIndex(t.to);
        if (t.TargetIndex < 0) check.FailAt(path + ".to", "to", $"no state named '{t.to}'");
        for (var i = 0; i < t.conditions.Length; i++)
        {
            var c = t.conditions[i];
            var cPath = $"{path}.conditions[{i}]";
            c.ParameterIndex = ParameterIndex(c.parameter);
            if (c.ParameterIndex < 0) check.FailAt(cPath + ".parameter", "parameter", $"no parameter named '{c.parameter}'");
            var type = parameters[c.ParameterIndex].type;
            var fits = c.mode switch
            {
                AnimatorConditionMode.Trigger => type == AnimatorParameterType.Trigger,
                AnimatorConditionMode.True or AnimatorConditionMode.False => type == AnimatorParameterType.Bool,
                _ => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
            };
            if (!fits) check.FailAt(cPath + ".mode", "mode", $"'{c.mode}' cannot test the {type} parameter '{c.parameter}'");
        }
    }
}
