using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// One aircraft kind at one type level: its colours, the slots for guns and missile points, extra
/// propellers, and the health and bullet damage it starts a level with. Guns and missile points take
/// slots by the odd/even rule of <see cref="AircraftDataManager.Slots"/>, so four guns need five gun
/// positions and three missiles three missile positions; the catalogue is checked for that at load.
/// </summary>
public sealed class AircraftTypeDataSO : DataAsset, IContentChecked
{
    public const int RequiredWeaponPositions = 5;
    public const int RequiredMissilePositions = 3;

    public EAircraftType aircraftType = EAircraftType.EAT_NONE;
    public int typeLevel = 1;
    public int health;
    public int damage;
    public bool bPilotVisible = true;
    /// <summary>Tint of the body (the renderers named in the data manager); transparent keeps the template's.</summary>
    public Color aircraftColor = new(0f, 0f, 0f, 0f);
    public Color propellarColor = new(0.17f, 0.18f, 0.22f, 1f);
    /// <summary>Half the body's height: an aircraft root found below 1 unit is lifted by it.</summary>
    public float meshHalfHeight = 0.65f;
    public Vector3[] weaponPositionsList = Array.Empty<Vector3>();
    public Vector3[] missilePositionsList = Array.Empty<Vector3>();
    public Quaternion[] missileRotationsList = Array.Empty<Quaternion>();
    public Vector3[] propellarLocationsList = Array.Empty<Vector3>();
    /// <summary>Size of one extra propeller blade.</summary>
    public Vector3 propellarSize = new(0.12f, 1.6f, 0.06f);

    public void CheckContent(ContentCheck check)
    {
        if (aircraftType == EAircraftType.EAT_NONE) check.Fail("aircraftType", "expected EAT_AirPlane or EAT_Chopper");
        if (typeLevel < 1 || typeLevel > AircraftUpgradeHelper.maxAircraftLevel)
            check.Fail("typeLevel", $"expected 1 to {AircraftUpgradeHelper.maxAircraftLevel}");
        if (health <= 0) check.Fail("health", "expected more than 0");
        if (damage <= 0) check.Fail("damage", "expected more than 0");
        if (weaponPositionsList.Length < RequiredWeaponPositions)
            check.Fail("weaponPositionsList", $"expected at least {RequiredWeaponPositions} gun positions (four guns use slots 1 to 4)");
        if (missilePositionsList.Length < RequiredMissilePositions)
            check.Fail("missilePositionsList", $"expected at least {RequiredMissilePositions} missile positions");
        if (missileRotationsList.Length != missilePositionsList.Length)
            check.Fail("missileRotationsList", "expected one rotation per missile position");
    }
}
