/// <summary>
/// The aircraft's drone base as the in-level upgrades reach it: a drone card wakes the base if it is
/// off, spawns one drone of the kind on the next pad and re-lays the formation.
/// </summary>
public interface IDroneBase
{
    bool IsDestroyed { get; }
    void AddDrone(EUAVType uavType);
}
