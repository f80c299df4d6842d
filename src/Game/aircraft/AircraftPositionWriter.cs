using Engine;

/// <summary>Writes its object's position into a shared position record every frame.</summary>
public sealed class AircraftPositionWriter : Component
{
    public PositionValueSO? positionSO;

    protected override void Update()
    {
        if (positionSO != null) positionSO.position = Transform.Position;
    }
}
