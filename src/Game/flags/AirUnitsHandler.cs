using Engine;

/// <summary>The level's air-drop settings, copied into the scene's <see cref="AirUnitsHandlerData"/> when it wakes.</summary>
public sealed class AirUnitsHandler : Component
{
    public AirUnitsHandlerData? airHandlerData;
    public Transform? deployTransform;
    public float jumpInterval;
    public Transform? mountTransform;
    public float mountInterval;

    protected override void Awake()
    {
        if (airHandlerData == null) return;
        airHandlerData.deployTransform = deployTransform;
        airHandlerData.jumpInterval = jumpInterval;
        airHandlerData.mountTransform = mountTransform;
        airHandlerData.mountInterval = mountInterval;
    }
}
