/*
 * Checks how two text settings become drawing switches: a comma-separated list of parts to leave
 * out, and the frame number to start from. Parse takes the texts as arguments, so no environment
 * variable has to be set.
 */
using Desktop.Rendering;

namespace Game.Tests.desktop;

/// <summary>The developer switches that leave parts of the drawing out for timing.</summary>
public class DrawTogglesTests
{
    [Fact]
    public void Listed_parts_are_left_out_and_the_rest_drawn()
    {
        // The list has spaces, a capital letter and an empty entry: names are trimmed, case is
        // ignored and the empty entry is skipped.
        var t = DrawToggles.Parse(" sky,Shadows ,,ui", "3300");
        Assert.Equal((true, true, true, false, false, false), (t.NoSky, t.NoShadows, t.NoUi, t.NoLit, t.NoMsaa, t.NoGlow));
        Assert.Equal(3300, t.DrawFrom);
    }

    [Fact]
    public void Nothing_set_draws_everything_from_the_first_frame()
    {
        // A null for either text means not set, and is no error.
        var t = DrawToggles.Parse(null, null);
        Assert.False(t.NoSky || t.NoShadows || t.NoLit || t.NoTransparent || t.NoGlow || t.NoBillboards || t.NoLabels || t.NoUi || t.NoMsaa);
        Assert.Equal(0, t.DrawFrom);
    }

    [Theory]
    [InlineData("skies", null, "SKYFORGE_DRAW_OFF: unknown part 'skies'")]
    [InlineData(null, "soon", "SKYFORGE_DRAW_FROM: expected a frame number, found 'soon'")]
    [InlineData(null, "-5", "SKYFORGE_DRAW_FROM")]
    public void A_mistyped_switch_is_named_in_the_error(string? off, string? from, string expected) =>
        Assert.StartsWith(expected, Assert.Throws<ArgumentException>(() => DrawToggles.Parse(off, from)).Message);
}
