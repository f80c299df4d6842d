namespace Desktop.Rendering;

/// <summary>
/// How the 3-D view reaches the window on this machine. A software renderer (the processor rasterising,
/// no graphics chip) pays for every sample: there the window is not multisampled at all, and the view
/// starts at <see cref="SoftwareScale"/> percent unless the player chose a scale. Below full scale the
/// view goes through a texture; the interface is always drawn at the window's full size.
/// </summary>
static class RenderPath
{
    public const int SoftwareScale = 75;

    static readonly string[] softwareRenderers = { "llvmpipe", "softpipe", "swiftshader", "software rasterizer", "gdi generic", "basic render driver" };

    /// <summary>True for the renderer names of the common software OpenGL drivers.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var name in softwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>True when the view is drawn into a texture and stretched over the window rather than into the window itself.</summary>
    public static bool ViaTexture(int percent) => percent < GameSettings.MaxRenderScale;
}
