using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where an element goes when its screen canvas is wider than tall (a landscape or fullscreen window):
/// these anchors, pivot and position replace the <see cref="UiRect"/>'s, and with <see cref="overrideSize"/>
/// its size too. A portrait layout stays as authored, so a HUD laid out as a phone strip can spread to
/// the corners of a wide window without a second copy of it.
/// </summary>
public sealed class UiWidePlacement : UiElement
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public bool overrideSize;
    public Vector2 sizeDelta = new(100f, 100f);
}
