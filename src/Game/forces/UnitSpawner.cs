using Engine;
using Engine.Content;

/// <summary>
/// A barracks or hangar that produces land units of one kind, one per interval, into its base's
/// gathering areas while they have room. A computer spawner sends the squad off with the waiting
/// commander once every socket holds an arrived unit (and, when it falls, after
/// <see cref="waitForLast"/>); a player's squad leaves with the player's commander at take-off.
/// Production is checked each frame against a game-time stamp, so it starts no routine.
/// </summary>
public sealed class UnitSpawner : BuildingBase, IUnitMaker
{
    public EUnitType spawnUnitType = EUnitType.EUT_REGULAR;
    public Transform? spawnLocation;
    public Engine.Rendering.Material? unitMaterial;
    public float waitForLast = 2f;
    public BaseManager? baseManager;
    public bool bSpawnInfinitely = true;
    public bool bCanDeactivateAfterSpawn = true;
    public bool bSpawnRateByHand;
    public float spawnRate = 1f;
    public bool bCanAutoMoveUnits;
    public string buildingTypeName = "Barracks";
    public EUnitSocketType spawnedSocketType = EUnitSocketType.EUST_Soldier;
    /// <summary>A player spawner shown from the start produces at once instead of waiting for its first bought level.</summary>
    public bool bProduceFromStart;
    /// <summary>Level of the units made: damage and health grow by the unit's level multiplier per level.</summary>
    public int unitLevel;
    /// <summary>A player's spawner: unit levels its units gain per level past the first.</summary>
    public int unitLevelPerLevel = 1;
    /// <summary>A player's spawner: production rate gained per level past the first (0.25: a quarter faster each).</summary>
    public float productionPerLevel = 0.25f;

    [ContentIgnore] public float currentSpawnRate;
    [ContentIgnore] public string squadTagName = ConstantContainer.EnemySquadTag;
    [ContentIgnore] public bool bCanSpawnSquad;
    [ContentIgnore] public int areaIndex;
    [ContentIgnore] public bool bCanSpawn = true;

    readonly List<GatheringAreaController> gatheringAreas = new();
    Prefab? template;
    EUnitSocketType templateSocket;
    UnitSpawnerAttributesHolder? attributesHolder;
    BuildingTimer? timer;
    bool producing;
    float nextCheckAt;
    float issueUnitsAt = -1f;
    float oneSquadLeaveAt = -1f;
    float learnedSpawnRate;

    public EUnitType SpawnUnitType { get => spawnUnitType; set => spawnUnitType = value; }
    public string BuildingTypeName => buildingTypeName;
    public bool IsProducing => producing;
    public IReadOnlyList<GatheringAreaController> GatheringAreas => gatheringAreas;
    public int SpawnedCount { get; private set; }

    public override void CheckContent(ContentCheck check)
    {
        base.CheckContent(check);
        check.Range(waitForLast, 0f, 600f, nameof(waitForLast));
        check.Range(spawnRate, 0.05f, 600f, nameof(spawnRate));
        check.Range(unitLevel, 0, 100, nameof(unitLevel));
        check.Range(unitLevelPerLevel, 0, 10, nameof(unitLevelPerLevel));
        check.Range(productionPerLevel, 0f, 10f, nameof(productionPerLevel));
        if (buildingTypeName is not ("Barracks" or "Hangar")) check.Fail(nameof(buildingTypeName), $"expected \"Barracks\" or \"Hangar\", got \"{buildingTypeName}\"");
    }

    protected override void Start()
    {
        Initialize();
        ShowLook(buildingTypeName == "Hangar");
        baseManager ??= BaseManager.FindForSide(World, bIsPlayerBuilding);
        gatheringAreas.Clear();
        if (baseManager?.LandGatheringArea is { } land) gatheringAreas.Add(land);
        if (baseManager?.AirGatheringArea is { } air && air.GameObject.ActiveInHierarchy) gatheringAreas.Add(air);
        bCanSpawnSquad = bIsVisibleAtStart;
        squadTagName = bIsPlayerBuilding ? ConstantContainer.PlayerSquadTag : ConstantContainer.EnemySquadTag;
        SetUnitMaterialByUnitType();
        timer = GetComponentInChildren<BuildingTimer>();
        if (bIsPlayerBuilding && !bIsVisibleAtStart)
            foreach (var c in gatheringAreas) c.ToggleActivationGatheringAreaByType(spawnedSocketType, false);
        FillPool();
        // The computer never buys levels: a spawner standing from the start produces from its first frame.
        if (bIsVisibleAtStart && (!bIsPlayerBuilding || bProduceFromStart)) StartProduction();
    }

    /// <summary>
    /// Builds this spawner's units up front: three squads' worth of its sockets, since a squad on the
    /// march and one gathering are out of the pool while the fallen rest.
    /// </summary>
    void FillPool()
    {
        var t = UnitManager.Instance?.GetUnitByType(spawnUnitType);
        if (t == null) return;
        var socket = SocketOf(spawnUnitType);
        var sockets = 0;
        foreach (var c in gatheringAreas)
            foreach (var a in c.Areas)
                if ((a.AcceptedUnitSocket & socket) == socket) sockets += a.SocketCount;
        var pool = UnitPool.Of(World);
        pool.Fill(t, pool.IdleCount(t) + Math.Max(1, sockets) * PoolSquads);
    }

    const int PoolSquads = 3;

    /// <summary>Takes a kind from a card: only the six known kinds that have a template; anything else is ignored.</summary>
    public void PrepareSpawner(EUnitType unitType)
    {
        if (!DataHandlerHelper.IsKnownUnitType(unitType) || UnitManager.Instance?.GetUnitByType(unitType) == null) return;
        spawnUnitType = unitType;
        SetBuildingTypeByUnitType(unitType);
        SetUnitMaterialByUnitType();
        GetComponent<BuildingActivator>()?.Refresh();
        if (gatheringAreas.Count > 0) FillPool();
        if (producing) StartProduction();
        if (bCanSpawn) UpgradeBuilding();
    }

    /// <summary>Kinds 1 to 4 make a barracks, 5 and 6 a hangar; the model shows that look in the side's colours.</summary>
    public void SetBuildingTypeByUnitType(EUnitType unitType)
    {
        var hangar = unitType >= EUnitType.EUT_TANK_MK2;
        buildingTypeName = hangar ? "Hangar" : "Barracks";
        ShowLook(hangar);
    }

    // The model holds one child per side (player, enemy), each with the barracks and the hangar look.
    void ShowLook(bool hangar)
    {
        var model = buildingModel?.Transform;
        if (model == null || model.ChildCount < 2) return;
        var side = bIsPlayerBuilding ? 0 : 1;
        for (var i = 0; i < 2; i++) model.GetChild(i).GameObject.SetActive(i == side);
        var looks = model.GetChild(side);
        for (var i = 0; i < looks.ChildCount && i < 2; i++) looks.GetChild(i).GameObject.SetActive(i == (hangar ? 1 : 0));
    }

    public void SetUnitMaterialByUnitType()
    {
        var info = UnitManager.Instance?.GetUnitMaterials(spawnUnitType);
        if (info == null) return;
        unitMaterial = bIsPlayerBuilding ? info.unitMaterialBlue : info.unitMaterialRed;
    }

    public override void UpgradeBuilding()
    {
        if (IsFallen) return;
        base.UpgradeBuilding();
        if (bIsPlayerBuilding)
            foreach (var c in gatheringAreas) c.ToggleActivationGatheringAreaByType(spawnedSocketType, true);
        if (bIsVisibleAtStart && !bCanSpawnSquad)
        {
            bCanSpawnSquad = true;
            StartProduction();
        }
        else if (producing && bIsPlayerBuilding)
        {
            // A level bought while producing speeds up the next interval on.
            currentSpawnRate = Interval(bSpawnRateByHand || learnedSpawnRate <= 0f ? spawnRate : learnedSpawnRate);
            timer?.InitComponent(currentSpawnRate);
        }
    }

    /// <summary>
    /// Levels that improve production: those past the first, which starts a hidden spawner or comes with
    /// an equipped unit card.
    /// </summary>
    public int ProductionLevels => Math.Max(0, buildingLevel - 1);

    void StartProduction()
    {
        template = UnitManager.Instance?.GetUnitByType(spawnUnitType);
        // No template for the kind: nothing to make, so no production at all.
        if (template == null)
        {
            producing = false;
            return;
        }
        templateSocket = SocketOf(spawnUnitType);
        // Until the first unit tells its own interval, the hand-set one serves.
        currentSpawnRate = Interval(bSpawnRateByHand || learnedSpawnRate <= 0f ? spawnRate : learnedSpawnRate);
        if (bIsPlayerBuilding) timer?.InitComponent(currentSpawnRate);
        attributesHolder = GetComponent<UnitSpawnerAttributesHolder>();
        producing = true;
        nextCheckAt = World.Time.GameTime + SeedVariation.Of(World).Interval(currentSpawnRate);
        if (timer != null && bCanSpawn) timer.StartCountdown();
    }

    /// <summary>
    /// Seconds between two units: the player's production speeds up with its bought levels, the enemy's
    /// with the level's difficulty.
    /// </summary>
    float Interval(float authored) => bIsPlayerBuilding
        ? authored / (1f + productionPerLevel * ProductionLevels)
        : authored / LevelDifficulty.Current.ProductionRate;

    static EUnitSocketType SocketOf(EUnitType t) => t >= EUnitType.EUT_TANK_MK1 ? EUnitSocketType.EUST_Tank : EUnitSocketType.EUST_Soldier;

    public void StopProduction() => producing = false;

    protected override void Update()
    {
        var now = World.Time.GameTime;
        if (issueUnitsAt >= 0f && now >= issueUnitsAt)
        {
            issueUnitsAt = -1f;
            SendSquadAndRenew();
        }
        if (oneSquadLeaveAt >= 0f && now >= oneSquadLeaveAt)
        {
            oneSquadLeaveAt = -1f;
            SendStationarySquad();
        }
        if (!producing || now < nextCheckAt) return;
        var gm = GameManager.instance;
        if (gm != null && gm.IsGameOver)
        {
            producing = false;
            return;
        }
        nextCheckAt = now + SeedVariation.Of(World).Interval(currentSpawnRate);
        ProductionStep();
        if (producing && timer != null && bCanSpawn) timer.StartCountdown();
    }

    /// <summary>One interval's work: make a unit where there is room, or see whether the squad can leave.</summary>
    public void ProductionStep()
    {
        if (gatheringAreas.Count == 0 || template == null) return;
        // The first controller with room for the kind takes the unit, so a departure from any of them
        // lets production go on.
        var target = -1;
        for (var i = 0; i < gatheringAreas.Count; i++)
            if (gatheringAreas[i].EmptySlotAvailable(templateSocket)) { target = i; break; }
        bCanSpawn = target >= 0;
        if (bCanSpawn)
        {
            areaIndex = target;
            SpawnUnit(gatheringAreas[target]);
            return;
        }
        if (!bSpawnInfinitely)
        {
            if (gatheringAreas[0].CommanderSpawner == null) return;
            producing = false;
            oneSquadLeaveAt = World.Time.GameTime + (bSpawnRateByHand ? spawnRate * 30f : 0f);
            return;
        }
        if (!bCanAutoMoveUnits) return;
        var departed = false;
        foreach (var c in gatheringAreas)
        {
            if (c.AICheckToMoveUnits(bSpawnInfinitely)) continue;
            departed = true;
        }
        if (departed) OnUnitsReadyCommandIssued();
    }

    LandUnit? SpawnUnit(GatheringAreaController controller)
    {
        var at = spawnLocation ?? Transform;
        var setup = new UnitSpawnSetup
        {
            tag = squadTagName,
            controller = controller,
            material = unitMaterial,
            // The unit follows the upgrades of the area it stands in.
            upgradeAreaSO = controller.upgradeAreaSO,
            bStationary = !bSpawnInfinitely,
            bSetHealthNDamage = attributesHolder != null,
            health = attributesHolder?.unitHealth ?? 0f,
            damage = attributesHolder?.unitDamage ?? 0f,
            unitLevel = bIsPlayerBuilding ? unitLevel + unitLevelPerLevel * ProductionLevels : unitLevel + LevelDifficulty.Current.UnitLevel,
        };
        var unit = UnitPool.Of(World).Take(template!, at.Position, at.Rotation, setup);
        if (unit == null) return null;
        if (!bSpawnRateByHand && learnedSpawnRate <= 0f && unit.UnitAttributes is { } attributes)
        {
            learnedSpawnRate = attributes.SpawnRateInSec;
            currentSpawnRate = Interval(learnedSpawnRate);
            nextCheckAt = World.Time.GameTime + SeedVariation.Of(World).Interval(currentSpawnRate);
        }
        SpawnedCount++;
        return unit;
    }

    void SendStationarySquad()
    {
        var spawner = gatheringAreas.Count > 0 ? gatheringAreas[0].CommanderSpawner : null;
        var commander = spawner?.CurrentCommander;
        if (commander == null) return;
        commander.IsStationary = true;
        commander.SetUnits();
        commander.MoveToObjective();
        if (!bCanDeactivateAfterSpawn) return;
        if (healthComp != null) GameManager.instance?.RemoveFromTargetableEnemiesList(healthComp);
        GameObject.SetActive(false);
    }

    public void OnUnitsReadyCommandIssued()
    {
        areaIndex = 0;
        bCanSpawn = true;
    }

    /// <summary>The waiting squad of the first gathering area leaves <see cref="waitForLast"/> seconds from now.</summary>
    public void IssueUnitsToMove()
    {
        if (gatheringAreas.Count == 0 || gatheringAreas[0].CommanderSpawner == null) return;
        issueUnitsAt = World.Time.GameTime + waitForLast;
    }

    void SendSquadAndRenew()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.IsGameOver) return;
        var spawner = gatheringAreas[0].CommanderSpawner;
        var commander = spawner?.CurrentCommander;
        if (commander == null) return;
        commander.SetUnits();
        commander.MoveToObjective();
        spawner!.SpawnCommander();
    }

    protected override void UpgradeEndHandler()
    {
        base.UpgradeEndHandler();
        if (!bIsPlayerBuilding) return;
        OnUnitsReadyCommandIssued();
        World.FindObjectOfType<ILevelScreen>()?.SetSquadNotificationUI(false, null);
    }

    protected override void OnDeadHandler()
    {
        producing = false;
        if (!bIsPlayerBuilding)
        {
            foreach (var c in gatheringAreas) c.ToggleActivationGatheringAreaByType(spawnedSocketType, false);
            IssueUnitsToMove();
        }
        base.OnDeadHandler();
    }

    protected override void OnDisable()
    {
        producing = false;
        base.OnDisable();
    }

    // ---- the unit icon ----

    public void ShowUnitIcon() => SetBuildingUnitIcon(spawnUnitType);

    /// <summary>
    /// Shows the icon of a unit kind (the unit manager's record; hidden when there is none) in the side's
    /// icon colour, copies it onto the info sign and turns the sign to face world forward.
    /// </summary>
    public void SetBuildingUnitIcon(EUnitType unitType)
    {
        var units = UnitManager.Instance;
        var sprite = units?.GetUnitIconByType(unitType);
        if (buildingUnitIcon != null)
        {
            buildingUnitIcon.sprite = sprite;
            buildingUnitIcon.Enabled = sprite != null;
            if (units != null) buildingUnitIcon.color = bIsPlayerBuilding ? units.PlayerIconColor : units.EnemyIconColor;
        }
        if (SignIcon() is { } signIcon && signIcon != buildingUnitIcon)
        {
            signIcon.sprite = sprite;
            signIcon.Enabled = sprite != null;
        }
        RotateBuildingInfoSign();
    }
}
