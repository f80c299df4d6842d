namespace Engine.Animation;

/// <summary>
/// A number or a random pick between two numbers (particle lifetimes, speeds, sizes). Content writes a
/// plain number for a constant or [min, max] for a range.
/// </summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float value) { min = value; max = value; }

    public FloatRange(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator FloatRange(float value) => new(value);

    public readonly float Max => MathF.Max(min, max);

    public readonly bool IsConstant => min == max;

    public readonly float Sample(Rng random) => IsConstant ? min : random.Range(min, max);
}
