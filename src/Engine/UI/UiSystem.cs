using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays out every canvas and turns the primary pointer into presses, clicks, drags and drops, early in
/// each frame (before physics and Update), on unscaled time, so paused menus work at time scale 0.
/// Hit testing takes the topmost element that takes raycasts: canvases from the highest sort order
/// down, and within a canvas the last drawn first; elements under a group that does not block raycasts,
/// and graphics with raycastTarget off, let the pointer through. While a press that began on the
/// interface is held (through the frame it ends), <see cref="Input.PointerOverUi"/> is true, so the
/// joystick ignores that touch. Canvases register themselves when enabled.
/// </summary>
public sealed partial class UiSystem : WorldSystem
{
    readonly List<Canvas> canvases = new();
    internal readonly List<UiButton> Buttons = new();
    internal readonly List<UiScrollArea> ScrollAreas = new();

    int drawFrame = -1;

    bool pressActive;
    bool dragging;
    Vector2 pressPosition;
    Vector2 lastPosition;
    UiButton? pressButton;
    UiSlider? pressSlider;
    UiDraggable? candidateDraggable;
    UiScrollArea? candidateScroll;
    UiDropTarget? hovered;

    /// <summary>Before the other early systems, so they see this frame's <see cref="Input.PointerOverUi"/>.</summary>
    public override int Order => -1000;

    /// <summary>Counts layout passes; a canvas's nodes are current when laid out in the latest one.</summary>
    public int Pass { get; private set; }

    /// <summary>How far (logic screen pixels) the pointer moves from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Separate canvases (roots and nested ones with their own sort order), bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The pointer is held after a press that began on the interface.</summary>
    public bool IsPressing => pressActive;

    /// <summary>Any button of this world was clicked (before its own listeners run); for click sounds and the like.</summary>
    public event Action<UiButton>? ButtonClicked;

    internal void RaiseClicked(UiButton button) => ButtonClicked?.Invoke(button);

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    protected internal override void EarlyUpdate()
    {
        LayoutAll();
        var dt = World.Time.UnscaledDeltaTime;
        for (var i = 0; i < Buttons.Count; i++) Buttons[i].Animate(dt);
        for (var i = 0; i < ScrollAreas.Count; i++) ScrollAreas[i].Tick(dt);
        HandlePointer(dt);
        HandleGamepad();
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        Reset();
        ClearFocus();
    }

    /// <summary>Lays every canvas out now (after moving things mid-frame, when fresh rectangles are needed at once).</summary>
    public void Refresh() => LayoutAll();

    /// <summary>Before drawing: one more layout per frame, so the draw shows what Update and LateUpdate changed.</summary>
    internal void EnsureDrawLayout()
    {
        var frame = World.Time.FrameCount;
        if (drawFrame == frame) return;
        drawFrame = frame;
        LayoutAll();
    }

    void LayoutAll()
    {
        Pass++;
        // Insertion sort: stable (equal orders keep their enabling order, as the draw does) and allocation-free.
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > item.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = item;
        }
        // Screen canvases first: their keep-out rectangles of this pass push the world labels away.
        KeepOut.Clear();
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].ParentCanvas == null && canvases[i].mode == CanvasMode.Screen) canvases[i].Layout(Pass);
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].ParentCanvas == null && canvases[i].mode == CanvasMode.World) canvases[i].Layout(Pass);
    }

    /// <summary>Screen rectangles of this layout pass that world labels stay out of (elements with <see cref="UiRect.keepWorldLabelsOut"/>).</summary>
    internal readonly List<ScreenRect> KeepOut = new(16);

    TextMetrics? metrics;

    /// <summary>The interface font's widths, from the world's content folder (rough ones without content).</summary>
    public TextMetrics Metrics => metrics ??= TextMetrics.ForContent(World.Content?.Root);

    /// <summary>The rectangles world labels keep out of after the latest layout.</summary>
    public IReadOnlyList<ScreenRect> LabelKeepOut => KeepOut;

    /// <summary>The topmost element under a screen point that takes raycasts, or null when the point is over the world.</summary>
    public UiRect? Raycast(Vector2 screen) => Raycast(screen, null);

    UiRect? Raycast(Vector2 screen, UiRect? exclude)
    {
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsCurrent) continue;
            var nodes = canvas.Nodes;
            int skipFrom = -1, skipTo = -1;
            if (exclude != null && exclude.IsLaidOut && exclude.Canvas == canvas)
            {
                skipFrom = exclude.NodeIndex;
                skipTo = nodes[skipFrom].End;
            }
            for (var i = nodes.Count - 1; i >= 0; i--)
            {
                if (i >= skipFrom && i < skipTo) continue;
                ref var n = ref nodes[i];
                if (!n.Target || !n.Blocks) continue;
                if (!n.Screen.Contains(screen) || n.Clipped && !n.Clip.Contains(screen)) continue;
                return n.Rect;
            }
        }
        return null;
    }

    void HandlePointer(float dt)
    {
        var input = World.Input;
        var position = input.PointerPosition;
        if (input.PointerDown)
        {
            // The player went back to the mouse: the gamepad's focus ring goes until the pad is used again.
            FocusShown = false;
            if (pressActive) Cancel();
            Begin(position);
        }
        if (!pressActive) return;
        input.PointerOverUi = true;
        Track(position, input.PointerUp ? 0f : dt);
        if (input.PointerUp) End(position);
        else if (!input.PointerHeld) Cancel();
    }

    void Begin(Vector2 position)
    {
        var hit = Raycast(position);
        if (hit == null) return;
        pressActive = true;
        dragging = false;
        pressPosition = lastPosition = position;

        UiButton? button = null;
        UiSlider? slider = null;
        for (var r = hit; r != null; r = Up(r))
        {
            if (button == null && slider == null)
            {
                if (r.Button != null && r.Button.IsActiveAndEnabled) button = r.Button;
                else if (r.Slider != null && r.Slider.IsActiveAndEnabled && r.Slider.interactable && Interactable(r)) slider = r.Slider;
            }
            if (candidateDraggable == null && candidateScroll == null)
            {
                if (r.Draggable != null && r.Draggable.IsActiveAndEnabled && r.Draggable.interactable && Interactable(r)) candidateDraggable = r.Draggable;
                else if (r.Scroll != null && r.Scroll.IsActiveAndEnabled) candidateScroll = r.Scroll;
            }
        }
        candidateScroll?.StopMovement();
        if (slider != null)
        {
            // A slider takes the whole press: the value jumps under the pointer and follows it.
            pressSlider = slider;
            candidateDraggable = null;
            candidateScroll = null;
            slider.PointAt(position);
            return;
        }
        if (button != null && button.IsInteractable)
        {
            pressButton = button;
            button.IsPressed = true;
            button.OnDown.Invoke(World);
        }
    }

    void Track(Vector2 position, float dt)
    {
        var delta = position - lastPosition;
        lastPosition = position;
        if (pressSlider != null)
        {
            if (pressSlider.IsActiveAndEnabled && pressSlider.interactable && delta != Vector2.Zero) pressSlider.PointAt(position);
            return;
        }
        if (!dragging)
        {
            if ((candidateDraggable != null || candidateScroll != null) && Vector2.Distance(position, pressPosition) >= DragThreshold)
                BeginDrag(position, dt);
            else if (pressButton != null && delta != Vector2.Zero)
                pressButton.IsPressed = ButtonAt(position) == pressButton;
            return;
        }
        if (candidateDraggable != null)
        {
            var d = candidateDraggable;
            if (!d.IsActiveAndEnabled) { Cancel(); return; }
            if (delta != Vector2.Zero)
            {
                if (d.moveWithPointer) Move(d.Rect, delta);
                d.OnDrag.Invoke(new UiPointerData(position, delta, pressPosition), World);
            }
            UpdateHover(position);
        }
        else if (candidateScroll != null && candidateScroll.IsActiveAndEnabled)
        {
            candidateScroll.Drag(delta, dt);
        }
    }

    void BeginDrag(Vector2 position, float dt)
    {
        dragging = true;
        if (pressButton != null)
        {
            // The press turned into a drag: no click.
            pressButton.IsPressed = false;
            pressButton = null;
        }
        var moved = position - pressPosition;
        if (candidateDraggable != null)
        {
            var d = candidateDraggable;
            d.IsDragging = true;
            if (d.moveWithPointer) Move(d.Rect, moved);
            d.OnBeginDrag.Invoke(new UiPointerData(position, moved, pressPosition), World);
            UpdateHover(position);
        }
        else if (candidateScroll != null)
        {
            candidateScroll.IsDragging = true;
            candidateScroll.Drag(moved, dt);
        }
    }

    void End(Vector2 position)
    {
        if (dragging && candidateDraggable != null)
        {
            var d = candidateDraggable;
            var target = DropTargetAt(position, d.Rect);
            SetHovered(null);
            d.IsDragging = false;
            if (target != null) target.OnDrop.Invoke(d, World);
            if (d.Exists()) d.OnEndDrag.Invoke(new UiPointerData(position, Vector2.Zero, pressPosition) { DropTarget = target }, World);
        }
        else if (dragging) candidateScroll?.EndDrag();
        else if (pressButton != null)
        {
            var b = pressButton;
            b.IsPressed = false;
            if (b.IsInteractable && ButtonAt(position) == b) b.Fire();
        }
        Reset();
    }

    /// <summary>The press ended without a release (the pointer was lost, or a new press began): no click, no drop.</summary>
    void Cancel()
    {
        if (dragging && candidateDraggable != null && candidateDraggable.Exists())
        {
            SetHovered(null);
            candidateDraggable.IsDragging = false;
            candidateDraggable.OnEndDrag.Invoke(new UiPointerData(lastPosition, Vector2.Zero, pressPosition), World);
        }
        else if (dragging) candidateScroll?.EndDrag();
        Reset();
    }

    void Reset()
    {
        if (pressButton != null) pressButton.IsPressed = false;
        if (candidateDraggable != null) candidateDraggable.IsDragging = false;
        if (candidateScroll != null) candidateScroll.IsDragging = false;
        SetHovered(null);
        pressActive = false;
        dragging = false;
        pressButton = null;
        pressSlider = null;
        candidateDraggable = null;
        candidateScroll = null;
    }

    void UpdateHover(Vector2 position)
    {
        var d = candidateDraggable;
        SetHovered(d == null ? null : DropTargetAt(position, d.Rect));
    }

    void SetHovered(UiDropTarget? target)
    {
        if (hovered == target) return;
        if (hovered != null) hovered.IsHovered = false;
        hovered = target;
        if (target != null) target.IsHovered = true;
        if (candidateDraggable != null) candidateDraggable.HoveredTarget = target;
    }

    UiButton? ButtonAt(Vector2 position)
    {
        for (var r = Raycast(position); r != null; r = Up(r))
        {
            if (r.Button != null && r.Button.IsActiveAndEnabled) return r.Button;
            if (r.Slider != null && r.Slider.IsActiveAndEnabled && r.Slider.interactable) return null;
        }
        return null;
    }

    UiDropTarget? DropTargetAt(Vector2 position, UiRect dragged)
    {
        for (var r = Raycast(position, dragged); r != null; r = Up(r))
            if (r.DropTarget != null && r.DropTarget.IsActiveAndEnabled)
                return r.DropTarget.interactable && Interactable(r) ? r.DropTarget : null;
        return null;
    }

    static void Move(UiRect rect, Vector2 screenDelta)
    {
        var k = rect.ParentScale;
        if (k.X != 0f && k.Y != 0f) rect.anchoredPosition += screenDelta / k;
    }

    static bool Interactable(UiRect r) => !r.IsLaidOut || r.Canvas!.Nodes[r.NodeIndex].Interactable;

    /// <summary>The next element up the tree, skipping plain objects; null past the root canvas.</summary>
    static UiRect? Up(UiRect r)
    {
        if (r.CanvasHere != null && r.CanvasHere.ParentCanvas == null) return null;
        for (var t = r.Transform.Parent; t != null; t = t.Parent)
        {
            var up = t.GameObject.GetComponent<UiRect>();
            if (up != null) return up;
        }
        return null;
    }
}
