using System.Numerics;
using Engine;
using Engine.Navigation;

/// <summary>Engine sandbox: walks its agent to random points of an area, one after another.</summary>
public sealed class SandboxWanderer : Component
{
    public Vector2 areaMin = new(-20, -20);
    public Vector2 areaMax = new(20, 20);
    public float arriveDistance = 1f;

    NavMeshAgent? agent;

    protected override void Awake() => agent = GetComponent<NavMeshAgent>();

    protected override void Update()
    {
        if (agent == null || !agent.IsOnNavMesh) return;
        if (agent.HasPath && agent.RemainingDistance > arriveDistance) return;
        var r = World.Random;
        agent.SetDestination(new Vector3(r.Range(areaMin.X, areaMax.X), 0, r.Range(areaMin.Y, areaMax.Y)));
    }
}
