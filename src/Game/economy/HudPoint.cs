using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>Where a HUD element appears in the world, at a depth in front of the active camera, this frame.</summary>
public static class HudPoint
{
    public static Vector3? WorldPoint(World world, UiRect? element, float depth)
    {
        var camera = world.GetSystem<RenderSystem>().ActiveCamera;
        if (element == null || !element.Exists() || camera == null) return null;
        var (origin, direction) = camera.ScreenPointToRay(element.ScreenPivot);
        var along = Vector3.Dot(direction, camera.Transform.Forward);
        return origin + direction * (depth / (along > 1e-3f ? along : 1f));
    }
}
