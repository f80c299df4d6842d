using System.Numerics;

namespace Engine.Rendering;

public enum UiDrawKind { Rect, Text, Circle, Ring, Image, PushClip, PopClip }

public enum TextAlign { Left, Center, Right }

/// <summary>
/// One 2-D draw. Rectangles are in logic screen pixels (origin bottom-left, y up): X, Y is the
/// bottom-left corner. Text is positioned by its box and alignment.
/// </summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    public float X, Y, Width, Height;
    public Color Color;
    /// <summary>Corner radius for rects, line thickness for rings.</summary>
    public float Radius;
    /// <summary>Share of an image or ring drawn (0..1), filling from the left or clockwise from the top.</summary>
    public float Fill;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    /// <summary>Named icon for images (the host draws a built-in vector icon, or a plain rect if unknown).</summary>
    public string? Sprite;
    public Color OutlineColor;
    public float Outline;
    /// <summary>Images: degrees the icon is turned about its centre, counter-clockwise on the screen.</summary>
    public float Rotation;
}

/// <summary>The frame's interface draws in back-to-front order; reused, so steady frames allocate nothing.</summary>
public sealed class UiDrawList
{
    public readonly List<UiDraw> Items = new(512);

    public void Clear() => Items.Clear();

    public void Rect(float x, float y, float w, float h, Color color, float radius = 0f, Color outlineColor = default, float outline = 0f) =>
        Items.Add(new UiDraw { Kind = UiDrawKind.Rect, X = x, Y = y, Width = w, Height = h, Color = color, Radius = radius, OutlineColor = outlineColor, Outline = outline });

    public void Text(string text, float x, float y, float w, float h, float fontSize, Color color, TextAlign align = TextAlign.Center, Color outlineColor = default, float outline = 0f) =>
        Items.Add(new UiDraw { Kind = UiDrawKind.Text, Text = text, X = x, Y = y, Width = w, Height = h, FontSize = fontSize, Color = color, Align = align, OutlineColor = outlineColor, Outline = outline });

    public void Circle(Vector2 center, float radius, Color color) =>
        Items.Add(new UiDraw { Kind = UiDrawKind.Circle, X = center.X - radius, Y = center.Y - radius, Width = radius * 2, Height = radius * 2, Color = color });

    public void Ring(Vector2 center, float radius, float thickness, Color color, float fill = 1f) =>
        Items.Add(new UiDraw { Kind = UiDrawKind.Ring, X = center.X - radius, Y = center.Y - radius, Width = radius * 2, Height = radius * 2, Color = color, Radius = thickness, Fill = fill });

    public void Image(string? sprite, float x, float y, float w, float h, Color color, float fill = 1f, float rotation = 0f) =>
        Items.Add(new UiDraw { Kind = UiDrawKind.Image, Sprite = sprite, X = x, Y = y, Width = w, Height = h, Color = color, Fill = fill, Rotation = rotation });

    public void PushClip(float x, float y, float w, float h) =>
        Items.Add(new UiDraw { Kind = UiDrawKind.PushClip, X = x, Y = y, Width = w, Height = h });

    public void PopClip() => Items.Add(new UiDraw { Kind = UiDrawKind.PopClip });
}

/// <summary>Anything that adds interface draws (canvases, the joystick); collected after the 3-D view.</summary>
public interface IUiRenderable
{
    /// <summary>Lower draws first.</summary>
    int SortOrder { get; }

    void CollectUi(UiDrawList list);
}
