using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+z). Screen points are in the logic's
/// convention: origin bottom-left, y up, in <see cref="World.ScreenSize"/> units; the z of a projected
/// point is its depth along the view, negative behind the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 50f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    /// <summary>Preferred over other enabled cameras.</summary>
    public bool isMain = true;

    protected override void OnEnable() => World.GetSystem<RenderSystem>().Cameras.Add(this);

    protected override void OnDisable() => World.GetSystem<RenderSystem>().Cameras.Remove(this);

    public float Aspect => World.ScreenSize.Y > 0 ? World.ScreenSize.X / World.ScreenSize.Y : 1f;

    /// <summary>World to a right-handed view space (x right, y up, looking down -z), as the host's shaders expect.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var toLocal);
            // Our world is x right, y up, z forward; flipping z turns "forward" into the view's -z.
            return toLocal * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathEx.Deg2Rad, aspect, nearClip, farClip);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        var depth = local.Z;
        var size = World.ScreenSize;
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        var d = MathF.Abs(depth) < MathEx.Epsilon ? MathEx.Epsilon : MathF.Abs(depth);
        var ndcX = local.X / (d * tanHalf * Aspect);
        var ndcY = local.Y / (d * tanHalf);
        return new Vector3((ndcX * 0.5f + 0.5f) * size.X, (ndcY * 0.5f + 0.5f) * size.Y, depth);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var size = World.ScreenSize;
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        var x = (screen.X / size.X * 2f - 1f) * tanHalf * Aspect;
        var y = (screen.Y / size.Y * 2f - 1f) * tanHalf;
        var direction = Transform.TransformDirection(new Vector3(x, y, 1f)).Normalized();
        return (Transform.Position, direction);
    }
}
