using Engine;
using Engine.Rendering;

/// <summary>Turns a site's sign to face the way the main camera looks, so it stays readable.</summary>
public sealed class OverworldCanvasHandler : Component
{
    public Camera? cam;

    protected override void Start() => cam ??= World.FindObjectOfType<Camera>();

    protected override void LateUpdate()
    {
        if (cam.Exists()) Transform.Rotation = cam!.Transform.Rotation;
    }
}
