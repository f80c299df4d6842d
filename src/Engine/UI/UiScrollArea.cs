using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A viewport (this rectangle) over a larger <see cref="content"/> rect, a child of it, moved by dragging
/// and, with <see cref="inertia"/>, gliding on after release. The content never leaves a gap: it stays
/// between the viewport's edges when larger, and sits at the top (or left) when smaller. Children are
/// clipped to the viewport when <see cref="clip"/> is on. Moves happen on unscaled time.
/// </summary>
public sealed class UiScrollArea : UiElement
{
    public UiRect? content;
    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Share of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    public bool clip = true;

    /// <summary>Glide speed in screen pixels per second.</summary>
    public Vector2 Velocity { get; private set; }

    public bool IsDragging { get; internal set; }

    public void StopMovement() => Velocity = Vector2.Zero;

    protected override void OnEnable() => World.GetSystem<UiSystem>().ScrollAreas.Add(this);

    protected override void OnDisable()
    {
        World.GetSystem<UiSystem>().ScrollAreas.Remove(this);
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by a screen delta, clamped; returns the part applied.</summary>
    internal Vector2 MoveBy(Vector2 screenDelta)
    {
        if (!CanMove()) return Vector2.Zero;
        var v = Rect.ScreenRect;
        var c = content!.ScreenRect;
        var d = Vector2.Zero;
        if (horizontal) d.X = c.Width > v.Width ? MathEx.Clamp(screenDelta.X, v.XMax - c.XMax, v.X - c.X) : v.X - c.X;
        if (vertical) d.Y = c.Height > v.Height ? MathEx.Clamp(screenDelta.Y, v.YMax - c.YMax, v.Y - c.Y) : v.YMax - c.YMax;
        var k = content.ParentScale;
        if (k.X != 0f && k.Y != 0f && d != Vector2.Zero) content.anchoredPosition += d / k;
        return d;
    }

    /// <summary>Follows the finger; a zero time step (the release frame) leaves the glide speed as it was.</summary>
    internal void Drag(Vector2 screenDelta, float unscaledDelta)
    {
        var applied = MoveBy(screenDelta);
        if (unscaledDelta > 0f) Velocity = Vector2.Lerp(Velocity, applied / unscaledDelta, 0.6f);
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!inertia) Velocity = Vector2.Zero;
    }

    /// <summary>Once per frame when not dragged: glides and keeps the content in range after resizes.</summary>
    internal void Tick(float unscaledDelta)
    {
        if (IsDragging || !CanMove()) return;
        var step = Velocity * unscaledDelta;
        var applied = MoveBy(step);
        // Stop on an edge instead of pushing against it.
        if (MathF.Abs(applied.X - step.X) > 0.01f) Velocity = Velocity with { X = 0f };
        if (MathF.Abs(applied.Y - step.Y) > 0.01f) Velocity = Velocity with { Y = 0f };
        Velocity *= MathF.Pow(MathEx.Clamp01(decelerationRate), unscaledDelta);
        if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
    }

    bool CanMove() => content != null && content.IsLaidOut && Rect.IsLaidOut && content.Transform.IsChildOf(Transform) && content != Rect;
}
