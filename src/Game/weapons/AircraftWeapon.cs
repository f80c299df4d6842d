using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// A gun of an aircraft (the player's, a drone's or an enemy's). It shoots at most once per
/// <see cref="WeaponBase.currentFireRate"/> seconds however often it is asked, with a pooled bullet
/// placed at the muzzle. The cooldown is a time stamp, not a routine: a gun whose object is hidden
/// during its cooldown must still fire once it is shown again.
/// </summary>
public sealed class AircraftWeapon : WeaponBase
{
    public float bulletVelocityForwardMultiplier = 100f;
    /// <summary>Played at the muzzle on every shot; by default the first effect under the muzzle.</summary>
    public ParticleEmitter? muzzleFlash;

    [ContentIgnore] public int dmgIncreaseRate;
    [ContentIgnore] public bool bIsOwnerPlayer;

    GameObject? weaponOwner;
    float readyTime;

    /// <summary>The aircraft the bullets are fired for; a "Player" tag makes this a player gun (never cleared).</summary>
    public GameObject? WeaponOwner
    {
        get => weaponOwner;
        set
        {
            weaponOwner = value;
            if (value != null && value.Tag.Contains("Player", StringComparison.Ordinal)) bIsOwnerPlayer = true;
        }
    }

    /// <summary>Game time at which the running cooldown ends.</summary>
    public float ReadyTime => readyTime;

    protected override void Awake()
    {
        currentFireRate = settings?.fireRate ?? 0.5f;
        if (muzzleFlash == null && muzzleLocation != null) muzzleFlash = muzzleLocation.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        bCanFire = true;
        readyTime = 0f;
    }

    protected override void Start() => dmgIncreaseRate = dmgIncreasePerUpgrade * weaponLevel;

    public override void Fire(Vector3 fireDirection)
    {
        if (!bCanFire && World.Time.GameTime >= readyTime) bCanFire = true;
        if (!bCanFire) return;
        bCanFire = false;

        var pool = PoolManager.Instance;
        var go = pool?.GetItemFromPool(bIsOwnerPlayer ? EPoolItemType.ABullet : EPoolItemType.EnemyAircraftBullet);
        if (go != null)
        {
            go.Transform.Position = (muzzleLocation ?? GameObject).Transform.Position;
            go.SetActive(true);
            go.GetComponent<Bullet>()?.Prepare(fireDirection * bulletVelocityForwardMultiplier, 0f, true, true, dmgIncreaseRate, weaponOwner);
            if (muzzleFlash != null && muzzleFlash.GameObject.ActiveInHierarchy) muzzleFlash.Play(withChildren: true);
            GameAudio.Play(SoundId.GunShot, go.Transform.Position);
        }
        Cooldown();
    }

    public override void Cooldown()
    {
        bCanFire = false;
        readyTime = World.Time.GameTime + currentFireRate;
    }

    public override void Upgrade()
    {
        weaponLevel++;
        dmgIncreaseRate = dmgIncreasePerUpgrade * weaponLevel;
    }
}
