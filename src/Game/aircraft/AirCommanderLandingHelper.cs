using System.Numerics;
using Engine;
using Engine.Navigation;

/// <summary>
/// A walker on the ground that shadows the flying aircraft (air commanders lead from below it). It
/// stops and jumps home when a landing starts or the aircraft is landed by any route (a crash reset
/// lands it without a landing), and follows again when a take-off starts.
/// </summary>
public sealed class AirCommanderLandingHelper : Component
{
    public PositionValueSO? aircrafPositionSO;
    [ContentIgnore] public bool bCanFollow = true;

    NavMeshAgent? agent;
    Vector3 initialPosition;

    protected override void Awake() => agent = GetComponent<NavMeshAgent>();

    protected override void Start()
    {
        initialPosition = Transform.Position;
        if (agent == null) return;
        agent.updateRotation = false;
        agent.autoBraking = true;
    }

    protected override void OnEnable()
    {
        EventManager.OnAircraftLandingStarted += StopFollowing;
        EventManager.OnUpgradeStart += StopFollowing;
        EventManager.OnUpgradeEnd += Follow;
    }

    protected override void OnDisable()
    {
        EventManager.OnAircraftLandingStarted -= StopFollowing;
        EventManager.OnUpgradeStart -= StopFollowing;
        EventManager.OnUpgradeEnd -= Follow;
    }

    protected override void FixedUpdate()
    {
        if (!bCanFollow || agent == null || aircrafPositionSO == null || !agent.IsActiveAndEnabled) return;
        agent.SetDestination(aircrafPositionSO.position);
    }

    void StopFollowing()
    {
        bCanFollow = false;
        if (agent != null) agent.Enabled = false;
        Transform.Position = initialPosition;
    }

    void Follow()
    {
        if (agent != null) agent.Enabled = true;
        bCanFollow = true;
    }
}
