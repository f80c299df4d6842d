using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>
/// Builds the player aircraft from the level's progress record and the type catalogue: the flight
/// controller (exactly one, re-used on every assembly), the body's tint, the pilot's visibility, the
/// guns and missile points on the type's slots, extra propellers, the model's scale; then health and
/// bullet damage. Runs on the first frame and again after each gun, missile or type-level upgrade;
/// guns and missile points are rebuilt, the gun positions and propellers are built once.
/// <see cref="Assembled"/> tells the upgraders that the guns and the health are new.
/// </summary>
public sealed class AircraftDataManager : Component, IContentChecked
{
    public EAircraftType aircraftKind = EAircraftType.EAT_AirPlane;
    /// <summary>The record flown when the level's aircraft choice names none.</summary>
    public AircraftProgress? aircraftProgressSO;
    public BulletSettings? aircraftWeaponBulledSO;
    public Prefab? aircraftWeaponTemplate;
    public AircraftTypeDataSO[] aircraftDataList = Array.Empty<AircraftTypeDataSO>();
    /// <summary>The model's holder (the aircraft's first child by default), scaled to <see cref="aircraftModelScale"/>.</summary>
    public Transform? aircraftModel;
    public float aircraftModelScale = 1.25f;
    /// <summary>Renderers that take the type's body colour.</summary>
    public MeshRenderer[] tintedRenderers = Array.Empty<MeshRenderer>();
    /// <summary>The guns the aircraft is authored with; the first assembly replaces them.</summary>
    public GameObject? weaponsParent;
    /// <summary>The missile points the aircraft is authored with; the first assembly with missiles replaces them.</summary>
    public GameObject? missileSpawnParent;

    AircraftProgress? progress;
    AircraftTypeDataSO? typeData;
    GameObject? weaponPosParent;
    GameObject? propellarParent;
    readonly List<WeaponBase> aircraftWeapons = new();
    int assemblies;

    /// <summary>The level's copy of the embarked record.</summary>
    public AircraftProgress? Progress => progress;
    public AircraftTypeDataSO? TypeData => typeData;
    public GameObject? WeaponsParent => weaponsParent;
    public GameObject? MissileSpawnParent => missileSpawnParent;
    public IReadOnlyList<WeaponBase> AircraftWeapons => aircraftWeapons;
    public int Assemblies => assemblies;

    /// <summary>Raised after each assembly that found its type data.</summary>
    public event Action? Assembled;

    public void CheckContent(ContentCheck check) => check.Range(aircraftModelScale, 0.01f, 100f, nameof(aircraftModelScale));

    protected override void Awake()
    {
        aircraftModel ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        var embarked = World.FindObjectOfType<LevelAircraftChoice>()?.embarkedAircraft ?? aircraftProgressSO;
        progress = embarked?.Copy() ?? new AircraftProgress();
        // A level flown with the other kind (an override) keeps the record's levels.
        progress.aircraftType = aircraftKind;
    }

    protected override void Start()
    {
        ManageData();
        ManageAircraftAttributes();
    }

    /// <summary>Slots of <paramref name="count"/> items: from 1 for an even count, from 0 for an odd one.</summary>
    public static int FirstSlot(int count) => count % 2 == 0 ? 1 : 0;

    /// <summary>The slots used by <paramref name="count"/> items, clamped to the <paramref name="available"/> positions.</summary>
    public static IEnumerable<int> Slots(int count, int available)
    {
        var first = FirstSlot(count);
        for (var i = 0; i < count && first + i < available; i++) yield return first + i;
    }

    AircraftTypeDataSO? FindType()
    {
        AircraftTypeDataSO? found = null;
        if (progress == null) return null;
        foreach (var t in aircraftDataList)
            if (t != null && t.aircraftType == progress.aircraftType && t.typeLevel == progress.aircraftTypeLevel) found = t;
        return found;
    }

    /// <summary>Health and damage: the record's where it has them, else the type's; nothing not positive is taken.</summary>
    public void ManageAircraftAttributes()
    {
        var health = progress is { health: > 0 } ? progress.health : typeData?.health ?? 0;
        var damage = progress is { damage: > 0 } ? progress.damage : typeData?.damage ?? 0;
        var healthComp = GetComponent<HealthComponent>();
        if (healthComp != null && health > 0)
        {
            healthComp.UpgradeHealth(health);
            healthComp.SetCurrentHealth(health);
        }
        if (aircraftWeaponBulledSO != null && damage > 0) aircraftWeaponBulledSO.damageAmount = damage;
        GetComponent<IAssembledHealthSeed>()?.SeedFromHealth();
    }

    public void ManageData()
    {
        var type = FindType();
        if (type == null || progress == null) return;
        typeData = type;
        if (Transform.Position.Y < 1f) Transform.Position += MathEx.Up * type.meshHalfHeight;
        SetController();
        if (type.aircraftColor.A > 0f)
            foreach (var r in tintedRenderers)
                if (r != null) r.color = type.aircraftColor;
        var aircraft = GetComponent<Aircraft>();
        if (!type.bPilotVisible && aircraft != null)
        {
            aircraft.pilotModel?.SetActive(false);
            aircraft.BShowPilot = false;
        }
        BuildWeaponPositions(type);
        BuildMissilePoints(type);
        BuildPropellers(type);
        BuildGuns();
        // Set, never multiplied: re-assembly must not grow the model.
        if (aircraftModel != null) aircraftModel.LocalScale = new Vector3(aircraftModelScale);
        assemblies++;
        Assembled?.Invoke();
    }

    void SetController()
    {
        var gm = GameManager.instance;
        if (progress!.aircraftType == EAircraftType.EAT_Chopper)
        {
            var chopper = GetComponent<PlayerChopperController>();
            if (chopper == null)
            {
                chopper = GameObject.AddComponent<PlayerChopperController>();
                var landing = GetComponent<AircraftLandingNTakeOffSystem>();
                if (landing != null)
                {
                    chopper.IsInAir = !landing.StartLanded;
                    landing.AircraftType = EAircraftType.EAT_Chopper;
                }
            }
        }
        var aircraft = GetComponent<Aircraft>();
        if (gm != null && aircraft != null && gm.PlayerAircraft != aircraft) gm.SetAircraft(aircraft);
    }

    void BuildWeaponPositions(AircraftTypeDataSO type)
    {
        if (weaponPosParent.Exists()) return;
        weaponPosParent = World.CreateObject("WeaponPosHolder", Transform);
        for (var k = 0; k < type.weaponPositionsList.Length; k++)
            World.CreateObject(Numbered("W_Pos_", k), weaponPosParent.Transform).Transform.LocalPosition = type.weaponPositionsList[k];
    }

    void BuildMissilePoints(AircraftTypeDataSO type)
    {
        var ability = GetComponent<AircraftAbilityMissile>();
        if (progress!.missileCount <= 0)
        {
            if (ability != null) ability.Enabled = false;
            return;
        }
        if (missileSpawnParent.Exists()) World.Destroy(missileSpawnParent!);
        missileSpawnParent = World.CreateObject("MissileSpawnLocHolder", Transform);
        var b = 0;
        foreach (var s in Slots(progress.missileCount, type.missilePositionsList.Length))
        {
            var point = World.CreateObject(Numbered("M_Pos_", b++), missileSpawnParent.Transform).Transform;
            point.LocalPosition = type.missilePositionsList[s];
            point.LocalRotation = type.missileRotationsList[s];
        }
        if (ability != null)
        {
            ability.MissileSpawnLocParent = missileSpawnParent;
            ability.Enabled = true;
        }
    }

    void BuildPropellers(AircraftTypeDataSO type)
    {
        if (type.propellarLocationsList.Length == 0 || propellarParent.Exists() || aircraftModel == null) return;
        propellarParent = World.CreateObject("PropallerParent", aircraftModel);
        for (var k = 0; k < type.propellarLocationsList.Length; k++)
        {
            var blade = World.CreateObject(Numbered("Propellar_", k), propellarParent.Transform);
            blade.Transform.LocalPosition = type.propellarLocationsList[k];
            blade.AddComponent(new MeshRenderer { primitive = PrimitiveType.Cube, size = type.propellarSize, color = type.propellarColor });
        }
    }

    void BuildGuns()
    {
        if (aircraftWeaponTemplate == null || weaponPosParent == null) return;
        if (weaponsParent.Exists()) World.Destroy(weaponsParent!);
        weaponsParent = World.CreateObject("WeaponsParent", Transform);
        aircraftWeapons.Clear();
        var slots = weaponPosParent.Transform;
        foreach (var s in Slots(progress!.weaponCount, slots.ChildCount))
        {
            var gun = aircraftWeaponTemplate.Instantiate(World, weaponsParent.Transform);
            gun.Transform.LocalPosition = slots.GetChild(s).LocalPosition;
            if (gun.GetComponent<WeaponBase>() is { } weapon) aircraftWeapons.Add(weapon);
        }
        var fire = GetComponent<AircraftWeaponFireController>();
        if (fire != null) fire.WeaponsParent = weaponsParent;
        var rate = GetComponent<IAssembledGunsUser>();
        if (rate != null) rate.AircraftWeaponsParent = weaponsParent;
    }

    static string Numbered(string prefix, int k) => prefix + k.ToString(CultureInfo.InvariantCulture);
}
