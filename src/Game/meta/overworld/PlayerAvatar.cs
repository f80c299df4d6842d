using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// The player's aircraft on the map: it hovers over the end of the drawn road, so it rests over the current
/// site and flies along the road to the next one while the road grows after a win.
/// </summary>
public sealed class PlayerAvatar : Component
{
    public SplineMesh? road;
    public SplinePath? spline;
    public float height = 9f;
    public float bobAmplitude = 0.4f;
    public float bobSpeed = 2f;

    Vector3 lastPosition;
    bool placed;

    protected override void LateUpdate()
    {
        if (!road.Exists() || !spline.Exists()) return;
        var t = MathEx.Clamp01(road!.clipTo);
        spline!.Evaluate(t, out var p, out var tangent);
        var bob = MathF.Sin(World.Time.UnscaledTime * bobSpeed) * bobAmplitude;
        var target = p + new Vector3(0f, height + bob, 0f);
        // Facing the way it flies; at rest it keeps the heading it arrived with.
        var moved = target - lastPosition;
        moved.Y = 0f;
        if (!placed) Transform.Rotation = MathEx.LookRotation(new Vector3(tangent.X, 0f, tangent.Z), Vector3.UnitY, Transform.Rotation);
        else if (moved.LengthSquared() > 1e-4f) Transform.Rotation = MathEx.LookRotation(moved, Vector3.UnitY, Transform.Rotation);
        Transform.Position = target;
        lastPosition = target;
        placed = true;
    }
}
