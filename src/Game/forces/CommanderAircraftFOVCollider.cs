using Engine;
using Engine.Physics;

/// <summary>
/// A trigger volume on a commander that notes the health of the other side's aircraft inside it
/// ("EnemyAircraft" for a player commander, "PlayerAircraft" for an enemy one). It keeps the first one
/// met and forgets it when anything leaves the volume; the commander sets the side through
/// <see cref="Init"/>.
/// </summary>
public sealed class CommanderAircraftFOVCollider : Component, ITriggerListener
{
    [ContentIgnore] public string aircraftTag = "";
    [ContentIgnore] public HealthComponent? aircraftHealthComponent;
    [ContentIgnore] public Commander? ownerCommander;

    public void Init(Commander owner, bool bIsPlayersUnit)
    {
        ownerCommander = owner;
        aircraftTag = bIsPlayersUnit ? ConstantContainer.EnemyAircraftTag : ConstantContainer.PlayerAircraftTag;
        aircraftHealthComponent = null;
    }

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        if (aircraftHealthComponent != null || aircraftTag.Length == 0 || DefenceTargets.SideTag(other) != aircraftTag) return;
        aircraftHealthComponent = DefenceTargets.HealthOf(DefenceTargets.Root(other).Transform);
    }

    public void OnTriggerExit(Collider other) => aircraftHealthComponent = null;
}
