using Engine;
using Engine.Content;

/// <summary>
/// Leads an enemy aircraft round a loop of points: its own descendants in hierarchy order (the patrol
/// object itself is never a point), 1, 2, …, last, 1 again. Arrival is judged in the ground plane.
/// A patrol object without points leaves the aircraft flying straight on.
/// </summary>
public sealed class AIAircraftPatrolController : Component, IContentChecked
{
    public NPCAircraftController? aircraftToManage;
    public float minDistToPatrolPoint = 0.1f;

    [ContentIgnore] public int patrolPointIndex;

    readonly List<Transform> patrolPoints = new();

    public IReadOnlyList<Transform> PatrolPoints => patrolPoints;
    public Transform? CurrentPoint => patrolPointIndex > 0 && patrolPointIndex < patrolPoints.Count ? patrolPoints[patrolPointIndex] : null;

    public void CheckContent(ContentCheck check)
    {
        if (aircraftToManage == null) check.Fail(nameof(aircraftToManage), "expected the enemy aircraft to lead");
        check.Range(minDistToPatrolPoint, 0f, float.MaxValue, nameof(minDistToPatrolPoint));
    }

    protected override void Start()
    {
        patrolPoints.Clear();
        Collect(Transform);
        if (aircraftToManage == null || patrolPoints.Count < 2) return;
        patrolPointIndex = 1;
        aircraftToManage.Target = patrolPoints[1];
        aircraftToManage.NPCState = ENPCAircraftState.ENAS_Patrolling;
    }

    void Collect(Transform t)
    {
        patrolPoints.Add(t);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    protected override void Update()
    {
        var aircraft = aircraftToManage;
        if (aircraft == null || !aircraft.Enabled || patrolPoints.Count < 2 || aircraft.NPCState != ENPCAircraftState.ENAS_Patrolling) return;
        var point = patrolPoints[patrolPointIndex];
        aircraft.Target = point;
        if ((point.Position - aircraft.Transform.Position).Flat().Length() >= aircraft.ArrivalRadius(minDistToPatrolPoint)) return;
        patrolPointIndex = patrolPointIndex + 1 >= patrolPoints.Count ? 1 : patrolPointIndex + 1;
        aircraft.Target = patrolPoints[patrolPointIndex];
    }
}
