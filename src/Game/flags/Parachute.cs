using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

/// <summary>
/// Opens a parachute canopy once: for its first second the canopy's opening (0 folded, 100 open, the
/// weight of its one shape) follows <see cref="curve"/> × 100, then the component turns itself off.
/// Our meshes have no shape keys, so the opening spreads the canopy's object between
/// <see cref="foldedScale"/> and its full size.
/// </summary>
public sealed class Parachute : Component
{
    public AnimationCurve curve = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
    public MeshRenderer? _renderer;
    public Vector3 foldedScale = new(0.15f, 0.6f, 0.15f);

    [ContentIgnore] public float _currentBlendValue;
    [ContentIgnore] public float t;

    float weight;

    /// <summary>The canopy's opening, 0 to 100.</summary>
    public float BlendShapeWeight
    {
        get => weight;
        set
        {
            weight = value;
            if (_renderer != null) _renderer.Transform.LocalScale = Vector3.Lerp(foldedScale, Vector3.One, Math.Clamp(value / 100f, 0f, 1f));
        }
    }

    protected override void Awake()
    {
        _renderer ??= GetComponentInChildren<MeshRenderer>();
        BlendShapeWeight = 0f;
    }

    protected override void Update()
    {
        if (t >= 1f)
        {
            Enabled = false;
            return;
        }
        _currentBlendValue = BlendShapeWeight;
        t += World.Time.DeltaTime;
        BlendShapeWeight = curve.Evaluate(t) * 100f;
        if (t >= 1f) Enabled = false;
    }
}
