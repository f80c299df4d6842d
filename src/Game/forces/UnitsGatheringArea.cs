using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// A rectangular grid of sockets where units of the accepted kinds assemble. The grid starts at the
/// area's position and grows towards +x and +z (the area's rotation is not applied). Each socket is
/// free, reserved (a unit walks there) or arrived; the last arrival in a player area shows the
/// ready-squad notice.
/// </summary>
public sealed class UnitsGatheringArea : Component, IContentChecked
{
    public EUnitSocketType acceptedUnitSocket = EUnitSocketType.EUST_Soldier;
    /// <summary>Cells along x and along z (whole numbers).</summary>
    public Vector2 gridSize = new(1, 1);
    public Vector2 cellScale = Vector2.One;
    public Vector2 margin;
    public Prefab? socketPositionUITemplate;
    public float sockectPositionIndicatorYOffset = 0.1f;

    readonly List<Vector3> gridCellsList = new();
    readonly List<bool> cellAvailabilityList = new();
    readonly List<bool> cellDoubleCheckList = new();
    readonly Dictionary<int, GameObject> socketPositionIndicatorDict = new();
    GameObject? indicatorPosGO;
    bool started;

    public EUnitSocketType AcceptedUnitSocket => acceptedUnitSocket;
    public IReadOnlyList<Vector3> GridCellPositionsList => gridCellsList;
    public int SocketCount => gridCellsList.Count;
    public Transform? IndicatorPosition => indicatorPosGO?.Transform;
    /// <summary>Set by the controller: whether this area belongs to the player's base (only those raise the notice).</summary>
    [ContentIgnore] public bool bIsPlayerArea;

    /// <summary>Cells along either side as authored: a squad's yard, several times the largest a level uses.</summary>
    public const int MaxGridSide = 16;
    /// <summary>Sockets of the areas of one controller together at the start: its label formats every count pair while the level loads.</summary>
    public const int MaxControllerSockets = 256;

    public void CheckContent(ContentCheck check)
    {
        if (gridSize.X < 1f || gridSize.Y < 1f || gridSize.X > MaxGridSide || gridSize.Y > MaxGridSide || gridSize.X != MathF.Floor(gridSize.X) || gridSize.Y != MathF.Floor(gridSize.Y))
            check.Fail(nameof(gridSize), $"expected whole numbers from 1 to {MaxGridSide}, got {gridSize.X.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {gridSize.Y.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        check.Positive(cellScale.X, nameof(cellScale));
        check.Positive(cellScale.Y, nameof(cellScale));
        if (Transform.Parent is not { } parent || parent.GameObject.GetComponent<GatheringAreaController>() == null) return;
        var sockets = 0;
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.GetComponent<UnitsGatheringArea>() is { } area)
                sockets += (int)area.gridSize.X * (int)area.gridSize.Y;
        if (sockets > MaxControllerSockets)
            check.Fail(nameof(gridSize), $"the areas of '{parent.GameObject.Name}' hold {sockets} sockets together; at most {MaxControllerSockets}");
    }

    protected override void Awake()
    {
        CreateGrid();
        cellAvailabilityList.Clear();
        for (var i = 0; i < gridCellsList.Count; i++) cellAvailabilityList.Add(true);
        cellDoubleCheckList.Clear();
        cellDoubleCheckList.AddRange(cellAvailabilityList);
    }

    protected override void Start()
    {
        started = true;
        indicatorPosGO = World.CreateObject("Target Indicator Position GO", Transform);
        PlaceMarkers();
    }

    void CreateGrid()
    {
        gridCellsList.Clear();
        margin = cellScale * 0.5f;
        var sx = (int)gridSize.X;
        var sy = (int)gridSize.Y;
        for (var i = 0; i < sx; i++)
            for (var j = 0; j < sy; j++)
                gridCellsList.Add(new Vector3(cellScale.X * i + margin.X - cellScale.X * 0.5f, 0f, cellScale.Y * j + margin.Y - cellScale.Y * 0.5f));
    }

    // Markers and the notice point follow every rebuild, since growth along z renumbers the cells.
    void PlaceMarkers()
    {
        if (!started) return;
        if (indicatorPosGO != null) indicatorPosGO.Transform.Position = CalculateCenter() + Vector3.UnitY;
        if (socketPositionUITemplate == null) return;
        for (var i = 0; i < gridCellsList.Count; i++)
        {
            if (!socketPositionIndicatorDict.TryGetValue(i, out var marker))
            {
                marker = socketPositionUITemplate.Instantiate(World, Transform);
                marker.Name = "SPI_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                socketPositionIndicatorDict[i] = marker;
            }
            marker.Transform.Position = GetPositionViaSocketIndex(i) + new Vector3(0f, sockectPositionIndicatorYOffset, 0f);
        }
    }

    /// <summary>Reserves the first free socket; −1 and no area (and the zero vector) when none is free.</summary>
    public Vector3 GetAvailableSlotPosition(EUnitSocketType unitSocketType, out int slotIndex, out UnitsGatheringArea? unitsGatheringArea)
    {
        for (var i = 0; i < cellAvailabilityList.Count; i++)
        {
            if (!cellAvailabilityList[i]) continue;
            cellAvailabilityList[i] = false;
            slotIndex = i;
            unitsGatheringArea = this;
            return GetPositionViaSocketIndex(i);
        }
        slotIndex = -1;
        unitsGatheringArea = null;
        return Vector3.Zero;
    }

    public bool SlotAvailable() => cellAvailabilityList.Contains(true);

    public bool SlotAvaibleInList(bool bIsMainList) => (bIsMainList ? cellAvailabilityList : cellDoubleCheckList).Contains(true);

    public void DoubleCheck(int index)
    {
        if ((uint)index >= (uint)cellDoubleCheckList.Count) return;
        cellDoubleCheckList[index] = false;
        if (!bIsPlayerArea || cellDoubleCheckList.Contains(true)) return;
        World.FindObjectOfType<ILevelScreen>()?.SetSquadNotificationUI(true, indicatorPosGO?.Transform);
    }

    public int UnitCountInSocket()
    {
        var n = 0;
        foreach (var free in cellDoubleCheckList) if (!free) n++;
        return n;
    }

    public void VacateSlotByIndex(int slotIndex)
    {
        if ((uint)slotIndex >= (uint)cellAvailabilityList.Count) return;
        cellAvailabilityList[slotIndex] = true;
        cellDoubleCheckList[slotIndex] = true;
    }

    /// <summary>Frees the sockets whose unit has arrived; a socket whose unit still walks stays reserved.</summary>
    public void VacateAllSlots()
    {
        for (var i = 0; i < cellAvailabilityList.Count; i++)
        {
            if (cellAvailabilityList[i] || cellDoubleCheckList[i]) continue;
            cellAvailabilityList[i] = true;
            cellDoubleCheckList[i] = true;
        }
    }

    public bool IsReserved(int index) => !cellAvailabilityList[index];

    public bool IsArrived(int index) => !cellDoubleCheckList[index];

    public Vector3 GetPositionViaSocketIndex(int index) =>
        (uint)index < (uint)gridCellsList.Count ? Transform.Position + gridCellsList[index] : Transform.Position;

    public Vector3 CalculateCenter() =>
        gridCellsList.Count == 0 ? Transform.Position : Transform.Position + (gridCellsList[0] + gridCellsList[^1]) * 0.5f;

    public Vector3 GetLastCellPosition() => gridCellsList.Count == 0 ? Transform.Position : Transform.Position + gridCellsList[^1];

    public void UpgradeGatheringArea(int gridIncreaseAmount, bool bCanUpgradeX, bool bCanUpgradeY)
    {
        if (!bCanUpgradeX && !bCanUpgradeY) return;
        if (bCanUpgradeX) gridSize.X += gridIncreaseAmount;
        if (bCanUpgradeY) gridSize.Y += gridIncreaseAmount;
        CreateGrid();
        while (cellAvailabilityList.Count < gridCellsList.Count) cellAvailabilityList.Add(true);
        while (cellDoubleCheckList.Count < gridCellsList.Count) cellDoubleCheckList.Add(true);
        PlaceMarkers();
    }
}
