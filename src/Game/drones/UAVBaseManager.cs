using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// The drone base on the player aircraft; its children are the drones' pads in slot order. It creates
/// the drones on their pads, rebuilds a destroyed one after <see cref="uavRepairDuration"/>, gives
/// each living drone an equal share of the aircraft's damage, and sends the drones home when the level ends.
/// </summary>
public sealed class UAVBaseManager : Component, IContentChecked, IDamageSharer, IDroneBase
{
    public Prefab? uavTemplate;
    public EUAVType spawnUAVType = EUAVType.EUAVT_Bullet;
    public uint uavSpawnCount = 2;
    public float uavRepairDuration = 2f;
    public HealthAbilitiesListSO? healthAbilitiesListSO;

    [ContentIgnore] public int uavSpawnedCnt;

    readonly List<GameObject> uavList = new();
    readonly List<UAVController> controllers = new();
    AircraftWeaponFireController? fireController;
    AircraftUAVHandler? uavHandler;
    bool setUp;
    bool subscribed;

    public EUAVType SpawnUAVType { get => spawnUAVType; set => spawnUAVType = value; }
    public uint UAVSpawnCount { get => uavSpawnCount; set => uavSpawnCount = value; }
    public IReadOnlyList<GameObject> UavArray => uavList;
    public IReadOnlyList<UAVController> Drones => controllers;
    /// <summary>The pads available: the base's children.</summary>
    public int PadCount => Transform.ChildCount;

    public void CheckContent(ContentCheck check)
    {
        if (uavTemplate == null) check.Fail(nameof(uavTemplate), "expected the drone prefab");
        check.Range(uavRepairDuration, 0f, 600f, nameof(uavRepairDuration));
        if (Transform.ChildCount < AircraftUpgradeHelper.maxUAVCount)
            check.Fail("children", $"expected {AircraftUpgradeHelper.maxUAVCount} pads under the drone base, found {Transform.ChildCount}");
    }

    protected override void Start() => SetUp();

    /// <summary>Finds the aircraft's fire controller and formation and names this base for the damage sharing; once.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        fireController = GetComponentInParent<AircraftWeaponFireController>() ?? GameManager.instance?.PlayerAircraft?.GetComponent<AircraftWeaponFireController>();
        uavHandler = GetComponent<AircraftUAVHandler>();
        if (healthAbilitiesListSO != null) healthAbilitiesListSO.droneManager = this;
        if (!subscribed)
        {
            EventManager.OnWin += OnGameWinHandler;
            EventManager.OnLose += OnGameWinHandler;
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            EventManager.OnWin -= OnGameWinHandler;
            EventManager.OnLose -= OnGameWinHandler;
        }
        subscribed = false;
        // The link asset lives for the whole run: a later level must not reach this level's drones.
        if (healthAbilitiesListSO != null && ReferenceEquals(healthAbilitiesListSO.droneManager, this)) healthAbilitiesListSO.droneManager = null;
    }

    public void SpawnUAVs(int spawnCount, IReadOnlyList<EUAVType> uavTypes)
    {
        for (var i = 0; i < spawnCount && i < uavTypes.Count; i++)
        {
            spawnUAVType = uavTypes[i];
            SpawnUAV();
        }
    }

    /// <summary>One drone of <see cref="spawnUAVType"/> on the next free pad; none once every pad holds one.</summary>
    public void SpawnUAV()
    {
        SetUp();
        if (uavTemplate == null || uavSpawnedCnt >= PadCount) return;
        var pad = Transform.GetChild(uavSpawnedCnt);
        var go = uavTemplate.Instantiate(World, pad.Position, MathEx.Euler(0f, 0f, 1f));
        var drone = go.GetComponent<UAVController>();
        if (drone != null)
        {
            drone.PositionIndex = (uint)uavSpawnedCnt;
            drone.UAVType = spawnUAVType;
            drone.Bind(this, uavHandler, fireController);
            controllers.Add(drone);
        }
        uavList.Add(go);
        uavSpawnedCnt++;
    }

    /// <summary>A drone card's drone: the base wakes if it is off, the drone takes the next pad and the formation is laid anew.</summary>
    public void AddDrone(EUAVType uavType)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        spawnUAVType = uavType;
        SpawnUAV();
        uavHandler?.PrepareProperties();
        uavHandler?.CalculateUAVPositions();
    }

    /// <summary>The pad of a drone: the child whose index is the drone's place in the list.</summary>
    public Transform? PadFor(UAVController drone)
    {
        var index = controllers.IndexOf(drone);
        return index >= 0 && index < PadCount ? Transform.GetChild(index) : null;
    }

    public void RepairUAV(GameObject uavToRepair, HealthComponent? healthComponent)
    {
        if (!uavList.Contains(uavToRepair)) return;
        uavToRepair.GetComponent<UAVController>()?.BeginRepair(uavRepairDuration);
    }

    public int GetAliveUAVCount()
    {
        var n = 0;
        foreach (var drone in controllers)
            if (drone.Exists() && drone.HealthComponent is { IsAlive: true } && !drone.IsRepairPending) n++;
        return n;
    }

    /// <summary>Splits a hit evenly between the aircraft and its living drones; returns the aircraft's share.</summary>
    public float ShareDamageWithUAV(float damage)
    {
        var n = GetAliveUAVCount();
        if (n == 0) return damage;
        var share = damage / (n + 1);
        foreach (var drone in controllers)
            if (drone.Exists() && drone.HealthComponent is { IsAlive: true } h && !drone.IsRepairPending) h.DamageHealth(share);
        return share;
    }

    public float ShareDamage(float amount) => ShareDamageWithUAV(amount);

    // A lost level ends the flight as a won one does: the aircraft is switched off, so its drones go too.
    void OnGameWinHandler()
    {
        foreach (var go in uavList)
            if (go.Exists()) go.SetActive(false);
    }
}
