/// <summary>Which sockets of a gathering area a unit takes (bit values).</summary>
[Flags]
public enum EUnitSocketType
{
    EUST_None = 0,
    EUST_Soldier = 1,
    EUST_Tank = 2,
    EUST_Drone = 4,
}

/// <summary>Display names of the unit kinds and the reverse look-up used for saved card names.</summary>
public static class DataHandlerHelper
{
    public static string GetUnitName(EUnitType unitType) => unitType switch
    {
        EUnitType.EUT_FLAMETHROWER => "Flamethrower",
        EUnitType.EUT_JUGGERNAUT => "Juggernauth",
        EUnitType.EUT_REGULAR => "Regular Soldier",
        EUnitType.EUT_TANK_MK1 => "Tank 1",
        EUnitType.EUT_TANK_MK2 => "Tank 2",
        EUnitType.EUT_TANK_MK3 => "Tank 3",
        _ => "",
    };

    /// <summary>White space is ignored; unknown or missing text is <see cref="EUnitType.EUT_NONE"/>.</summary>
    public static EUnitType GetUnitTypeByName(string? unitType)
    {
        if (string.IsNullOrEmpty(unitType)) return EUnitType.EUT_NONE;
        var compact = string.Concat(unitType.Where(c => !char.IsWhiteSpace(c)));
        return compact switch
        {
            "Flamethrower" => EUnitType.EUT_FLAMETHROWER,
            "Juggernauth" => EUnitType.EUT_JUGGERNAUT,
            "RegularSoldier" => EUnitType.EUT_REGULAR,
            "Tank1" => EUnitType.EUT_TANK_MK1,
            "Tank2" => EUnitType.EUT_TANK_MK2,
            "Tank3" => EUnitType.EUT_TANK_MK3,
            _ => EUnitType.EUT_NONE,
        };
    }

    /// <summary>A kind a saved card may name: 1 to 6.</summary>
    public static bool IsKnownUnitType(EUnitType unitType) => unitType >= EUnitType.EUT_FLAMETHROWER && unitType <= EUnitType.EUT_TANK_MK3;
}

/// <summary>The numbers of one unit kind, as a value record.</summary>
public readonly record struct UnitData(string name, float movementSpeed, float range, float dmgDelayInSec, float damage, float health,
    float damageArea, float spawnRateInSec, int spoilsAmount, float spoilsRadius);

/// <summary>Marks a renderer whose material the side colouring leaves alone (tracks, muzzle, eyes).</summary>
public sealed class IgnoreMaterialChange : Engine.Component
{
}
