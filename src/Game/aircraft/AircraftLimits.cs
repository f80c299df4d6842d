using Engine;

/// <summary>The build limits of an aircraft, checked the same way wherever a build is authored (the level's progress record, an aircraft card).</summary>
public static class AircraftLimits
{
    /// <summary>Throws a <see cref="ContentError"/> naming <paramref name="file"/> and the field when a count is outside the aircraft's limits.</summary>
    public static void Check(string file, int aircraftTypeLevel, int weaponCount, int missileCount)
    {
        if (aircraftTypeLevel < 1 || aircraftTypeLevel > AircraftUpgradeHelper.maxAircraftLevel)
            throw new ContentError(file, "$.aircraftTypeLevel", "aircraftTypeLevel", $"expected 1 to {AircraftUpgradeHelper.maxAircraftLevel}");
        if (weaponCount < 0 || weaponCount > AircraftUpgradeHelper.maxWeaponCount)
            throw new ContentError(file, "$.weaponCount", "weaponCount", $"expected 0 to {AircraftUpgradeHelper.maxWeaponCount}");
        if (missileCount < 0 || missileCount > AircraftUpgradeHelper.maxMissileCount)
            throw new ContentError(file, "$.missileCount", "missileCount", $"expected 0 to {AircraftUpgradeHelper.maxMissileCount}");
    }
}
