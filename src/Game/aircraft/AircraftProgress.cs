using Engine;
using Engine.Content;

/// <summary>The drone kinds an aircraft can carry.</summary>
public enum EUAVType
{
    EUAVT_NONE = 0,
    EUAVT_Bullet = 1,
    EUAVT_Missile = 2,
    EUAVT_Healer = 3,
}

/// <summary>
/// The embarked aircraft: kind, type level, guns, missile points, drones, health and damage. The level
/// works on its own copy, so in-level upgrades never leak into the next level; until the overworld
/// fills it on embark, the level's aircraft choice names the record to fly.
/// </summary>
public sealed class AircraftProgress : DataAsset, IContentChecked
{
    public EAircraftType aircraftType = EAircraftType.EAT_NONE;
    public int aircraftTypeLevel = 1;
    public int weaponCount = 1;
    public int missileCount;
    public int health;
    public int damage;
    public List<EUAVType> uavTypes = new();

    public EAircraftType AircraftType { get => aircraftType; set => aircraftType = value; }
    public int AircraftTypeLevel { get => aircraftTypeLevel; set => aircraftTypeLevel = value; }
    public int WeaponCount { get => weaponCount; set => weaponCount = value; }
    public int MissileCount { get => missileCount; set => missileCount = value; }
    public int Health { get => health; set => health = value; }
    public int Damage { get => damage; set => damage = value; }
    public List<EUAVType> UAVTypesList => uavTypes;

    public void CheckContent(ContentCheck check)
    {
        AircraftLimits.Check(check, aircraftTypeLevel, weaponCount, missileCount);
        if (health < 0) check.Fail("health", "expected 0 (the type's own) or more");
        if (damage < 0) check.Fail("damage", "expected 0 (the type's own) or more");
    }

    /// <summary>A copy for one level.</summary>
    public AircraftProgress Copy() => new()
    {
        Name = Name,
        AssetPath = AssetPath,
        aircraftType = aircraftType,
        aircraftTypeLevel = aircraftTypeLevel,
        weaponCount = weaponCount,
        missileCount = missileCount,
        health = health,
        damage = damage,
        uavTypes = new List<EUAVType>(uavTypes),
    };
}
