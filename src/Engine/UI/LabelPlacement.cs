using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where a text label of the world (a base's name, a tower's) is drawn: centred on its projected point,
/// slid fully onto the screen and out from under the HUD's keep-out rectangles
/// (<see cref="UiSystem.LabelKeepOut"/>), and not at all when its point is farther off the screen than
/// half the label, since its object is then out of sight.
/// </summary>
public static class LabelPlacement
{
    /// <summary>Logic pixels kept free between a label and the screen's edges.</summary>
    public const float Margin = 12f;

    /// <param name="point">The projected point, logic pixels (bottom-left origin, y up).</param>
    /// <param name="size">The label's drawn size, logic pixels.</param>
    public static bool Place(Vector2 point, Vector2 size, Vector2 screen, IReadOnlyList<ScreenRect> keepOut, out ScreenRect rect)
    {
        rect = new ScreenRect(point.X - size.X * 0.5f, point.Y - size.Y * 0.5f, size.X, size.Y);
        return Canvas.KeepOnScreen(ref rect, screen, Margin, keepOut);
    }

    /// <summary>
    /// Places labels in groups: the labels of one group (the same non-null key) move by one offset, that
    /// of the rectangle around them all, so they keep their arrangement; a group whose rectangle would
    /// have to move too far is hidden as a whole. Labels with <paramref name="rects"/> of zero width
    /// (behind the camera) are left out. Allocates nothing.
    /// </summary>
    public static void PlaceGroups(ReadOnlySpan<ScreenRect> rects, ReadOnlySpan<object?> groups, Vector2 screen, IReadOnlyList<ScreenRect> keepOut,
        Span<ScreenRect> placed, Span<bool> shown)
    {
        var n = rects.Length;
        for (var i = 0; i < n; i++) shown[i] = false;
        for (var i = 0; i < n; i++)
        {
            if (rects[i].Width <= 0f) continue;
            var group = groups[i];
            var done = false;
            for (var j = 0; j < i && group != null; j++)
                if (ReferenceEquals(groups[j], group) && rects[j].Width > 0f) { done = true; break; }
            if (done) continue;
            var union = rects[i];
            for (var j = i + 1; j < n && group != null; j++)
                if (ReferenceEquals(groups[j], group) && rects[j].Width > 0f)
                    union = ScreenRect.FromMinMax(Vector2.Min(union.Min, rects[j].Min), Vector2.Max(union.Max, rects[j].Max));
            var moved = union;
            var visible = Canvas.KeepOnScreen(ref moved, screen, Margin, keepOut);
            var delta = moved.Min - union.Min;
            for (var j = i; j < n; j++)
            {
                if (j != i && (group == null || !ReferenceEquals(groups[j], group) || rects[j].Width <= 0f)) continue;
                shown[j] = visible;
                placed[j] = rects[j] with { X = rects[j].X + delta.X, Y = rects[j].Y + delta.Y };
                if (group == null) break;
            }
        }
    }
}
