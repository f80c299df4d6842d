/*
 * Draws a progress ring in screen space by projecting the object's world position through the
 * active camera whenever the UI is collected, with FillAmount, clamped to 0 to 1, setting the
 * filled share.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>A ring that fills clockwise, floating at its object's world position (the take-off timer).</summary>
public sealed class WorldProgressRing : Component, IFillable, IUiRenderable
{
    public float radius = 60f;
    public float thickness = 16f;
    public float fillAmount;
    public Color backColor = new(0f, 0f, 0f, 0.35f);
    public Color fillColor = new(0.3f, 0.85f, 0.45f, 1f);
    public int sortOrder = 10;

    public float FillAmount { get => fillAmount; set => fillAmount = MathEx.Clamp01(value); }

    public int SortOrder => sortOrder;

    protected override void OnEnable() => World.GetSystem<RenderSystem>().RegisterUi(this);

    protected override void OnDisable() => World.GetSystem<RenderSystem>().UnregisterUi(this);

    public void CollectUi(UiDrawList list)
    {
        var camera = World.GetSystem<RenderSystem>().ActiveCamera;
        if (camera == null) return;
        var s = camera.WorldToScreenPoint(Transform.Position);
        // A point at or behind the camera has no usable screen position, so nothing is drawn.
        if (s.Z <= 0f) return;
        // Sizes are for a screen height of 1920: at 960 the default radius of 60 becomes 30.
        var scale = World.ScreenSize.Y / 1920f;
        var c = new Vector2(s.X, s.Y);
        list.Circle(c, (radius + thickness * 0.5f) * scale, backColor);
        list.Ring(c, radius * scale, thickness * scale, fillColor, fillAmount);
    }
}
