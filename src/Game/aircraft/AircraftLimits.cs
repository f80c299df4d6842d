using Engine.Content;

/// <summary>The build limits of an aircraft, checked the same way wherever a build is authored (the level's progress record, an aircraft card).</summary>
public static class AircraftLimits
{
    /// <summary>Fails <paramref name="check"/> on the first count outside the aircraft's limits, naming its field.</summary>
    public static void Check(ContentCheck check, int aircraftTypeLevel, int weaponCount, int missileCount)
    {
        if (aircraftTypeLevel < 1 || aircraftTypeLevel > AircraftUpgradeHelper.maxAircraftLevel)
            check.Fail("aircraftTypeLevel", $"expected 1 to {AircraftUpgradeHelper.maxAircraftLevel}");
        if (weaponCount < 0 || weaponCount > AircraftUpgradeHelper.maxWeaponCount)
            check.Fail("weaponCount", $"expected 0 to {AircraftUpgradeHelper.maxWeaponCount}");
        if (missileCount < 0 || missileCount > AircraftUpgradeHelper.maxMissileCount)
            check.Fail("missileCount", $"expected 0 to {AircraftUpgradeHelper.maxMissileCount}");
    }
}
