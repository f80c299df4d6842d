using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum UiFill
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>A share of the width, from the left (or from the right with fillFromEnd).</summary>
    Horizontal,
    /// <summary>A share of the height, from the bottom (or from the top with fillFromEnd).</summary>
    Vertical,
    /// <summary>A pie or ring, clockwise from the top (timers, cooldowns).</summary>
    Radial,
}

public enum UiShape { Rect, Circle }

/// <summary>
/// A coloured rectangle (rounded, outlined, with a soft drop shadow), a circle, or a built-in icon by
/// sprite name (the host draws the names it knows), with an optional fill amount for bars and timers.
/// With a <see cref="style"/> the theme gives the colour, corner radius, outline and shadow; then
/// <see cref="color"/> tints the theme colour, and the metric fields override the theme's where set (≥ 0).
/// An icon turns about its centre with its own transform's rotation about the screen normal (pointers,
/// spinning markers); shapes never turn.
/// </summary>
public sealed class UiImage : UiGraphic
{
    public UiStyle style;
    public Color color = Color.White;
    /// <summary>An icon name the host draws; null or empty draws the shape instead.</summary>
    public string? sprite;
    /// <summary>Icons keep a square inside the rectangle instead of stretching.</summary>
    public bool preserveAspect = true;
    public UiShape shape;
    public UiFill fill;
    public float fillAmount = 1f;
    public bool fillFromEnd;
    /// <summary>Radial fill: ring thickness in reference pixels; 0 draws a pie.</summary>
    public float ringWidth;
    /// <summary>Reference pixels; negative takes the style's.</summary>
    public float cornerRadius = -1f;
    public float outline = -1f;
    /// <summary>Fully transparent takes the style's outline colour.</summary>
    public Color outlineColor = Color.Clear;
    /// <summary>Drop-shadow offset downwards in reference pixels; 0 for none, negative takes the style's.</summary>
    public float shadow = -1f;
    public Color shadowColor = UiTheme.Shadow;

    /// <summary>The fill amount clamped to [0, 1]; NaN counts as empty.</summary>
    public float FillAmount
    {
        get => float.IsNaN(fillAmount) ? 0f : MathEx.Clamp01(fillAmount);
        set => fillAmount = value;
    }

    internal override void Emit(UiDrawList list, in UiNode node)
    {
        var look = UiTheme.Look(style);
        var k = node.UniformScale;
        var baseColor = node.Paint(look.Fill * color);
        if (baseColor.A <= 0f) return;
        var radius = (cornerRadius >= 0f ? cornerRadius : look.Radius) * k;
        var outlineWidth = (outline >= 0f ? outline : look.OutlineWidth) * k;
        var outlineC = node.Paint(outlineColor.A > 0f ? outlineColor : look.Outline);
        var shadowOffset = (shadow >= 0f ? shadow : look.Shadow) * k;
        var r = node.Screen;
        var amount = fill == UiFill.None ? 1f : FillAmount;

        if (!string.IsNullOrEmpty(sprite))
        {
            if (preserveAspect)
            {
                var side = MathF.Min(r.Width, r.Height);
                r = new ScreenRect(r.X + (r.Width - side) * 0.5f, r.Y + (r.Height - side) * 0.5f, side, side);
            }
            EmitSprite(list, in node, r, baseColor, amount);
            return;
        }

        if (fill == UiFill.Radial)
        {
            var c = r.Center;
            var radiusOut = MathF.Min(r.Width, r.Height) * 0.5f;
            if (shadowOffset > 0f) list.Ring(c - new Vector2(0f, shadowOffset), radiusOut, Thickness(radiusOut, k), node.Paint(shadowColor), amount);
            if (amount > 0f) list.Ring(c, radiusOut, Thickness(radiusOut, k), baseColor, amount);
            return;
        }

        r = Filled(r, amount);
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (shape == UiShape.Circle)
        {
            var c = r.Center;
            var rad = MathF.Min(r.Width, r.Height) * 0.5f;
            if (shadowOffset > 0f) list.Circle(c - new Vector2(0f, shadowOffset), rad + outlineWidth, node.Paint(shadowColor));
            if (outlineWidth > 0f && outlineC.A > 0f) list.Circle(c, rad + outlineWidth, outlineC);
            list.Circle(c, rad, baseColor);
            return;
        }
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (shadowOffset > 0f) list.Rect(r.X, r.Y - shadowOffset, r.Width, r.Height, node.Paint(shadowColor), radius);
        list.Rect(r.X, r.Y, r.Width, r.Height, baseColor, radius, outlineC, outlineC.A > 0f ? outlineWidth : 0f);
    }

    float Thickness(float radiusOut, float k) => ringWidth > 0f ? MathF.Min(ringWidth * k, radiusOut) : radiusOut;

    void EmitSprite(UiDrawList list, in UiNode node, ScreenRect r, Color c, float amount)
    {
        if (amount <= 0f) return;
        if (fill is UiFill.None or UiFill.Radial || fill == UiFill.Horizontal && !fillFromEnd)
        {
            // The host crops a horizontal fill from the left itself; radial icons draw whole.
            list.Image(sprite, r.X, r.Y, r.Width, r.Height, c, fill == UiFill.Horizontal ? amount : 1f, ScreenRotation());
            return;
        }
        // Other fill directions: clip the whole icon to the filled part.
        var part = Filled(r, amount);
        if (node.Clipped) part = part.Intersect(node.Clip);
        list.PushClip(part.X, part.Y, part.Width, part.Height);
        list.Image(sprite, r.X, r.Y, r.Width, r.Height, c, 1f, ScreenRotation());
        list.PopClip();
    }

    /// <summary>Degrees counter-clockwise on the screen: where the local rotation takes the x axis, seen along z.</summary>
    public float ScreenRotation()
    {
        var q = Transform.LocalRotation;
        if (q == System.Numerics.Quaternion.Identity) return 0f;
        var x = Vector3.Transform(Vector3.UnitX, q);
        return x.X == 0f && x.Y == 0f ? 0f : MathF.Atan2(x.Y, x.X) * MathEx.Rad2Deg;
    }

    ScreenRect Filled(ScreenRect r, float amount) => fill switch
    {
        UiFill.Horizontal => fillFromEnd ? new ScreenRect(r.XMax - r.Width * amount, r.Y, r.Width * amount, r.Height) : r with { Width = r.Width * amount },
        UiFill.Vertical => fillFromEnd ? new ScreenRect(r.X, r.YMax - r.Height * amount, r.Width, r.Height * amount) : r with { Height = r.Height * amount },
        _ => r,
    };
}
