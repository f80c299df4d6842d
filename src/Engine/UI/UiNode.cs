using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One laid-out element of a canvas, in draw order (a parent before its children). What the walk
/// inherits down the tree (alpha, shade, the greyed look, interactable, raycast blocking, clipping) is
/// already folded in, so drawing and hit testing read one flat array.
/// </summary>
internal struct UiNode
{
    public UiRect Rect;
    public ScreenRect Screen;
    /// <summary>Screen pixels per reference pixel along x and y.</summary>
    public Vector2 Scale;
    public float Alpha;
    /// <summary>Brightness factor (a pressed button darkens its subtree).</summary>
    public float Shade;
    /// <summary>Inside a button that cannot be used now.</summary>
    public bool Grey;
    public bool Interactable;
    /// <summary>Raycasts may reach it (no ancestor group turned them off).</summary>
    public bool Blocks;
    /// <summary>It takes raycasts itself (a raycast-target graphic or a pointer handler).</summary>
    public bool Target;
    public bool Clipped;
    /// <summary>The clip from its ancestors, valid when <see cref="Clipped"/>.</summary>
    public ScreenRect Clip;
    public bool ClipsChildren;
    /// <summary>Index just past its subtree.</summary>
    public int End;

    public readonly Color Paint(Color c)
    {
        if (Shade != 1f) c = new Color(c.R * Shade, c.G * Shade, c.B * Shade, c.A);
        if (Grey) c = UiTheme.Greyed(c);
        return c.WithAlpha(c.A * Alpha);
    }

    public readonly float UniformScale => MathF.Min(Scale.X, Scale.Y);
}

/// <summary>An array plus a count that only grows; indexing returns a reference.</summary>
internal sealed class UiNodeBuffer
{
    UiNode[] items = new UiNode[64];

    public int Count { get; private set; }

    public ref UiNode this[int index] => ref items[index];

    public void Clear()
    {
        // Drop references so destroyed elements can be collected; cheap next to the walk itself.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public int Add(in UiNode node)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count] = node;
        return Count++;
    }
}
