/// <summary>The land unit kinds: 1 to 3 are soldiers, 4 and above are mechs (tanks).</summary>
public enum EUnitType
{
    EUT_NONE = 0,
    EUT_FLAMETHROWER = 1,
    EUT_JUGGERNAUT = 2,
    EUT_REGULAR = 3,
    EUT_TANK_MK1 = 4,
    EUT_TANK_MK2 = 5,
    EUT_TANK_MK3 = 6,
}
