using Engine;

/// <summary>
/// Applies the in-level upgrades of the aircraft build (type level, guns, missile points, drones) to
/// the level's progress record and re-assembles. Each stops at its limit and then changes nothing.
/// </summary>
public sealed class AircraftUpgradeHelper : Component
{
    public const int maxAircraftLevel = 5;
    public const int maxWeaponCount = 4;
    public const int maxMissileCount = 3;
    public const int maxUAVCount = 3;

    AircraftDataManager? aircraftDataManager;
    AircraftWeaponFireController? aircraftWeaponFireController;
    IDroneBase? droneBase;

    public AircraftProgress? AircraftProgress => aircraftDataManager?.Progress;
    public AircraftWeaponFireController? AircraftWeaponFireController => aircraftWeaponFireController;

    protected override void Awake()
    {
        aircraftDataManager = GetComponent<AircraftDataManager>();
        aircraftWeaponFireController = GetComponent<AircraftWeaponFireController>();
        // The base may be switched off (no drones yet), so look among inactive children too.
        droneBase = GetComponentInChildren<IDroneBase>(includeInactive: true);
    }

    public void AircraftLevelIncreased()
    {
        var progress = AircraftProgress;
        if (progress == null || progress.aircraftTypeLevel >= maxAircraftLevel) return;
        progress.aircraftTypeLevel++;
        aircraftDataManager!.ManageData();
    }

    public void WeaponCountInreased()
    {
        var progress = AircraftProgress;
        if (progress == null || progress.weaponCount >= maxWeaponCount) return;
        progress.weaponCount++;
        aircraftDataManager!.ManageData();
        aircraftWeaponFireController?.InitWeapons();
    }

    public void MissileCountIncreased()
    {
        var progress = AircraftProgress;
        if (progress == null || progress.missileCount >= maxMissileCount) return;
        progress.missileCount++;
        aircraftDataManager!.ManageData();
    }

    /// <summary>One more drone of a kind: recorded, spawned on the next pad and given its slot in a re-laid formation.</summary>
    public void UAVCountIncreased(EUAVType uavType)
    {
        var progress = AircraftProgress;
        if (progress == null || progress.uavTypes.Count >= maxUAVCount) return;
        progress.uavTypes.Add(uavType);
        if (droneBase is { IsDestroyed: false }) droneBase.AddDrone(uavType);
    }
}
