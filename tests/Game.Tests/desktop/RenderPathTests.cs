using Desktop.Rendering;

namespace Game.Tests.desktop;

/// <summary>Which drivers count as software renderers, and when the 3-D view goes through a texture.</summary>
public class RenderPathTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", false)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_graphics_chips_by_name(string? renderer, bool software) =>
        Assert.Equal(software, RenderPath.IsSoftware(renderer));

    [Theory]
    [InlineData(100, false)] // straight into the window (multisampled on a graphics chip)
    [InlineData(99, true)]
    [InlineData(75, true)]
    [InlineData(50, true)]
    public void The_view_goes_through_a_texture_below_full_scale(int percent, bool viaTexture) =>
        Assert.Equal(viaTexture, RenderPath.ViaTexture(percent));

    [Theory]
    [InlineData(false, 2, 100)] // a graphics chip: full scale everywhere
    [InlineData(true, 4, 75)] // few cores shade a scaled view plus its stretch faster
    [InlineData(true, 7, 75)]
    [InlineData(true, 8, 100)] // enough cores: straight into the window is faster
    [InlineData(true, 15, 100)]
    public void The_suggested_scale_follows_the_renderer_and_the_cores(bool software, int cores, int percent) =>
        Assert.Equal(percent, RenderPath.SuggestedScale(software, cores));
}
