using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by stretching the fill rect
/// (its anchors along the slider's axis follow the value) and placing the optional handle. When
/// interactable, pressing sets the value under the pointer and dragging follows it. A slider that is
/// not interactable is a plain progress bar: it keeps its colours and lets presses through unless one of
/// its graphics is a raycast target. A range of zero width shows as empty, never NaN.
/// </summary>
public sealed class UiSlider : UiElement
{
    [ContentField] float value;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Stretched to show the value; its parent's rectangle is the track the pointer maps onto.</summary>
    public UiRect? fillRect;
    public UiRect? handleRect;

    /// <summary>Raised with the new value when it changes through <see cref="Value"/> or the pointer.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => Constrain(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range in [0, 1]; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get
        {
            var span = maxValue - minValue;
            return span > 0f ? MathEx.Clamp01((Value - minValue) / span) : 0f;
        }
        set => Value = minValue + (maxValue - minValue) * MathEx.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        var before = Value;
        value = Constrain(v);
        if (notify && value != before) OnValueChanged.Invoke(value, GameObject?.World);
    }

    float Constrain(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        v = MathEx.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Called by the layout walk before the children are placed.</summary>
    internal void ApplyVisual()
    {
        if (!IsActiveAndEnabled) return;
        var t = NormalizedValue;
        if (fillRect != null)
        {
            if (Horizontal)
            {
                fillRect.anchorMin.X = Reversed ? 1f - t : 0f;
                fillRect.anchorMax.X = Reversed ? 1f : t;
            }
            else
            {
                fillRect.anchorMin.Y = Reversed ? 1f - t : 0f;
                fillRect.anchorMax.Y = Reversed ? 1f : t;
            }
        }
        if (handleRect != null)
        {
            var at = Reversed ? 1f - t : t;
            if (Horizontal) handleRect.anchorMin.X = handleRect.anchorMax.X = at;
            else handleRect.anchorMin.Y = handleRect.anchorMax.Y = at;
        }
    }

    /// <summary>Sets the value from a pointer position over the track.</summary>
    internal void PointAt(Vector2 screen)
    {
        var track = fillRect != null && fillRect.Transform.Parent?.GameObject.GetComponent<UiRect>() is { } p && p.IsLaidOut ? p.ScreenRect : Rect.ScreenRect;
        var t = Horizontal
            ? (track.Width > 0f ? (screen.X - track.X) / track.Width : 0f)
            : (track.Height > 0f ? (screen.Y - track.Y) / track.Height : 0f);
        t = MathEx.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
