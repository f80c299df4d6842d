using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The layout of one interface element inside its parent's rectangle, in reference pixels (the
/// 1080×1920 portrait screen), y up. The anchors are fractions of the parent rectangle; with both
/// anchors at one point the element has the fixed size <see cref="sizeDelta"/>, with them apart it
/// stretches and <see cref="sizeDelta"/> is added to the anchored span. <see cref="anchoredPosition"/>
/// moves the pivot from its anchored place. The transform's local scale (x, y) scales the element and its
/// children about the pivot (pulses, pop-ins); its local position and rotation are not used.
/// Results of the latest layout (<see cref="ScreenRect"/> and the rest) are valid once the canvas above
/// it has been laid out (every frame, before Update, and again before drawing).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
    /// <summary>Children are drawn and hit only inside this rectangle.</summary>
    public bool clipChildren;
    /// <summary>A layout group above leaves this element where its own anchors put it.</summary>
    public bool ignoreLayout;
    /// <summary>On a screen canvas: world labels that keep on screen (<see cref="Canvas.keepOnScreen"/>) move out from under this element while it shows.</summary>
    public bool keepWorldLabelsOut;

    // Widgets on this object, registered when they wake, so the layout walk need not search components.
    internal readonly List<UiGraphic> Graphics = new(2);
    internal UiButton? Button;
    internal UiSlider? Slider;
    internal UiScrollArea? Scroll;
    internal UiDraggable? Draggable;
    internal UiDropTarget? DropTarget;
    internal UiGroup? Group;
    internal UiLayoutGroup? LayoutGroup;
    internal Canvas? CanvasHere;
    internal UiWidePlacement? Wide;
    internal UiGiveWay? GiveWay;

    /// <summary>Extra scale from press feedback, kept apart from the transform so tweens and feedback never fight.</summary>
    internal float FeedbackScale = 1f;

    internal int Pass = -1;
    internal int NodeIndex;

    /// <summary>Where the element was drawn, in logic screen pixels (bottom-left origin, y up).</summary>
    public ScreenRect ScreenRect { get; private set; }

    /// <summary>The element's rectangle in its parent's layout space, in reference pixels, before scaling.</summary>
    public ScreenRect LocalRect { get; private set; }

    /// <summary>Screen pixels per reference pixel inside this element (canvas scale times every local scale).</summary>
    public Vector2 Scale { get; private set; }

    /// <summary>Screen pixels per reference pixel of the parent's space: how far one unit of <see cref="anchoredPosition"/> moves.</summary>
    public Vector2 ParentScale { get; private set; }

    /// <summary>Maps this element's layout space to the screen: screen = Origin + Scale × local.</summary>
    internal Vector2 Origin { get; private set; }

    /// <summary>The canvas that laid this element out last (null before its first layout).</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>True when the latest layout reached this element: it is active under a visible canvas.</summary>
    public bool IsLaidOut => Canvas != null && Canvas.IsCurrent && Pass == Canvas.Pass && !IsDestroyed;

    /// <summary>The laid-out size in reference pixels.</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>The pivot's place on the screen after the latest layout.</summary>
    public Vector2 ScreenPivot => Origin + Scale * new Vector2(LocalRect.X + pivot.X * LocalRect.Width, LocalRect.Y + pivot.Y * LocalRect.Height);

    public Vector2 ScreenToLocal(Vector2 screen) => new(
        Scale.X == 0f ? 0f : (screen.X - Origin.X) / Scale.X,
        Scale.Y == 0f ? 0f : (screen.Y - Origin.Y) / Scale.Y);

    public Vector2 LocalToScreen(Vector2 local) => Origin + Scale * local;

    /// <summary>Fills the parent: anchors at its corners, no size added, no offset.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Moves the element so its pivot sits at a screen point; false before its first layout.</summary>
    public bool SetScreenPosition(Vector2 screen)
    {
        if (Canvas == null || ParentScale.X == 0f || ParentScale.Y == 0f) return false;
        var delta = screen - ScreenPivot;
        anchoredPosition += delta / ParentScale;
        return true;
    }

    /// <summary>The rectangle inside a parent's layout space from the anchors, pivot, position and size.</summary>
    /// <param name="wide">The canvas is wider than tall: a <see cref="UiWidePlacement"/> on this element applies.</param>
    internal ScreenRect Compute(ScreenRect parent, bool wide = false) =>
        Compute(parent, wide && Wide != null && Wide.IsActiveAndEnabled ? Wide : null, LayoutGroup != null && LayoutGroup.IsActiveAndEnabled ? LayoutGroup : null);

    internal ScreenRect Compute(ScreenRect parent, UiWidePlacement? wide, UiLayoutGroup? fitting)
    {
        var (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta) = (this.anchorMin, this.anchorMax, this.pivot, this.anchoredPosition, this.sizeDelta);
        if (wide != null)
        {
            (anchorMin, anchorMax, pivot, anchoredPosition) = (wide.anchorMin, wide.anchorMax, wide.pivot, wide.anchoredPosition);
            if (wide.overrideSize) sizeDelta = wide.sizeDelta;
        }
        var aMin = parent.PointAt(anchorMin);
        var aMax = parent.PointAt(anchorMax);
        var w = aMax.X - aMin.X + sizeDelta.X;
        var h = aMax.Y - aMin.Y + sizeDelta.Y;
        if (fitting != null && fitting.fitContent) fitting.FitContent(this, ref w, ref h);
        w = MathF.Max(0f, w);
        h = MathF.Max(0f, h);
        var at = aMin + (aMax - aMin) * pivot + anchoredPosition;
        return new ScreenRect(at.X - pivot.X * w, at.Y - pivot.Y * h, w, h);
    }

    internal void SetLayout(Canvas canvas, int pass, int index, ScreenRect local, ScreenRect screen, Vector2 origin, Vector2 scale, Vector2 parentScale)
    {
        Canvas = canvas;
        Pass = pass;
        NodeIndex = index;
        LocalRect = local;
        ScreenRect = screen;
        Origin = origin;
        Scale = scale;
        ParentScale = parentScale;
    }

    /// <summary>Whether raycasts stop here: a raycast-target graphic or a live pointer handler.</summary>
    internal bool TakesRaycasts(bool interactable)
    {
        for (var i = 0; i < Graphics.Count; i++)
            if (Graphics[i].raycastTarget && Graphics[i].IsActiveAndEnabled) return true;
        if (Button != null && Button.IsActiveAndEnabled) return true;
        if (Scroll != null && Scroll.IsActiveAndEnabled) return true;
        if (DropTarget != null && DropTarget.IsActiveAndEnabled) return true;
        if (interactable && Slider != null && Slider.IsActiveAndEnabled && Slider.interactable) return true;
        if (interactable && Draggable != null && Draggable.IsActiveAndEnabled && Draggable.interactable) return true;
        return false;
    }

    internal void Attach(UiElement e)
    {
        switch (e)
        {
            case UiGraphic g: Graphics.Add(g); break;
            case UiButton b: Button = Once(Button, b); break;
            case UiSlider s: Slider = Once(Slider, s); break;
            case UiScrollArea s: Scroll = Once(Scroll, s); break;
            case UiDraggable d: Draggable = Once(Draggable, d); break;
            case UiDropTarget d: DropTarget = Once(DropTarget, d); break;
            case UiGroup g: Group = Once(Group, g); break;
            case UiLayoutGroup l: LayoutGroup = Once(LayoutGroup, l); break;
            case UI.Canvas c: CanvasHere = Once(CanvasHere, c); break;
            case UiWidePlacement w: Wide = Once(Wide, w); break;
            case UiGiveWay g: GiveWay = Once(GiveWay, g); break;
        }
    }

    internal void Detach(UiElement e)
    {
        switch (e)
        {
            case UiGraphic g: Graphics.Remove(g); break;
            case UiButton when Button == e: Button = null; break;
            case UiSlider when Slider == e: Slider = null; break;
            case UiScrollArea when Scroll == e: Scroll = null; break;
            case UiDraggable when Draggable == e: Draggable = null; break;
            case UiDropTarget when DropTarget == e: DropTarget = null; break;
            case UiGroup when Group == e: Group = null; break;
            case UiLayoutGroup when LayoutGroup == e: LayoutGroup = null; break;
            case UI.Canvas when CanvasHere == e: CanvasHere = null; break;
            case UiWidePlacement when Wide == e: Wide = null; break;
            case UiGiveWay when GiveWay == e: GiveWay = null; break;
        }
    }

    T Once<T>(T? existing, T added) where T : UiElement
    {
        if (existing == null || existing.IsDestroyed) return added;
        Log.Warning($"'{GameObject.Name}' has two {typeof(T).Name} components; only the first one is used.");
        return existing;
    }
}

/// <summary>
/// Base of the interface widgets: each one lives on an object with a <see cref="UiRect"/> (added if
/// missing) and registers with it when it wakes.
/// </summary>
public abstract class UiElement : Component
{
    UiRect? rect;

    public UiRect Rect => rect ??= GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    protected sealed override void Awake()
    {
        Rect.Attach(this);
        OnAwake();
    }

    protected sealed override void OnDestroy()
    {
        rect?.Detach(this);
        OnDestroyed();
    }

    /// <summary>Awake for widgets: the rect is known and this widget registered with it.</summary>
    protected virtual void OnAwake() { }

    protected virtual void OnDestroyed() { }
}
