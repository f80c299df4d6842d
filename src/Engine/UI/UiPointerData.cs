using System.Numerics;

namespace Engine.UI;

/// <summary>The pointer during a drag, in logic screen pixels.</summary>
public readonly record struct UiPointerData(Vector2 Position, Vector2 Delta, Vector2 PressPosition)
{
    /// <summary>At the end of a drag: the drop target that took it, if any.</summary>
    public UiDropTarget? DropTarget { get; init; }
}
