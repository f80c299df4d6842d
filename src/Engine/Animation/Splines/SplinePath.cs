using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A Catmull-Rom path through control points given in this object's local space, open or closed.
/// Positions are asked for by percent: a fraction 0..1 of the path's length (measured in local space,
/// which equals world space under uniform scale), so equal steps of percent are equal distances.
/// Moving the object moves the path without a rebuild. The length table is rebuilt when
/// <see cref="points"/> is replaced, the closed flag or sampling changes, or after
/// <see cref="MarkDirty"/> (call it after editing points in place).
/// </summary>
public sealed class SplinePath : Component, Engine.Content.IContentChecked
{
    public Vector3[] points = Array.Empty<Vector3>();
    public bool closed;
    /// <summary>Samples per segment in the length table: more is smoother speed and closer projection.</summary>
    public int samplesPerSegment = 16;

    readonly ArcLengthCurve curve = new();
    Vector3[]? builtFrom;
    int builtCount = -1;
    bool builtClosed;
    int builtSamples;
    bool dirty = true;

    /// <summary>Bumped on every rebuild, so meshes along the path know when to rebuild too.</summary>
    public int Revision { get; private set; }

    /// <summary>Length in local units.</summary>
    public float Length
    {
        get { Refresh(); return curve.Length; }
    }

    // The length table holds segments × samples entries.
    public void CheckContent(Engine.Content.ContentCheck check) => check.Range(samplesPerSegment, 1, 1024, nameof(samplesPerSegment));

    public void MarkDirty() => dirty = true;

    /// <summary>Replaces the control points (copied into this path's own array when the count fits).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> newPoints)
    {
        if (points.Length != newPoints.Length) points = new Vector3[newPoints.Length];
        newPoints.CopyTo(points);
        dirty = true;
    }

    void Refresh()
    {
        if (!dirty && ReferenceEquals(builtFrom, points) && builtCount == points.Length && builtClosed == closed && builtSamples == samplesPerSegment) return;
        curve.Build(points, closed, samplesPerSegment);
        builtFrom = points;
        builtCount = points.Length;
        builtClosed = closed;
        builtSamples = samplesPerSegment;
        dirty = false;
        Revision++;
    }

    float Distance(float percent)
    {
        percent = curve.Closed ? MathEx.Repeat(percent, 1f) : MathEx.Clamp01(percent);
        return percent * curve.Length;
    }

    /// <summary>Local position and unit tangent at a percent (closed paths wrap, open ones clamp).</summary>
    public void EvaluateLocal(float percent, out Vector3 position, out Vector3 tangent)
    {
        Refresh();
        if (curve.PointCount == 0)
        {
            position = Vector3.Zero;
            tangent = MathEx.Forward;
            return;
        }
        var u = curve.ParameterAtDistance(Distance(percent));
        position = curve.AtParameter(u);
        tangent = curve.DerivativeAtParameter(u).Normalized();
        if (tangent == Vector3.Zero) tangent = MathEx.Forward;
    }

    /// <summary>World position and unit tangent at a percent of the length.</summary>
    public void Evaluate(float percent, out Vector3 position, out Vector3 tangent)
    {
        EvaluateLocal(percent, out var p, out var t);
        position = Transform.TransformPoint(p);
        tangent = Transform.TransformDirection(t).Normalized();
    }

    public Vector3 EvaluatePosition(float percent)
    {
        Evaluate(percent, out var p, out _);
        return p;
    }

    public Vector3 EvaluateTangent(float percent)
    {
        Evaluate(percent, out _, out var t);
        return t;
    }

    /// <summary>The percent of the path point nearest to a world point.</summary>
    public float Project(Vector3 worldPoint)
    {
        Refresh();
        var length = curve.Length;
        if (length <= MathEx.Epsilon) return 0f;
        return MathEx.Clamp01(curve.Project(Transform.InverseTransformPoint(worldPoint)) / length);
    }
}
