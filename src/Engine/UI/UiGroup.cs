namespace Engine.UI;

/// <summary>
/// Fades, disables or lets presses through a whole subtree: alpha multiplies down the tree, a
/// non-interactable group makes the buttons and sliders below it unusable (buttons look greyed), and
/// with <see cref="blocksRaycasts"/> off presses pass through everything below it to what lies behind.
/// Alpha alone does not stop presses: a faded-out panel still catches them until it is hidden or stops
/// blocking.
/// </summary>
public sealed class UiGroup : UiElement
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
