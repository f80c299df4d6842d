namespace Desktop.Rendering;

/// <summary>
/// How the 3-D view reaches the window on this machine. A software renderer (the processor rasterising,
/// no graphics chip) pays for every sample: there the window is not multisampled at all. Below full
/// scale the view goes through a texture; the interface is always drawn at the window's full size.
/// </summary>
static class RenderPath
{
    /// <summary>The scale a software renderer with few processor cores starts at.</summary>
    public const int SoftwareScale = 75;

    /// <summary>Cores from which a software renderer shades the full-size view faster than a scaled one plus its stretch.</summary>
    public const int FullScaleCores = 8;

    /// <summary>
    /// The scale the view starts at unless the player chose one. Measured on a software renderer: with
    /// 15 cores 75 % saved 0-16 % of a frame, less than the texture and the full-window stretch cost
    /// against drawing straight into the window; with 4 cores it saved a fifth (14.9 against 18.3 ms).
    /// </summary>
    public static int SuggestedScale(bool software, int cores) =>
        software && cores < FullScaleCores ? SoftwareScale : GameSettings.MaxRenderScale;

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
