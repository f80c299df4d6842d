/*
 * Checks how UiText.FitInto picks a font size and line breaks for a box, and how broken lines are
 * drawn. Label places a text of size 100 in a box at (100, 100); the tests then ask FitInto for
 * size, lines and fit, or step the fixture and read its draw list. Expected sizes follow from the
 * rough metrics, while the last test measures with the metrics of the located content.
 */
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A label wider than its box breaks at spaces where the box has the height, and shrinks where it has not.</summary>
public class UiTextFitTests
{
    // Without content the rough metrics hold: every letter 0.62 of the size, 0.01 between letters.
    static UiText Label(UiFixture f, string text, float w, float h, TextFit fit = TextFit.Auto)
    {
        var canvas = f.Canvas();
        var r = f.Box(canvas, 100f, 100f, w, h, "label");
        var label = r.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.fontSize = 100f;
        label.fit = fit;
        return label;
    }

    /// <summary>
    /// At size 100 nine characters take 9 * 62 + 8 = 566, so a width of 300 allows about size 53,
    /// the upper bound of those rows; "AAAA" alone takes 251 and fits unshrunk. The lower bound
    /// accepts a result somewhat under the exact fit.
    /// </summary>
    [Theory]
    [InlineData("fits as it is", "AB", 300f, 100f, TextFit.Auto, 100f, 100f, new[] { "AB" })]
    [InlineData("breaks at the space in a tall box", "AAAA AAAA", 300f, 300f, TextFit.Auto, 100f, 100f, new[] { "AAAA", "AAAA" })]
    [InlineData("a short box shrinks it onto one line", "AAAA AAAA", 300f, 100f, TextFit.Auto, 45f, 53f, new[] { "AAAA AAAA" })]
    [InlineData("given line breaks are kept", "AA\nBB", 300f, 300f, TextFit.Auto, 100f, 100f, new[] { "AA", "BB" })]
    [InlineData("given lines taller than the box shrink", "AA\nBB", 300f, 150f, TextFit.Auto, 60f, 68f, new[] { "AA", "BB" })]
    [InlineData("one long word shrinks", "AAAAAAAAAA", 300f, 300f, TextFit.Auto, 40f, 48f, new[] { "AAAAAAAAAA" })]
    [InlineData("shrink keeps one line", "AAAA AAAA", 300f, 300f, TextFit.Shrink, 45f, 53f, new[] { "AAAA AAAA" })]
    [InlineData("none runs past the box", "AAAA AAAA", 300f, 100f, TextFit.None, 100f, 100f, new[] { "AAAA AAAA" })]
    [InlineData("three words onto two lines", "AA BB CC", 380f, 300f, TextFit.Auto, 100f, 100f, new[] { "AA BB", "CC" })]
    public void A_label_fits_its_box(string what, string text, float w, float h, TextFit fit, float minSize, float maxSize, string[] lines)
    {
        var f = new UiFixture();
        var label = Label(f, text, w, h, fit);
        f.Step();
        var (size, fitted, fits) = label.FitInto(w, h);
        Assert.True(size >= minSize && size <= maxSize, $"{what}: size {size}");
        Assert.Equal(lines, fitted.ToArray());
        // The None row keeps size 100 and one line, 566 wide in a box of 300, so it must report no
        // fit.
        Assert.Equal(fit != TextFit.None, fits);
    }

    [Fact]
    public void A_text_too_long_for_any_size_stops_at_the_smallest_and_says_it_does_not_fit()
    {
        var f = new UiFixture();
        // Sixty letters take 3779 at size 100 and have no space to break at; a width of 100 would
        // need a size near 2.6.
        var label = Label(f, new string('A', 60), 100f, 50f);
        var (size, _, fits) = label.FitInto(100f, 50f);
        Assert.Equal(100f * UiText.MinFitScale, size, 3);
        Assert.False(fits);
    }

    [Fact]
    public void Broken_lines_are_drawn_top_first_about_the_box_middle()
    {
        var f = new UiFixture();
        Label(f, "AAAA AAAA", 300f, 300f);
        f.Step();
        var texts = f.Draw().Where(d => d.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(2, texts.Count);
        Assert.True(texts[0].Y > texts[1].Y, "the first line is higher");
        // Y is a line's lower edge and grows upwards, so this is halfway between the top of the
        // first line and the bottom of the second.
        var middle = (texts[0].Y + texts[0].Height + texts[1].Y) * 0.5f;
        Assert.Equal(100f + 150f, middle, 1);
        Assert.All(texts, t => Assert.Equal(100f, t.FontSize, 2));
    }

    [Fact]
    public void The_game_font_measures_letters_apart()
    {
        var m = TextMetrics.ForContent(ContentLibrary.Locate());
        Assert.NotSame(TextMetrics.Rough, m);
        Assert.True(m.LineWidth("W", 100f) > m.LineWidth("I", 100f) * 2f);
        Assert.True(m.LineWidth(" ", 100f) < m.LineWidth("A", 100f));
        // Width must scale in proportion to the size, spacing between letters included.
        Assert.Equal(m.LineWidth("AB", 100f), m.LineWidth("AB", 50f) * 2f, 2);
    }
}
