using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>
/// A base's gathering areas (its active <see cref="UnitsGatheringArea"/> children, in child order): hands
/// out sockets by socket kind, holds the arrived units, enlarges every grid on its upgrade event and,
/// for the computer's bases, sends a complete squad off with the waiting commander. On the player's
/// base it is also what the gathering-area pad sells levels of (<see cref="IUpgradeTarget"/>).
/// </summary>
public sealed class GatheringAreaController : Component, IUpgradeTarget, IContentChecked
{
    public GatheringAreaUpgradeSO? upgradeAreaSO;
    public int socketIncreasePerUpgrade = 1;
    public bool bUpgradeXAxis = true;
    public bool bUpgradeYAxis;
    public WorldLabel? unitCountText;
    public int maxUpgradeAmount = 3;

    [ContentIgnore] public int totalUnitCount;
    [ContentIgnore] public int currentUnitCount;
    [ContentIgnore] public int areaLevel;

    readonly List<UnitsGatheringArea> unitsGatheringAreaList = new();
    Transform? unitsHolder;
    CommanderSpawner? commanderSpawner;
    Action? upgradeHandler;
    bool subscribed;

    public Transform UnitsHolder => unitsHolder ??= CreateHolder();
    public CommanderSpawner? CommanderSpawner => commanderSpawner ??= GetComponent<CommanderSpawner>();
    public IReadOnlyList<UnitsGatheringArea> Areas => unitsGatheringAreaList;
    public bool IsPlayerSide => Tag.Contains(ConstantContainer.PlayerTag, StringComparison.Ordinal);

    public event Action? OnReachMax;

    /// <summary>Cells along either side of an area after the last upgrade.</summary>
    public const int MaxUpgradedSide = 64;

    public void CheckContent(ContentCheck check)
    {
        check.Range(socketIncreasePerUpgrade, 0, 8, nameof(socketIncreasePerUpgrade));
        check.Range(maxUpgradeAmount, 0, 10, nameof(maxUpgradeAmount));
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<UnitsGatheringArea>() is not { } area) continue;
            var grown = socketIncreasePerUpgrade * maxUpgradeAmount;
            if ((bUpgradeXAxis ? area.gridSize.X + grown : 0) > MaxUpgradedSide || (bUpgradeYAxis ? area.gridSize.Y + grown : 0) > MaxUpgradedSide)
                check.Fail(nameof(socketIncreasePerUpgrade), $"{maxUpgradeAmount} upgrades of {socketIncreasePerUpgrade} grow area '{area.GameObject.Name}' past {MaxUpgradedSide} cells a side");
        }
    }

    protected override void Awake()
    {
        upgradeHandler = UpgradeEventHandler;
        unitsGatheringAreaList.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var area = child.GetComponent<UnitsGatheringArea>();
            if (area != null) unitsGatheringAreaList.Add(area);
        }
        var player = IsPlayerSide;
        foreach (var a in unitsGatheringAreaList) a.bIsPlayerArea = player;
    }

    protected override void OnEnable()
    {
        if (upgradeAreaSO != null && !subscribed)
        {
            upgradeAreaSO.upgradeEvent += upgradeHandler;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed && upgradeAreaSO != null) upgradeAreaSO.upgradeEvent -= upgradeHandler;
        subscribed = false;
    }

    protected override void Start()
    {
        _ = UnitsHolder;
        _ = CommanderSpawner;
        if (unitCountText == null) return;
        // Every count the label can show with these grids, made while the level loads.
        var total = 0;
        foreach (var a in unitsGatheringAreaList) total += a.SocketCount;
        for (var n = 0; n <= total; n++)
            for (var t = n; t <= total; t++) CountText(n, t);
    }

    protected override void FixedUpdate()
    {
        if (unitCountText == null) return;
        int total = 0, current = 0;
        foreach (var a in unitsGatheringAreaList)
        {
            if (!a.GameObject.ActiveInHierarchy) continue;
            total += a.SocketCount;
            current += a.UnitCountInSocket();
        }
        if (total == totalUnitCount && current == currentUnitCount && unitCountText.text.Length > 0) return;
        totalUnitCount = total;
        currentUnitCount = current;
        unitCountText.text = CountText(current, total);
    }

    // Scratch per thread: worlds stepped on other threads use it at the same time.
    [ThreadStatic] static Dictionary<(int, int), string>? countTextsScratch;
    static Dictionary<(int, int), string> countTexts => countTextsScratch ??= new();

    // The label changes with every arrival; each count pair is formatted once per run.
    static string CountText(int current, int total)
    {
        if (countTexts.TryGetValue((current, total), out var text)) return text;
        text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", current, total);
        countTexts[(current, total)] = text;
        return text;
    }

    Transform CreateHolder()
    {
        var go = World.CreateObject("UnitHolder", Transform);
        go.Transform.Position = Transform.Position;
        return go.Transform;
    }

    /// <summary>
    /// Reserves a socket in the first active area that takes every bit of the kind and has one free;
    /// with none, returns the zero vector and leaves the outputs as they were.
    /// </summary>
    public Vector3 GetAvaiblePositionByUnitType(EUnitSocketType unitSocketType, ref int slotIndex, ref UnitsGatheringArea? unitGatheringArea)
    {
        TryReserve(unitSocketType, out var p, ref slotIndex, ref unitGatheringArea);
        return p;
    }

    public bool TryReserve(EUnitSocketType unitSocketType, out Vector3 position, ref int slotIndex, ref UnitsGatheringArea? unitGatheringArea)
    {
        foreach (var area in unitsGatheringAreaList)
        {
            // A hidden area takes nobody, matching what the spawners see as free.
            if (!area.GameObject.ActiveInHierarchy || (area.AcceptedUnitSocket & unitSocketType) != unitSocketType || !area.SlotAvailable()) continue;
            position = area.GetAvailableSlotPosition(unitSocketType, out slotIndex, out unitGatheringArea);
            return true;
        }
        position = Vector3.Zero;
        return false;
    }

    public bool EmptySlotAvailable(EUnitSocketType unitSocketType)
    {
        foreach (var area in unitsGatheringAreaList)
            if (area.GameObject.ActiveInHierarchy && (area.AcceptedUnitSocket & unitSocketType) == unitSocketType && area.SlotAvailable()) return true;
        return false;
    }

    public void AddUnit(LandUnit unit) => unit.Transform.SetParent(UnitsHolder, worldPositionStays: true);

    public void VacateAllAreas()
    {
        foreach (var area in unitsGatheringAreaList) area.VacateAllSlots();
    }

    /// <summary>True while the squad is incomplete; otherwise the waiting commander takes it and marches.</summary>
    public bool AICheckToMoveUnits(bool bSpawnInfinitely)
    {
        foreach (var area in unitsGatheringAreaList)
            if (area.GameObject.ActiveInHierarchy && area.SlotAvaibleInList(false)) return true;
        var gm = GameManager.instance;
        if (gm != null && gm.IsGameOver) return false;
        var spawner = CommanderSpawner;
        var commander = spawner?.CurrentCommander;
        if (commander.Exists())
        {
            commander!.SetUnits();
            commander.MoveToObjective();
            if (bSpawnInfinitely) spawner!.SpawnCommander();
        }
        return false;
    }

    public void ToggleActivationGatheringAreaByType(EUnitSocketType socketType, bool bIsActive)
    {
        foreach (var area in unitsGatheringAreaList)
            if ((area.AcceptedUnitSocket & socketType) != 0) area.GameObject.SetActive(bIsActive);
    }

    public Vector3 GetCenterPoint()
    {
        if (unitsGatheringAreaList.Count == 0) return Transform.Position;
        var sum = Vector3.Zero;
        foreach (var area in unitsGatheringAreaList) sum += area.CalculateCenter();
        return sum / unitsGatheringAreaList.Count;
    }

    public Vector3 GetAreaMax() => unitsGatheringAreaList.Count == 0 ? Transform.Position : unitsGatheringAreaList[0].GetLastCellPosition();

    /// <summary>Count of squad units standing in this controller's holder (dead ones are inactive and not counted).</summary>
    public int ActiveUnitCount()
    {
        var holder = UnitsHolder;
        var n = 0;
        for (var i = 0; i < holder.ChildCount; i++) if (holder.GetChild(i).GameObject.ActiveSelf) n++;
        return n;
    }

    void UpgradeEventHandler()
    {
        if (!bUpgradeXAxis && !bUpgradeYAxis)
        {
            Log.Warning($"{GameObject.Name}: the gathering area may grow along neither axis (bUpgradeXAxis, bUpgradeYAxis)");
            return;
        }
        foreach (var area in unitsGatheringAreaList) area.UpgradeGatheringArea(socketIncreasePerUpgrade, bUpgradeXAxis, bUpgradeYAxis);
    }

    // ---- what the gathering-area pad buys ----

    public int CurrentLevel => areaLevel;

    public int MaxLevel => maxUpgradeAmount;

    public Vector3 CoinDestination => GetCenterPoint();

    public void ApplyPaidLevel()
    {
        if (areaLevel >= maxUpgradeAmount) return;
        areaLevel++;
        if (upgradeAreaSO != null && subscribed) upgradeAreaSO.BroadcastAreaUpgrade();
        else UpgradeEventHandler();
        if (areaLevel >= maxUpgradeAmount) OnReachMax?.Invoke();
    }
}
