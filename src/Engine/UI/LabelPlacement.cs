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

    /// <summary>Logic pixels kept free between two labels, as a share of the lower one's height.</summary>
    public const float Gap = 0.12f;

    /// <summary>
    /// Places labels in groups: the labels of one group (the same non-null key) are first stacked top to
    /// bottom in the order their points project, each clear of the one above (far away, a pad's name, price
    /// and level project onto nearly one point, and their text does not shrink with distance), then moved
    /// by one offset, that of the rectangle around them all, so they keep their arrangement; a group whose
    /// rectangle would have to move too far is hidden as a whole. Last, where two groups' labels would
    /// cover each other, the group farther from the camera (<paramref name="depths"/>; without them, the
    /// later one) is hidden, so the nearer one reads. Labels with <paramref name="rects"/> of zero width
    /// (behind the camera) are left out. Allocates nothing.
    /// </summary>
    public static void PlaceGroups(ReadOnlySpan<ScreenRect> rects, ReadOnlySpan<object?> groups, Vector2 screen, IReadOnlyList<ScreenRect> keepOut,
        Span<ScreenRect> placed, Span<bool> shown, ReadOnlySpan<float> depths = default)
    {
        var n = rects.Length;
        for (var i = 0; i < n; i++) shown[i] = false;
        for (var i = 0; i < n; i++)
        {
            if (rects[i].Width <= 0f) continue;
            var group = groups[i];
            if (group != null && FirstOfGroup(rects, groups, i) != i) continue;
            Stack(rects, groups, i, placed, shown);
            var union = placed[i];
            for (var j = i + 1; j < n && group != null; j++)
                if (InGroup(rects, groups, j, group))
                    union = ScreenRect.FromMinMax(Vector2.Min(union.Min, placed[j].Min), Vector2.Max(union.Max, placed[j].Max));
            var moved = union;
            var visible = Canvas.KeepOnScreen(ref moved, screen, Margin, keepOut);
            var delta = moved.Min - union.Min;
            for (var j = i; j < n; j++)
            {
                if (j != i && (group == null || !InGroup(rects, groups, j, group))) continue;
                shown[j] = visible;
                placed[j] = placed[j] with { X = placed[j].X + delta.X, Y = placed[j].Y + delta.Y };
                if (group == null) break;
            }
        }
        Declutter(groups, placed, shown, depths);
    }

    static bool InGroup(ReadOnlySpan<ScreenRect> rects, ReadOnlySpan<object?> groups, int j, object group) =>
        rects[j].Width > 0f && ReferenceEquals(groups[j], group);

    static int FirstOfGroup(ReadOnlySpan<ScreenRect> rects, ReadOnlySpan<object?> groups, int i)
    {
        for (var j = 0; j < i; j++)
            if (InGroup(rects, groups, j, groups[i]!)) return j;
        return i;
    }

    /// <summary>
    /// Writes the group of label <paramref name="first"/> into <paramref name="placed"/>, stacked: taken from
    /// the highest point down, each label sits no higher than a gap below the one before. Uses
    /// <paramref name="taken"/> to mark the labels done (the caller sets it afterwards).
    /// </summary>
    static void Stack(ReadOnlySpan<ScreenRect> rects, ReadOnlySpan<object?> groups, int first, Span<ScreenRect> placed, Span<bool> taken)
    {
        var group = groups[first];
        placed[first] = rects[first];
        if (group == null) return;
        var n = rects.Length;
        var hasBelow = false;
        var floor = 0f;
        while (true)
        {
            var next = -1;
            for (var j = first; j < n; j++)
                if (!taken[j] && InGroup(rects, groups, j, group) && (next < 0 || rects[j].Center.Y > rects[next].Center.Y)) next = j;
            if (next < 0) break;
            taken[next] = true;
            var r = rects[next];
            var top = hasBelow ? MathF.Min(r.YMax, floor - r.Height * Gap) : r.YMax;
            placed[next] = r with { Y = top - r.Height };
            floor = placed[next].Y;
            hasBelow = true;
        }
        for (var j = first; j < n; j++)
            if (InGroup(rects, groups, j, group)) taken[j] = false;
    }

    /// <summary>Hides every group that has a label over a label of a nearer group still shown.</summary>
    static void Declutter(ReadOnlySpan<object?> groups, Span<ScreenRect> placed, Span<bool> shown, ReadOnlySpan<float> depths)
    {
        var n = placed.Length;
        for (var i = 0; i < n; i++)
        {
            if (!shown[i]) continue;
            var covered = false;
            for (var j = 0; j < n && !covered; j++)
            {
                if (j == i || !shown[j] || SameGroup(groups, i, j) || !Nearer(depths, j, i)) continue;
                covered = Padded(placed[i]).Overlaps(placed[j]);
            }
            if (!covered) continue;
            for (var j = 0; j < n; j++)
                if (j == i || SameGroup(groups, i, j)) shown[j] = false;
        }
    }

    static bool SameGroup(ReadOnlySpan<object?> groups, int i, int j) => groups[i] != null && ReferenceEquals(groups[i], groups[j]);

    // Ties (and no depths) go to the earlier label, so the outcome never depends on the order of a pass.
    static bool Nearer(ReadOnlySpan<float> depths, int j, int i) =>
        depths.Length == 0 ? j < i : depths[j] < depths[i] || (depths[j] == depths[i] && j < i);

    static ScreenRect Padded(ScreenRect r)
    {
        var pad = r.Height * Gap * 0.5f;
        return new ScreenRect(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
    }
}
