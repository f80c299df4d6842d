using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum CanvasMode
{
    /// <summary>Drawn over the 3-D view, scaled from the reference resolution.</summary>
    Screen,
    /// <summary>A panel at its transform's world position, projected by the active camera and scaled by distance.</summary>
    World,
}

public enum CanvasFit
{
    /// <summary>The root grows to the whole screen at the same scale, so edge anchors reach the screen edges
    /// and a stretched dim covers the window at any shape. The default.</summary>
    Expand,
    /// <summary>The root is the reference rectangle, centred; a wider (or taller) screen leaves bars beside it.</summary>
    Letterbox,
}

/// <summary>
/// The root of an interface tree: lays out the <see cref="UiRect"/> elements below it, draws them into
/// the frame's <see cref="UiDrawList"/> and takes part in hit testing, canvases ordered by
/// <see cref="sortOrder"/> (higher on top; equal orders stack in the order they were enabled). Every world
/// canvas lies under every screen canvas whatever their orders: labels in the world never cover the
/// interface over it (<see cref="SortOrder"/> is the order the draw and the hit test use).
/// A screen canvas scales by min(screen width / reference width, screen height / reference height)
/// and centres the reference rectangle. A world canvas uses its own UiRect's size and pivot; it is hidden
/// when its position is not in front of the camera. A canvas below another canvas is part of its tree;
/// with <see cref="overrideSorting"/> it is drawn and hit at its own sort order instead (a card lifted
/// over its neighbours). Which canvas it is nested in is decided when it is enabled.
/// </summary>
public sealed partial class Canvas : UiElement, IUiRenderable
{
    public CanvasMode mode = CanvasMode.Screen;
    public int sortOrder;
    /// <summary>For a canvas inside another canvas: draw and hit its subtree at its own sort order.</summary>
    public bool overrideSorting;
    public CanvasFit fit = CanvasFit.Expand;
    public float referenceWidth = 1080f;
    public float referenceHeight = 1920f;
    /// <summary>World canvas: world units per reference pixel (0.01: a 300-pixel panel is 3 units wide).</summary>
    public float worldUnitsPerPixel = 0.01f;
    /// <summary>World canvas: bounds of its screen scale, so far panels stay legible and near ones modest (0: none).</summary>
    public float minScale;
    public float maxScale;
    /// <summary>World canvas: slide the panel fully onto the screen and out from under the interface's
    /// keep-out rectangles (the HUD), as long as its point is in view; a point farther off the screen than
    /// half the panel hides it, since its object is out of sight.</summary>
    public bool keepOnScreen;
    /// <summary>Reference pixels kept free between a panel that keeps on screen and the screen's edges.</summary>
    public float screenMargin = 12f;

    internal readonly UiNodeBuffer Nodes = new();
    UiSystem? system;
    RenderSystem? render;
    bool registered;

    /// <summary>World canvases sit this far below screen canvases in the order the draw and the hit test use.</summary>
    public const int WorldLayerOffset = -1_000_000;

    /// <summary>The order the draw and the hit test use: <see cref="sortOrder"/>, world canvases below every screen canvas.</summary>
    public int SortOrder => mode == CanvasMode.World ? WorldLayerOffset + sortOrder : sortOrder;

    /// <summary>The canvas this one is nested in (decided when enabled), or null for a root.</summary>
    public Canvas? ParentCanvas { get; private set; }

    /// <summary>Drawn and hit tested on its own: a root, or a nested canvas that overrides sorting.</summary>
    public bool IsSeparate => ParentCanvas == null || overrideSorting;

    /// <summary>Screen pixels per reference pixel at the root after the latest layout.</summary>
    public float ScaleFactor { get; private set; }

    /// <summary>False while a world canvas is behind the camera (or there is no camera) or the screen is empty.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The pass of the latest layout that reached this canvas.</summary>
    internal int Pass { get; private set; } = -1;

    /// <summary>Its nodes belong to the latest layout pass.</summary>
    internal bool IsCurrent => system != null && Pass == system.Pass && IsVisible && registered;

    protected override void OnEnable()
    {
        ParentCanvas = Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
        system = World.GetSystem<UiSystem>();
        render = World.GetSystem<RenderSystem>();
        // Nested canvases register too, so overrideSorting may change at run time; without it they stay empty.
        registered = true;
        system.Register(this);
        render.RegisterUi(this);
    }

    protected override void OnDisable()
    {
        if (registered)
        {
            system?.Unregister(this);
            render?.UnregisterUi(this);
        }
        registered = false;
        Nodes.Clear();
        Pass = -1;
    }

    /// <summary>Adds this canvas's draws; lays every canvas out first if that has not happened since the frame's logic ran.</summary>
    public void CollectUi(UiDrawList list)
    {
        if (system == null) return;
        system.EnsureDrawLayout();
        if (!IsCurrent) return;
        Emit(list);
    }

    void Emit(UiDrawList list)
    {
        Span<int> clipEnds = stackalloc int[MaxClipDepth];
        var depth = 0;
        for (var i = 0; i < Nodes.Count; i++)
        {
            while (depth > 0 && i >= clipEnds[depth - 1]) { list.PopClip(); depth--; }
            ref var node = ref Nodes[i];
            var culled = node.Clipped && !node.Clip.Overlaps(node.Screen) && node.Screen.Width > 0f;
            if (node.Alpha > 0f && !culled)
            {
                var graphics = node.Rect.Graphics;
                for (var g = 0; g < graphics.Count; g++)
                    if (graphics[g].IsActiveAndEnabled) graphics[g].Emit(list, in node);
                if (system!.FocusShown && system.Focused == node.Rect) EmitFocusRing(list, in node);
            }
            if (node.ClipsChildren && node.End > i + 1 && depth < MaxClipDepth)
            {
                var clip = node.Clipped ? node.Clip.Intersect(node.Screen) : node.Screen;
                list.PushClip(clip.X, clip.Y, clip.Width, clip.Height);
                clipEnds[depth++] = node.End;
            }
        }
        while (depth-- > 0) list.PopClip();
    }

    const int MaxClipDepth = 16;

    /// <summary>The gamepad's focus: a bright ring just outside the control.</summary>
    static void EmitFocusRing(UiDrawList list, in UiNode node)
    {
        var k = node.UniformScale;
        var gap = UiTheme.FocusRingGap * k;
        var r = node.Screen;
        list.Rect(r.X - gap, r.Y - gap, r.Width + gap * 2f, r.Height + gap * 2f, Color.Clear,
            UiTheme.CornerRadius * k + gap, node.Paint(UiTheme.FocusRing), UiTheme.FocusRingWidth * k);
    }
}
