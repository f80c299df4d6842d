namespace Engine.UI;

/// <summary>
/// Can be dragged once the pointer has moved past the drag threshold from where it went down. During the
/// drag, presses pass through the dragged subtree, so the drop target under the pointer is found even
/// when the element follows the pointer (<see cref="moveWithPointer"/>). A ghost created by game code
/// should carry a <see cref="UiGroup"/> with blocksRaycasts off for the same reason. On release the drop
/// target under the pointer gets OnDrop first, then this gets OnEndDrag.
/// </summary>
public sealed class UiDraggable : UiElement
{
    public bool interactable = true;
    /// <summary>Moves the element itself with the pointer (its anchored position).</summary>
    public bool moveWithPointer;

    public UiEvent<UiPointerData> OnBeginDrag { get; } = new();
    public UiEvent<UiPointerData> OnDrag { get; } = new();
    public UiEvent<UiPointerData> OnEndDrag { get; } = new();

    public bool IsDragging { get; internal set; }

    /// <summary>The drop target under the pointer during the drag.</summary>
    public UiDropTarget? HoveredTarget { get; internal set; }
}

/// <summary>Receives draggables released over it; game code decides whether to accept what arrives.</summary>
public sealed class UiDropTarget : UiElement
{
    public bool interactable = true;

    public UiEvent<UiDraggable> OnDrop { get; } = new();

    /// <summary>A drag is over it now (for a highlight).</summary>
    public bool IsHovered { get; internal set; }
}
