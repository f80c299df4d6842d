/*
 * Checks how a UiText label turns a number into the string it shows: SetValue runs the number
 * through the format field, and Text returns the result. One test covers when that string is
 * rebuilt, the other a format that asks for an argument SetValue does not supply. Each builds its
 * label on a fresh UiFixture canvas.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTextTests
{
    [Fact]
    public void Numbers_are_formatted_only_when_the_value_or_format_changes()
    {
        var f = new UiFixture();
        var text = f.Box(f.Canvas(), 0f, 0f, 300f, 100f).GameObject.AddComponent<UiText>();
        text.format = "AREA {0}";
        text.SetValue(4);
        var first = text.Text;
        Assert.Equal("AREA 4", first);
        text.SetValue(4);
        // Compares references: an equal string built anew would fail here.
        Assert.Same(first, text.Text);

        text.format = "{0:0.}";
        text.SetValue(4);
        Assert.Equal("4", text.Text); // a new format counts as a change
        text.SetValue(1234.56f);
        Assert.Equal("1235", text.Text); // invariant culture, no grouping

        text.Text = "plain";
        text.SetValue(1234.56f); // setting the text directly forgets the cached number
        Assert.Equal("1235", text.Text);
    }

    [Fact]
    public void A_format_that_does_not_fit_a_number_shows_the_plain_value_with_a_warning()
    {
        var warnings = new List<string>();
        // The sink is process-wide, so finally puts it back even when an assertion throws.
        var sink = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Warning && message.Contains("counter")) warnings.Add(message); };
        try
        {
            var f = new UiFixture();
            var text = f.Box(f.Canvas(), 0f, 0f, 300f, 100f, "counter").GameObject.AddComponent<UiText>();
            text.format = "{1} kills";
            text.SetValue(12);
            Assert.Equal("12", text.Text);
            Assert.Single(warnings);
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}
