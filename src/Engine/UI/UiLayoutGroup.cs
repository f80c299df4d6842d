using System.Numerics;

namespace Engine.UI;

public enum UiLayoutKind
{
    /// <summary>Top to bottom; children keep their height and fill the width.</summary>
    Vertical,
    /// <summary>Left to right; children keep their width and fill the height.</summary>
    Horizontal,
    /// <summary>Rows of equal cells from the top left.</summary>
    Grid,
}

/// <summary>
/// Places the active children in sibling order (lists, the card grid, rows of reward icons) instead of
/// their own anchors; a child with ignoreLayout keeps its own. With <see cref="fitContent"/> the
/// element's size along the flow (the height of a vertical list or grid, the width of a row) grows to
/// hold its children, which is what a scroll area's content wants. Children's heights (or widths) are
/// their sizeDelta.
/// </summary>
public sealed class UiLayoutGroup : UiElement
{
    public UiLayoutKind kind;
    /// <summary>Left, right, top, bottom.</summary>
    public Vector4 padding;
    public Vector2 spacing;
    public Vector2 cellSize = new(200f, 200f);
    /// <summary>Grid columns; 0 fits as many as the width allows.</summary>
    public int columns;
    public bool fitContent;

    internal struct Cursor
    {
        public int Index;
        public float Offset;
    }

    float Left => padding.X;
    float Right => padding.Y;
    float Top => padding.Z;
    float Bottom => padding.W;

    int Columns(float width)
    {
        if (columns > 0) return columns;
        var step = cellSize.X + spacing.X;
        return step > 0f ? Math.Max(1, (int)MathF.Floor((width - Left - Right + spacing.X) / step)) : 1;
    }

    internal ScreenRect Place(ref Cursor cursor, ScreenRect parent, UiRect child)
    {
        ScreenRect r;
        switch (kind)
        {
            case UiLayoutKind.Vertical:
                {
                    var h = MathF.Max(0f, child.sizeDelta.Y);
                    r = new ScreenRect(parent.X + Left, parent.YMax - Top - cursor.Offset - h, MathF.Max(0f, parent.Width - Left - Right), h);
                    cursor.Offset += h + spacing.Y;
                    break;
                }
            case UiLayoutKind.Horizontal:
                {
                    var w = MathF.Max(0f, child.sizeDelta.X);
                    r = new ScreenRect(parent.X + Left + cursor.Offset, parent.Y + Bottom, w, MathF.Max(0f, parent.Height - Top - Bottom));
                    cursor.Offset += w + spacing.X;
                    break;
                }
            default:
                {
                    var cols = Columns(parent.Width);
                    var col = cursor.Index % cols;
                    var row = cursor.Index / cols;
                    r = new ScreenRect(parent.X + Left + col * (cellSize.X + spacing.X), parent.YMax - Top - row * (cellSize.Y + spacing.Y) - cellSize.Y, cellSize.X, cellSize.Y);
                    break;
                }
        }
        cursor.Index++;
        return r;
    }

    /// <summary>Grows the size along the flow to hold the children (called before the element is placed).</summary>
    internal void FitContent(UiRect owner, ref float width, ref float height)
    {
        var t = owner.Transform;
        var count = 0;
        var sum = 0f;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            var r = go.GetComponent<UiRect>();
            if (r == null || r.ignoreLayout) continue;
            count++;
            sum += kind == UiLayoutKind.Horizontal ? MathF.Max(0f, r.sizeDelta.X) : MathF.Max(0f, r.sizeDelta.Y);
        }
        switch (kind)
        {
            case UiLayoutKind.Vertical:
                height = Top + Bottom + sum + spacing.Y * Math.Max(0, count - 1);
                break;
            case UiLayoutKind.Horizontal:
                width = Left + Right + sum + spacing.X * Math.Max(0, count - 1);
                break;
            default:
                var rows = count == 0 ? 0 : (count + Columns(width) - 1) / Columns(width);
                height = Top + Bottom + rows * cellSize.Y + spacing.Y * Math.Max(0, rows - 1);
                break;
        }
    }
}
