using Engine;

/// <summary>
/// The scene's air-drop settings, written by the level's <c>AirUnitsHandler</c> when it wakes: where
/// paratroopers jump out and board the aircraft, and at which intervals.
/// </summary>
public class AirUnitsHandlerData : Component
{
    public Transform? deployTransform;
    public float jumpInterval;
    public Transform? mountTransform;
    public float mountInterval;
}
