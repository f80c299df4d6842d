using Engine;

/// <summary>
/// The level's aircraft as the level manager holds it: the body the world bounds turn back or confine,
/// alive or crashed. The aircraft folder's <c>Aircraft</c> is the one kind; its typed view is there too.
/// </summary>
public interface ILevelAircraft
{
    Transform Transform { get; }
    GameObject GameObject { get; }
    bool IsDestroyed { get; }
    bool IsAlive { get; }
    T? GetComponent<T>() where T : class;
}
