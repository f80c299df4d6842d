/*
 * Compares the theme's list of icon names with the drawings and with the theme's string constants,
 * so an icon added in one place only fails here.
 */
using Desktop.Rendering;
using Engine.UI;

namespace Game.Tests.desktop;

/// <summary>The theme's icon names and the window's icon drawings are one list (checked without a GPU).</summary>
public class IconTableTests
{
    [Fact]
    public void Every_theme_icon_has_a_drawing_and_every_drawing_a_theme_name()
    {
        Assert.Equal([], UiTheme.Sprites.All.Where(name => !Icons.IsKnown(name)).ToArray());
        Assert.Equal([], Icons.Names.Except(UiTheme.Sprites.All).ToArray());
        // The two checks above would not notice a name listed twice.
        Assert.Equal(UiTheme.Sprites.All.Count, UiTheme.Sprites.All.Distinct().Count());
    }

    [Fact]
    public void Every_theme_icon_name_is_one_of_its_constants()
    {
        // Reflection finds the constants, so a new one is checked without changing this test.
        var constants = typeof(UiTheme.Sprites).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);
        Assert.Equal(constants.Order(), UiTheme.Sprites.All.Order());
    }
}
