using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Fades a site's world sign out as it slides under the wallet bar at the top of the screen, so a level
/// number never shows half hidden behind the coin and key counters.
/// </summary>
public sealed class SignUnderBarFade : Component
{
    /// <summary>Reference pixels at the top of the screen the wallet bar covers.</summary>
    public float barHeight = 150f;
    /// <summary>Reference pixels over which the sign fades in below the bar.</summary>
    public float fadeHeight = 90f;

    UiGroup? group;

    protected override void Awake() => group = GameObject.GetComponent<UiGroup>() ?? GameObject.AddComponent<UiGroup>();

    protected override void LateUpdate()
    {
        var camera = World.GetSystem<RenderSystem>().ActiveCamera;
        var size = World.ScreenSize;
        if (group == null || camera == null || size.Y <= 0f) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        group.alpha = Alpha(screen.Y * 1920f / size.Y, barHeight, fadeHeight);
    }

    /// <summary>The sign's alpha with its centre <paramref name="fromBottom"/> reference pixels up a 1920-high screen.</summary>
    public static float Alpha(float fromBottom, float barHeight, float fadeHeight)
    {
        var belowBar = 1920f - barHeight - fromBottom;
        return fadeHeight <= 0f ? (belowBar >= 0f ? 1f : 0f) : MathEx.Clamp01(belowBar / fadeHeight);
    }
}
