using Engine;

/// <summary>
/// Base of every gun. Fire, Cooldown and Upgrade do nothing here; <see cref="AircraftWeapon"/> gives
/// them meaning.
/// </summary>
public abstract class WeaponBase : Component
{
    public WeaponSettings? settings;
    public GameObject? muzzleLocation;
    public int dmgIncreasePerUpgrade = 5;
    public int weaponLevel = 1;

    [ContentIgnore] public float currentFireRate;
    [ContentIgnore] public float currentDamage;
    [ContentIgnore] public bool bCanFire = true;

    /// <summary>Seconds between two shots; fire-rate upgrades write it and the next cooldown uses it.</summary>
    public float CurrentFireRate
    {
        get => currentFireRate;
        set => currentFireRate = value;
    }

    public virtual void Fire(System.Numerics.Vector3 fireDirection) { }

    public virtual void Cooldown() { }

    public virtual void Upgrade() { }

    public void ResetWeaponLevel() => weaponLevel = 1;
}
