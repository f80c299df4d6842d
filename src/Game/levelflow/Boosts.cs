using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>A boost a HUD button runs: activated once per purchase, updated every frame while it runs, then deactivated.</summary>
public interface IInGameBoost
{
    void ActivateBoost();
    void DeactivateBoost();
    void UpdateBoost();
}

/// <summary>
/// Base of the boost assets. The assets live for the whole run, so the scene objects they make or find
/// are checked for liveness on every activation and made again in a new level. A boost that is already
/// running refuses a second activation, so one purchase never stacks on another.
/// </summary>
public abstract class InGameBoostBase : DataAsset, IInGameBoost
{
    [ContentIgnore] public bool bIsBoostActive;

    public bool IsBoostActive => bIsBoostActive;

    public void ActivateBoost()
    {
        if (bIsBoostActive) return;
        if (OnActivate()) bIsBoostActive = true;
    }

    public void DeactivateBoost()
    {
        if (!bIsBoostActive) return;
        bIsBoostActive = false;
        OnDeactivate();
    }

    public virtual void UpdateBoost() { }

    /// <summary>Applies the boost; false when there is nothing to apply it to (no aircraft in the level).</summary>
    protected virtual bool OnActivate() => true;

    protected virtual void OnDeactivate() { }

    /// <summary>
    /// The flown aircraft's type level: the level's own record, which cards raise during the level, else
    /// <paramref name="record"/> (the embarked aircraft).
    /// </summary>
    public static int TypeLevel(AircraftProgress? record)
    {
        var live = LevelAircraft()?.GetComponent<AircraftDataManager>()?.Progress;
        return live?.aircraftTypeLevel ?? record?.aircraftTypeLevel ?? 1;
    }

    /// <summary>The level's player aircraft, or null between levels.</summary>
    public static Aircraft? LevelAircraft()
    {
        var aircraft = GameManager.instance?.PlayerAircraft;
        return aircraft.Exists() ? aircraft : null;
    }
}

/// <summary>Where the double-damage icon sits on an aircraft: offsets along its up and forward, and a scale.</summary>
public sealed class BoostIconSettings
{
    public float posXOffset;
    public float posYOffset = 2f;
    public float boostIconScale = 1f;
}

/// <summary>
/// Doubles the player's bullet damage while it runs and shows an icon over the aircraft. It removes
/// exactly what it added, so damage cards taken meanwhile are kept (10 → 20, a +1 card → 21, the end → 11).
/// </summary>
public sealed class InGameBoost_DoubleDamage : InGameBoostBase, IContentChecked
{
    public BulletSettings? aircraftBulletSO;
    public AircraftProgress? aircraftProgressSO;
    public Prefab? doubleDamageBoostIconTemplate;
    /// <summary>Entry 1 for aircraft type level 5, entry 0 for the others.</summary>
    public BoostIconSettings[] boostIconSettingsArray = { new(), new() };

    /// <summary>The damage this boost added, taken off again at its end.</summary>
    [ContentIgnore] public float dmgBeforeBoost;
    [ContentIgnore] public GameObject? spawnedDoubleDamageBoostIconGO;

    public void CheckContent(ContentCheck check)
    {
        if (aircraftBulletSO == null)
            check.Fail("aircraftBulletSO", "expected the player's bullet settings");
    }

    protected override bool OnActivate()
    {
        if (aircraftBulletSO == null) return false;
        ShowIcon();
        dmgBeforeBoost = aircraftBulletSO.damageAmount;
        aircraftBulletSO.damageAmount += dmgBeforeBoost;
        return true;
    }

    protected override void OnDeactivate()
    {
        if (spawnedDoubleDamageBoostIconGO.Exists()) spawnedDoubleDamageBoostIconGO!.SetActive(false);
        if (aircraftBulletSO != null) aircraftBulletSO.damageAmount -= dmgBeforeBoost;
        dmgBeforeBoost = 0f;
    }

    void ShowIcon()
    {
        var aircraft = LevelAircraft();
        if (aircraft == null || doubleDamageBoostIconTemplate == null) return;
        // The icon of an earlier level went with its aircraft: make one for this aircraft.
        if (!spawnedDoubleDamageBoostIconGO.Exists() || spawnedDoubleDamageBoostIconGO!.Transform.Parent != aircraft.Transform)
        {
            var icon = doubleDamageBoostIconTemplate.Instantiate(aircraft.World, aircraft.Transform);
            var level = TypeLevel(aircraftProgressSO);
            var settings = boostIconSettingsArray.Length == 0 ? new BoostIconSettings()
                : boostIconSettingsArray[level == 5 && boostIconSettingsArray.Length > 1 ? 1 : 0];
            var t = icon.Transform;
            t.LocalScale *= settings.boostIconScale;
            t.LocalPosition += MathEx.Up * settings.posYOffset + MathEx.Forward * settings.posXOffset;
            spawnedDoubleDamageBoostIconGO = icon;
        }
        spawnedDoubleDamageBoostIconGO.SetActive(true);
    }
}

/// <summary>
/// Makes the aircraft ignore damage while it runs (its drones still take their share) and shows two
/// shield pieces with a trail turning around it.
/// </summary>
public sealed class InGameBoost_Shield : InGameBoostBase, IContentChecked
{
    public Prefab? shieldGOTemplate;
    public Prefab? shieldTrail;
    public PositionValueSO? aircraftPositionSO;
    public float shieldScale = 2f;
    public float shieldRotSpeed = 10f;
    public float shieldPosOffset = 1f;

    [ContentIgnore] public AircraftHealthComponent? aircraftHealthComponent;
    [ContentIgnore] public GameObject? shieldBoostParent;

    public void CheckContent(ContentCheck check)
    {
        if (!(shieldScale > 0f) || !float.IsFinite(shieldScale)) check.Fail("shieldScale", "expected more than 0");
        if (!float.IsFinite(shieldRotSpeed)) check.Fail("shieldRotSpeed", "expected a number");
    }

    protected override bool OnActivate()
    {
        var aircraft = LevelAircraft();
        if (aircraft == null) return false;
        // Found again in every level: the previous level's health died with its aircraft.
        if (!aircraftHealthComponent.Exists() || aircraftHealthComponent!.GameObject != aircraft.GameObject)
            aircraftHealthComponent = aircraft.GetComponent<AircraftHealthComponent>();
        if (aircraftHealthComponent == null) return false;
        if (!shieldBoostParent.Exists()) shieldBoostParent = BuildShield(aircraft.World);
        shieldBoostParent.SetActive(true);
        shieldBoostParent.Transform.Position = aircraftPositionSO?.position ?? aircraft.Transform.Position;
        aircraftHealthComponent.IsShieldActive = true;
        return true;
    }

    protected override void OnDeactivate()
    {
        if (aircraftHealthComponent.Exists()) aircraftHealthComponent!.IsShieldActive = false;
        if (shieldBoostParent.Exists()) shieldBoostParent!.SetActive(false);
    }

    public override void UpdateBoost()
    {
        if (!shieldBoostParent.Exists()) return;
        var t = shieldBoostParent!.Transform;
        var aircraft = LevelAircraft();
        t.Position = aircraft != null ? aircraft.Transform.Position : aircraftPositionSO?.position ?? t.Position;
        t.Rotate(new Vector3(0f, shieldRotSpeed * shieldBoostParent.World.Time.FixedDeltaTime, 0f), worldSpace: true);
    }

    GameObject BuildShield(World world)
    {
        var parent = world.CreateObject("ShieldsParent");
        parent.Transform.LocalScale = new Vector3(shieldScale);
        if (shieldGOTemplate != null)
        {
            var front = shieldGOTemplate.Instantiate(world, parent.Transform);
            front.Transform.LocalPosition = MathEx.Forward * shieldPosOffset;
            var back = shieldGOTemplate.Instantiate(world, parent.Transform);
            back.Transform.LocalPosition = -MathEx.Forward * shieldPosOffset;
            back.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        }
        shieldTrail?.Instantiate(world, parent.Transform);
        return parent;
    }
}
