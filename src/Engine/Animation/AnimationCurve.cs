namespace Engine.Animation;

/// <summary>One key of a curve: a value at a time, with the slopes (value per second) either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>What a curve does outside its key range.</summary>
public enum CurveWrapMode { Clamp, Loop, PingPong }

/// <summary>
/// A value over time through keys, cubic Hermite between neighbours (each segment uses the left key's
/// out tangent and the right key's in tangent). An infinite tangent makes the segment a step. Keys are
/// kept sorted; an empty curve evaluates to 0 and lasts 0 seconds. Evaluation allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        // Stable insertion sort: keys sharing a time stay in the given order (a jump).
        for (var i = 1; i < this.keys.Length; i++)
        {
            var k = this.keys[i];
            var j = i - 1;
            while (j >= 0 && this.keys[j].Time > k.Time) { this.keys[j + 1] = this.keys[j]; j--; }
            this.keys[j + 1] = k;
        }
    }

    public CurveWrapMode PreWrapMode { get; set; } = CurveWrapMode.Clamp;

    public CurveWrapMode PostWrapMode { get; set; } = CurveWrapMode.Clamp;

    public int Length => keys.Length;

    public ReadOnlySpan<Keyframe> Keys => keys;

    public Keyframe this[int index] => keys[index];

    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    public float Duration => EndTime - StartTime;

    /// <summary>Adds a key (authoring and set-up code; this allocates).</summary>
    public void AddKey(Keyframe key)
    {
        var i = 0;
        while (i < keys.Length && keys[i].Time <= key.Time) i++;
        var next = new Keyframe[keys.Length + 1];
        Array.Copy(keys, next, i);
        next[i] = key;
        Array.Copy(keys, i, next, i + 1, keys.Length - i);
        keys = next;
    }

    public float Evaluate(float time)
    {
        var n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1) return keys[0].Value;
        var start = keys[0].Time;
        var end = keys[n - 1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrapMode);
        else if (time > end) time = Wrap(time, start, end, PostWrapMode);

        // Binary search for the last key at or before time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Segment(keys[lo], keys[hi], time);
    }

    static float Wrap(float time, float start, float end, CurveWrapMode mode)
    {
        var length = end - start;
        if (length <= 0f) return start;
        return mode switch
        {
            CurveWrapMode.Loop => start + MathEx.Repeat(time - start, length),
            CurveWrapMode.PingPong => start + PingPong(time - start, length),
            _ => time < start ? start : end,
        };
    }

    static float PingPong(float t, float length)
    {
        var r = MathEx.Repeat(t, length * 2f);
        return r > length ? length * 2f - r : r;
    }

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (time >= b.Time) return b.Value;
        if (dt <= 0f || time <= a.Time) return a.Value;
        var m0 = a.OutTangent * dt;
        var m1 = b.InTangent * dt;
        if (!float.IsFinite(m0) || !float.IsFinite(m1)) return a.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * b.Value + (s3 - s2) * m1;
    }

    /// <summary>A straight line between two keys.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var dt = timeEnd - timeStart;
        var slope = MathF.Abs(dt) < MathEx.Epsilon ? 0f : (valueEnd - valueStart) / dt;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-curve with flat ends between two keys.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>
    /// A curve through points with straight segments: each key's tangents are the slopes to its
    /// neighbours (what content gets for keys written without tangents).
    /// </summary>
    public static AnimationCurve Piecewise(ReadOnlySpan<(float Time, float Value)> points)
    {
        var keys = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var before = i > 0 ? Slope(points[i - 1], points[i]) : (i + 1 < points.Length ? Slope(points[i], points[i + 1]) : 0f);
            var after = i + 1 < points.Length ? Slope(points[i], points[i + 1]) : before;
            keys[i] = new Keyframe(points[i].Time, points[i].Value, before, after);
        }
        return new AnimationCurve(keys);
    }

    static float Slope((float Time, float Value) a, (float Time, float Value) b)
    {
        var dt = b.Time - a.Time;
        return dt <= 0f ? 0f : (b.Value - a.Value) / dt;
    }
}
