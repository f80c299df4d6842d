/*
 * Compares the game's list of icon names with the window's drawings in both directions, and with
 * the string constants that declare the names, so an icon added in one place only fails.
 */
using Desktop.Rendering;
using Engine.UI;

namespace Game.Tests.desktop;

/// <summary>The game's icon names and the window's icon drawings are one list (checked without a GPU).</summary>
public class IconTableTests
{
    [Fact]
    public void Every_game_icon_has_a_drawing_and_every_drawing_a_game_name()
    {
        // Comparing with an empty list makes a failure print the names that are missing.
        Assert.Equal([], GameIcons.All.Where(name => !Icons.IsKnown(name)).ToArray());
        Assert.Equal([], Icons.Names.Except(GameIcons.All).ToArray());
        Assert.Equal(GameIcons.All.Count, GameIcons.All.Distinct().Count());
    }

    [Fact]
    public void Every_game_icon_name_is_one_of_its_constants()
    {
        var constants = typeof(GameIcons).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);
        Assert.Equal(constants.Order(), GameIcons.All.Order());
    }
}
