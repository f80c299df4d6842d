using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Keeps its object at a percent of a spline (after every Update, so a tween on the percent shows in
/// the same frame), optionally turned along the path.
/// </summary>
public sealed class SplinePositioner : Component
{
    public SplinePath? spline;
    /// <summary>Fraction 0..1 of the spline's length.</summary>
    public float percent;
    public bool applyRotation = true;

    /// <summary>Sets the percent and moves there at once.</summary>
    public void SetPercent(float value)
    {
        percent = value;
        Apply();
    }

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (!spline.Exists()) return;
        spline.Evaluate(percent, out var position, out var tangent);
        Transform.Position = position;
        if (applyRotation) Transform.Rotation = MathEx.LookRotation(tangent, MathEx.Up, Transform.Rotation);
    }
}
