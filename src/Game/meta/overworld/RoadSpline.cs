using Engine;
using Engine.Animation;

/// <summary>
/// A decorative road line: from its first frame it draws itself from where it stands to its second
/// control point in <see cref="growSeconds"/>, and keeps nothing between visits.
/// </summary>
public sealed class RoadSpline : Component
{
    /// <summary>The ribbon whose visible share grows; found on this object or its children when unset.</summary>
    public SplineMesh? sMesh;
    /// <summary>The line it follows; found on this object or its parents when unset.</summary>
    public SplinePath? roadSplineComputer;
    public float growSeconds = 2f;

    float start, target, elapsed;
    bool growing;

    protected override void Start()
    {
        sMesh ??= GetComponentInChildren<SplineMesh>(true);
        roadSplineComputer ??= GetComponentInParent<SplinePath>() ?? sMesh?.spline;
        if (!sMesh.Exists() || !roadSplineComputer.Exists()) return;
        start = sMesh!.clipTo;
        target = Target(roadSplineComputer!);
        elapsed = 0f;
        growing = true;
    }

    /// <summary>The share of the line up to the point nearest its second control point (the first with one point, 0 with none).</summary>
    public static float Target(SplinePath road)
    {
        if (road.points.Length == 0) return 0f;
        var k = Math.Min(1, road.points.Length - 1);
        return road.Project(road.Transform.TransformPoint(road.points[k]));
    }

    protected override void Update()
    {
        if (!growing || !sMesh.Exists()) return;
        elapsed += World.Time.DeltaTime;
        var t = growSeconds > 0f ? Math.Min(elapsed / growSeconds, 1f) : 1f;
        sMesh!.clipTo = start + (target - start) * t;
        if (t >= 1f) growing = false;
    }
}
