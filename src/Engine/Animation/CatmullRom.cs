using System.Numerics;

namespace Engine.Animation;

/// <summary>Uniform Catmull-Rom segments: the curve passes through every control point.</summary>
public static class CatmullRom
{
    /// <summary>The point between p1 and p2 at t in [0, 1]; p0 and p3 shape the ends.</summary>
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Derivative of <see cref="Point"/> by t (not normalised).</summary>
    public static Vector3 Derivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }
}

/// <summary>
/// A Catmull-Rom curve through control points with a table of arc lengths, so positions can be asked
/// for by distance (constant speed) and points projected back to a distance. Open curves mirror their
/// end points to shape the first and last segments; closed curves wrap. The buffers are reused when the
/// point count stays the same, so rebuilding allocates nothing in steady state.
/// </summary>
internal sealed class ArcLengthCurve
{
    Vector3[] points = Array.Empty<Vector3>();
    Vector3[] samples = Array.Empty<Vector3>();
    float[] lengths = Array.Empty<float>();
    int pointCount;
    int sampleCount;

    public bool Closed { get; private set; }

    public int SamplesPerSegment { get; private set; } = 1;

    public int SegmentCount => pointCount < 2 ? 0 : Closed ? pointCount : pointCount - 1;

    public int PointCount => pointCount;

    public float Length => sampleCount == 0 ? 0f : lengths[sampleCount - 1];

    public Vector3 ControlPoint(int i) => points[i];

    public void Build(ReadOnlySpan<Vector3> controlPoints, bool closed, int samplesPerSegment)
    {
        Closed = closed && controlPoints.Length > 2;
        SamplesPerSegment = Math.Max(1, samplesPerSegment);
        pointCount = controlPoints.Length;
        if (points.Length < pointCount) points = new Vector3[pointCount];
        controlPoints.CopyTo(points);

        var segments = SegmentCount;
        sampleCount = segments == 0 ? (pointCount == 1 ? 1 : 0) : segments * SamplesPerSegment + 1;
        if (samples.Length < sampleCount)
        {
            samples = new Vector3[sampleCount];
            lengths = new float[sampleCount];
        }
        if (sampleCount == 0) return;
        if (segments == 0)
        {
            samples[0] = points[0];
            lengths[0] = 0f;
            return;
        }
        var total = 0f;
        for (var j = 0; j < sampleCount; j++)
        {
            var p = AtParameter((float)j / SamplesPerSegment);
            if (j > 0) total += Vector3.Distance(samples[j - 1], p);
            samples[j] = p;
            lengths[j] = total;
        }
    }

    /// <summary>Curve parameter u in [0, SegmentCount]: the integer part picks the segment.</summary>
    public Vector3 AtParameter(float u)
    {
        if (pointCount == 0) return Vector3.Zero;
        if (pointCount == 1) return points[0];
        Segment(u, out var p0, out var p1, out var p2, out var p3, out var t);
        return CatmullRom.Point(p0, p1, p2, p3, t);
    }

    public Vector3 DerivativeAtParameter(float u)
    {
        if (pointCount < 2) return Vector3.Zero;
        Segment(u, out var p0, out var p1, out var p2, out var p3, out var t);
        return CatmullRom.Derivative(p0, p1, p2, p3, t);
    }

    void Segment(float u, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3, out float t)
    {
        var segments = SegmentCount;
        u = MathEx.Clamp(u, 0f, segments);
        var s = Math.Min((int)u, segments - 1);
        t = u - s;
        p1 = points[s];
        p2 = points[Closed ? (s + 1) % pointCount : s + 1];
        if (Closed)
        {
            p0 = points[MathEx.Mod(s - 1, pointCount)];
            p3 = points[(s + 2) % pointCount];
        }
        else
        {
            p0 = s > 0 ? points[s - 1] : 2f * p1 - p2;
            p3 = s + 2 < pointCount ? points[s + 2] : 2f * p2 - p1;
        }
    }

    /// <summary>The curve parameter at a distance along the curve (clamped to the curve).</summary>
    public float ParameterAtDistance(float distance)
    {
        if (sampleCount < 2) return 0f;
        distance = MathEx.Clamp(distance, 0f, Length);
        int lo = 0, hi = sampleCount - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        var span = lengths[hi] - lengths[lo];
        var frac = span > MathEx.Epsilon ? (distance - lengths[lo]) / span : 0f;
        return (lo + frac) / SamplesPerSegment;
    }

    /// <summary>Inverse of <see cref="ParameterAtDistance"/>: the table's distance at a parameter.</summary>
    public float DistanceAtParameter(float u)
    {
        if (sampleCount < 2) return 0f;
        var x = MathEx.Clamp(u * SamplesPerSegment, 0f, sampleCount - 1);
        var j = Math.Min((int)x, sampleCount - 2);
        return lengths[j] + (x - j) * (lengths[j + 1] - lengths[j]);
    }

    /// <summary>Distance along the curve of the curve point nearest to a point (same space as the control points).</summary>
    public float Project(Vector3 point)
    {
        if (sampleCount < 2) return 0f;
        // Coarse: the nearest chord of the sampled polyline.
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var j = 0; j < sampleCount - 1; j++)
        {
            var a = samples[j];
            var ab = samples[j + 1] - a;
            var lenSq = ab.LengthSquared();
            var k = lenSq > MathEx.Epsilon ? MathEx.Clamp01(Vector3.Dot(point - a, ab) / lenSq) : 0f;
            var d = Vector3.DistanceSquared(point, a + ab * k);
            if (d < bestDistance) { bestDistance = d; best = j; }
        }
        // Fine: a ternary search on the true curve around that chord, so a point taken from the curve
        // projects back to its own distance rather than to the chord's.
        var lo = MathF.Max(0f, (best - 1f) / SamplesPerSegment);
        var hi = MathF.Min(SegmentCount, (best + 2f) / SamplesPerSegment);
        for (var i = 0; i < 40; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            if (Vector3.DistanceSquared(point, AtParameter(m1)) <= Vector3.DistanceSquared(point, AtParameter(m2))) hi = m2;
            else lo = m1;
        }
        return DistanceAtParameter((lo + hi) * 0.5f);
    }
}
