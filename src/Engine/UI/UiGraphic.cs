using Engine.Rendering;

namespace Engine.UI;

/// <summary>A widget that draws: images and texts. Several may share one object; they draw in component order.</summary>
public abstract class UiGraphic : UiElement
{
    /// <summary>Pointer presses stop here (and reach the widgets above it) instead of passing through.</summary>
    public bool raycastTarget = true;

    internal abstract void Emit(UiDrawList list, in UiNode node);
}
