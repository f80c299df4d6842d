/*
 * Checks the plain lookups and arithmetic behind land units, with no world or fixture: names to
 * kinds and back through DataHandlerHelper, and how LandUnitAttributes scales with the unit level.
 */
namespace Game.Tests.forces;

public sealed class UnitDataTests
{
    /// <summary>
    /// White space is dropped inside the name as well as around it. The accepted spelling is
    /// Juggernauth; the other spelling, an empty name and null give EUT_NONE instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Regular Soldier", EUnitType.EUT_REGULAR)]
    [InlineData("Tank 2", EUnitType.EUT_TANK_MK2)]
    [InlineData(" Tank\t3 ", EUnitType.EUT_TANK_MK3)]
    [InlineData("Juggernauth", EUnitType.EUT_JUGGERNAUT)]
    [InlineData("Juggernaut", EUnitType.EUT_NONE)]
    [InlineData("", EUnitType.EUT_NONE)]
    [InlineData(null, EUnitType.EUT_NONE)]
    public void Unit_names_are_read_without_white_space(string? name, EUnitType expected) =>
        Assert.Equal(expected, DataHandlerHelper.GetUnitTypeByName(name));

    [Fact]
    public void Names_and_kinds_map_both_ways_for_the_six_kinds_and_nothing_else_has_a_name()
    {
        // Walks the enum by value, so it relies on the kinds being numbered without gaps between
        // these two.
        for (var t = EUnitType.EUT_FLAMETHROWER; t <= EUnitType.EUT_TANK_MK3; t++)
            Assert.Equal(t, DataHandlerHelper.GetUnitTypeByName(DataHandlerHelper.GetUnitName(t)));
        Assert.Equal("", DataHandlerHelper.GetUnitName(EUnitType.EUT_NONE));
        Assert.Equal("", DataHandlerHelper.GetUnitName((EUnitType)7));
    }

    /// <summary>
    /// Each level adds half of the base and does not compound: damage 10 gives 20 at level 2, where
    /// compounding would give 22.5.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 40f)]
    [InlineData(1, 15f, 60f)]
    [InlineData(2, 20f, 80f)]
    public void A_unit_level_raises_damage_and_health_by_half_the_base_per_level(int level, float damage, float health)
    {
        var a = new LandUnitAttributes { damage = 10f, health = 40f };
        a.SetAttirubutesByUnitLevel(level);
        Assert.Equal(damage, a.Damage);
        Assert.Equal(health, a.Health);
    }
}
