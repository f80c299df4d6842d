using System.Globalization;
using Engine;

/// <summary>What a level's end may unlock, filled from text fields by index. Kept for authoring; the level reads none of it.</summary>
public sealed class EndGameData
{
    public int level;
    public string newUnitType = "";
    public int aircraftLevel;
    public int aircraftWeaponCount;
    public int aircraftMissileCount;
    public int uavCount;
    public string? unitImage;
    public string? unitIcon;

    /// <summary>0 sets the unit type's text; 1–4 parse a whole number into the aircraft level, guns, missiles, drones; others do nothing.</summary>
    public void SetValueByIndex(int index, string val)
    {
        if (index == 0)
        {
            newUnitType = val;
            return;
        }
        if (index is < 1 or > 4 || !int.TryParse(val, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
        switch (index)
        {
            case 1: aircraftLevel = n; break;
            case 2: aircraftWeaponCount = n; break;
            case 3: aircraftMissileCount = n; break;
            case 4: uavCount = n; break;
        }
    }
}

/// <summary>The holder of <see cref="EndGameData"/> in a level; it has no behaviour.</summary>
public sealed class EndGameDataHandler : Component;
