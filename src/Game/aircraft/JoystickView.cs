using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The floating joystick drawn where the touch began: a translucent base ring, a knob that follows the
/// finger up to the clamp distance, and an arrow pointing along the drag.
/// </summary>
public sealed class JoystickView : Component, IJoystickView, IUiRenderable
{
    public float screenJoystickClampDistance = 60f;
    public float baseRadius = 110f;
    public float knobRadius = 48f;
    public Color baseColor = new(1f, 1f, 1f, 0.22f);
    public Color ringColor = new(1f, 1f, 1f, 0.75f);
    public Color knobColor = new(1f, 1f, 1f, 0.92f);
    public Color arrowColor = new(0.95f, 0.76f, 0.3f, 1f);
    public int sortOrder = 50;

    static readonly Vector3 offScreen = new(-100, -100, -100);
    [ContentIgnore] public Vector3 drawnPosition = offScreen;
    Vector3 knobOffset;
    bool visible;

    public int SortOrder => sortOrder;
    public bool Visible => visible;
    public Vector3 KnobOffset => knobOffset;

    protected override void OnEnable() => World.GetSystem<RenderSystem>().RegisterUi(this);

    protected override void OnDisable() => World.GetSystem<RenderSystem>().UnregisterUi(this);

    public void SetJoyStickPosition(Vector3 basePosition, Vector3 finger, float speed, bool smooth)
    {
        var hasBase = basePosition != Vector3.Zero;
        var target = hasBase ? basePosition : offScreen;
        // Unscaled time keeps the drawing moving when game time is slowed. At speed 10 a 0.05 s
        // frame covers half the remaining way, and the clamp stops a long frame from overshooting.
        drawnPosition = smooth ? Vector3.Lerp(drawnPosition, target, MathEx.Clamp01(World.Time.UnscaledDeltaTime * speed)) : target;
        if (!hasBase) return;
        var camera = World.GetSystem<RenderSystem>().ActiveCamera;
        var aspect = camera?.Aspect ?? World.ScreenSize.X / MathF.Max(1f, World.ScreenSize.Y);
        knobOffset = MathEx.ClampMagnitude(finger - basePosition, screenJoystickClampDistance * aspect);
    }

    public void SetJoystickUIVisibility(bool value) => visible = value;

    public void CollectUi(UiDrawList list)
    {
        // Under every modal: a finger held when one opens leaves no joystick over it.
        if (!visible || drawnPosition.X < 0f || !ModalInput.NoneOpen(World)) return;
        var c = new Vector2(drawnPosition.X, drawnPosition.Y);
        var scale = World.ScreenSize.Y / 1920f;
        list.Circle(c, baseRadius * scale, baseColor);
        list.Ring(c, baseRadius * scale, 6f * scale, ringColor);
        // The knob travels up to 60 % of the base's radius at the clamp distance.
        var camera = World.GetSystem<RenderSystem>().ActiveCamera;
        var clamp = MathF.Max(1f, screenJoystickClampDistance * (camera?.Aspect ?? 1f));
        var k = c + new Vector2(knobOffset.X, knobOffset.Y) / clamp * baseRadius * 0.6f * scale;
        var direction = new Vector2(knobOffset.X, knobOffset.Y).Normalized();
        if (direction != Vector2.Zero)
        {
            // Arrow: three dots leading from the knob towards the drag direction.
            for (var i = 1; i <= 3; i++)
                list.Circle(k + direction * (knobRadius + 18f * i) * scale, (12f - 2.5f * i) * scale, arrowColor);
        }
        list.Circle(k + new Vector2(0, -5f) * scale, knobRadius * scale, new Color(0, 0, 0, 0.25f));
        list.Circle(k, knobRadius * scale, knobColor);
    }
}
