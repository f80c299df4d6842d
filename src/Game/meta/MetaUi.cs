using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>Builders for the meta screen's panels, on top of <see cref="UiBuild"/>.</summary>
static class MetaUi
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static GameObject Box(World w, Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, UiStyle style, Color? color = null, bool raycast = false)
    {
        var go = UiBuild.Node(w, parent, name, anchor, pos, size);
        UiBuild.Image(go, style, color ?? Color.White, raycast: raycast);
        return go;
    }

    public static UiText Text(World w, Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var label = UiBuild.Text(UiBuild.Node(w, parent, name, anchor, pos, size), text, fontSize, color ?? UiTheme.Text, align);
        // Dark text sits on light cards, where the outline would only blur it.
        if (color is { } c && c.R + c.G + c.B < 1.2f) label.outline = 0f;
        return label;
    }

    public static UiImage Icon(World w, Transform parent, string name, string sprite, Vector2 anchor, Vector2 pos, float size, Color? color = null) =>
        UiBuild.Image(UiBuild.Node(w, parent, name, anchor, pos, new Vector2(size, size)), UiStyle.None, color ?? Color.White, sprite);

    /// <summary>A themed button with a label (and an optional icon left of it).</summary>
    public static UiButton Button(World w, Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, UiStyle style,
        Action onClick, string? icon = null, float fontSize = 52f)
    {
        var go = Box(w, parent, name, anchor, pos, size, style, raycast: true);
        var button = go.AddComponent<UiButton>();
        button.OnClick.AddListener(onClick);
        if (icon != null)
        {
            Icon(w, go.Transform, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f + 10f, 0f), size.Y * 0.6f);
            // The label keeps to the room right of the icon (a gap, then a margin at the right edge), so a long word never runs under it.
            float left = size.Y * 0.8f + 18f, right = 10f;
            UiBuild.Text(UiBuild.Span(w, go.Transform, "Label", Vector2.Zero, Vector2.One, new Vector2((left - right) * 0.5f, 0f), new Vector2(-(left + right), 0f)),
                label, fontSize, UiTheme.Text);
        }
        else UiBuild.Label(w, go.Transform, "Label", label, fontSize, UiTheme.Text);
        return button;
    }

    /// <summary>A horizontal bar: a track with a fill image whose share is set through <see cref="UiImage.FillAmount"/>.</summary>
    public static UiImage Bar(World w, Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color fillColor, float share)
    {
        var track = Box(w, parent, name, anchor, pos, size, UiStyle.Track);
        var fill = UiBuild.Image(UiBuild.Span(w, track.Transform, "Fill", Vector2.Zero, Vector2.One, default, new Vector2(-8f, -8f)), UiStyle.Primary, fillColor);
        fill.fill = UiFill.Horizontal;
        fill.FillAmount = Math.Clamp(share, 0f, 1f);
        return fill;
    }

    /// <summary>Makes a button look usable or not; the label says why when it cannot be used.</summary>
    public static void SetUsable(UiButton button, bool usable, UiStyle usableStyle)
    {
        button.interactable = usable;
        var image = button.GameObject.GetComponent<UiImage>();
        if (image != null) image.style = usable ? usableStyle : UiStyle.Dark;
    }

    public static void Clear(World w, Transform parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--) w.Destroy(parent.GetChild(i).GameObject);
    }
}
