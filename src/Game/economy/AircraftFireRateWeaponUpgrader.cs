using Engine;

/// <summary>The seconds between two shots of every gun of the aircraft; a multiplier below 1 fires faster.</summary>
public sealed class AircraftFireRateWeaponUpgrader : AircraftUpgraderBase, IAssembledGunsUser
{
    public GameObject? aircraftWeaponsParent;

    readonly List<WeaponBase> aircraftWeapons = new();

    public IReadOnlyList<WeaponBase> AircraftWeapons => aircraftWeapons;

    /// <summary>Collects the guns below the new parent and gives them the current interval.</summary>
    public GameObject? AircraftWeaponsParent
    {
        get => aircraftWeaponsParent;
        set
        {
            aircraftWeaponsParent = value;
            CollectWeapons();
            Upgrade(0);
        }
    }

    protected override void Start()
    {
        CollectWeapons();
        Upgrade(0);
    }

    void CollectWeapons()
    {
        aircraftWeapons.Clear();
        if (aircraftWeaponsParent.Exists()) aircraftWeapons.AddRange(aircraftWeaponsParent!.GetComponentsInChildren<WeaponBase>(includeInactive: true));
    }

    public override void Upgrade(int increaseAmount)
    {
        base.Upgrade(increaseAmount);
        foreach (var weapon in aircraftWeapons)
            if (weapon.Exists()) weapon.CurrentFireRate = upgradeAmount;
    }
}
