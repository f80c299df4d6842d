using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>Small helpers for interface trees the services build in code (the ad overlay, the developer overlay).</summary>
static class UiBuild
{
    /// <summary>An element anchored at one point of its parent (both anchors there), with a fixed size.</summary>
    public static GameObject Node(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = world.CreateObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go;
    }

    /// <summary>An element stretched between two anchors of its parent, grown by <paramref name="sizeDelta"/>.</summary>
    public static GameObject Span(World world, Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position = default, Vector2 sizeDelta = default)
    {
        var go = world.CreateObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.anchoredPosition = position;
        rect.sizeDelta = sizeDelta;
        return go;
    }

    public static UiImage Image(GameObject go, UiStyle style, Color color, string? sprite = null, bool raycast = false)
    {
        var image = go.AddComponent<UiImage>();
        image.style = style;
        image.color = color;
        image.sprite = sprite;
        image.raycastTarget = raycast;
        return image;
    }

    public static UiText Text(GameObject go, string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var label = go.AddComponent<UiText>();
        label.Text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = align;
        return label;
    }

    /// <summary>A text filling <paramref name="parent"/>.</summary>
    public static UiText Label(World world, Transform parent, string name, string text, float fontSize, Color color, TextAlign align = TextAlign.Center) =>
        Text(Span(world, parent, name, Vector2.Zero, Vector2.One), text, fontSize, color, align);
}
