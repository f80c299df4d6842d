using Engine;

/// <summary>The scene's air-drop data: where supply drops and their props come down.</summary>
public class AirUnitsHandlerData : Component
{
}
