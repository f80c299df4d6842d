using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>
/// One block of a tower-defence wave: a commander and a grid of units of one kind, laid out by
/// <see cref="waveDataSO"/> (or <see cref="gridSize"/>), made one per frame, then sent to march on
/// the other side's headquarters. Waits for the wave manager, or spawns on its first frame when none
/// is required. A spawner of kind <see cref="EUnitType.EUT_NONE"/> switches itself off.
///
/// The block's units are tagged and coloured by the spawner's side. The kill target it adds is the
/// number of units it will really make (occupied cells within the grid), so a wave always ends.
/// Lifecycle: Awake reads the side; Start builds the grid and registers with the manager; the spawn
/// routine runs on this object, so the manager keeps it active until <see cref="IsSpawning"/> is false.
/// </summary>
public sealed class TDUnitSpawner : Component, IContentChecked
{
    public Transform? gridLocation;
    public Vector2 gridSize = new(1, 1);
    public Vector2 cellSize = new(2, 2);
    public Vector2 cellOffset;
    public WaveDataSO? waveDataSO;
    public bool bUseDataForSpawn = true;
    public bool bIsWaveManagerRequired = true;
    public bool bSpawnStationaryCommander = true;
    public EUnitType spawnedUnitType = EUnitType.EUT_NONE;
    public int spawnedUnitLevel = 1;
    /// <summary>What a fallen unit of the block leaves behind (hammers pay for the player's towers).</summary>
    public ESpoilType unitSpoilType = ESpoilType.EST_Hammer;

    [ContentIgnore] public bool bIsPlayersUnit;
    [ContentIgnore] public Commander? currentCommander;
    [ContentIgnore] public Transform? unitsHolder;
    /// <summary>The wave the block belongs to; -1 outside the waves.</summary>
    [ContentIgnore] public int waveIndex = -1;

    public readonly List<Vector3> cellPositionsList = new();
    public readonly List<LandUnit> unitsList = new();

    bool switchedOff, spawning, generated;
    Vector2 activeGrid;
    // Cells of the authored grid: a larger wave repeats its pattern row after row.
    int authoredCells = 1;

    public bool IsSpawning => spawning;
    public bool IsSwitchedOff => switchedOff;
    int CellCount => (int)activeGrid.X * (int)activeGrid.Y;

    public void CheckContent(ContentCheck check)
    {
        if (gridSize.X < 1f || gridSize.Y < 1f || gridSize.X > 64f || gridSize.Y > 64f || gridSize.X != MathF.Floor(gridSize.X) || gridSize.Y != MathF.Floor(gridSize.Y))
            check.Fail(nameof(gridSize), "expected whole numbers from 1 to 64");
        check.Range(cellSize.X, 0f, 100f, nameof(cellSize));
        check.Range(cellSize.Y, 0f, 100f, nameof(cellSize));
        check.Range(spawnedUnitLevel, 0, 100, nameof(spawnedUnitLevel));
        if (spawnedUnitType == EUnitType.EUT_NONE) return;
        if (bUseDataForSpawn && waveDataSO == null) check.Fail(nameof(waveDataSO), "expected a wave data asset (or bUseDataForSpawn false)");
        if (gridLocation == null) check.Fail(nameof(gridLocation), "expected the block's centre");
    }

    protected override void Awake()
    {
        bIsPlayersUnit = Tag.Contains(ConstantContainer.PlayerUnitTag, StringComparison.Ordinal);
        activeGrid = gridSize;
        authoredCells = CellCount;
    }

    protected override void Start()
    {
        if (spawnedUnitType == EUnitType.EUT_NONE)
        {
            switchedOff = true;
            GameObject.SetActive(false);
            return;
        }
        if (bUseDataForSpawn && waveDataSO != null) activeGrid = new Vector2(waveDataSO.GridSizeX, waveDataSO.GridSizeY);
        authoredCells = CellCount;
        if (!bIsPlayersUnit) activeGrid.Y = ScaledRows((int)activeGrid.Y, LevelDifficulty.Current.WaveSize);
        BuildGrid();
        if (!bIsWaveManagerRequired)
        {
            GenerateUnits();
            return;
        }
        // The player's blocks are no part of what a wave must lose.
        if (!bIsPlayersUnit && TDWaveManager.Instance is { } manager) waveIndex = manager.RegisterSpawner(UnitCounter());
    }

    protected override void OnDisable() => cellPositionsList.Clear();

    /// <summary>
    /// Cells half a cell size apart, rows along z outside, columns along x inside; odd sizes are centred
    /// on the grid location plus the offset, even ones sit half a spacing towards −x and −z. The
    /// location's rotation is not applied.
    /// </summary>
    public void BuildGrid()
    {
        cellPositionsList.Clear();
        if (gridLocation == null) return;
        var origin = gridLocation.Position;
        int nx = (int)activeGrid.X, ny = (int)activeGrid.Y;
        for (var a = 0; a < ny; a++)
            for (var b = 0; b < nx; b++)
                cellPositionsList.Add(origin + new Vector3(
                    b * cellSize.X * 0.5f + cellOffset.X - cellSize.X * (nx / 2) * 0.5f,
                    0f,
                    a * cellSize.Y * 0.5f + cellOffset.Y - cellSize.Y * (ny / 2) * 0.5f));
    }

    /// <summary>
    /// Rows of a block grown by the level's wave size: the authored rows times the size, rounded up (at
    /// least one, at most 64). Each added row repeats the pattern, so the units grow in step.
    /// </summary>
    public static int ScaledRows(int rows, float waveSize) =>
        waveSize == 1f ? rows : Math.Clamp((int)MathF.Ceiling(rows * waveSize - 1e-4f), 1, 64);

    /// <summary>Units this block will make: occupied cells within the grid, or every cell without wave data.</summary>
    public int UnitCounter() => CountUnits(CellCount, authoredCells);

    /// <summary>
    /// What <see cref="UnitCounter"/> will say once the block wakes with its wave, told before it has
    /// (the wave counter shows the coming wave's size during its countdown).
    /// </summary>
    public int PlannedUnits()
    {
        var grid = bUseDataForSpawn && waveDataSO != null ? new Vector2(waveDataSO.GridSizeX, waveDataSO.GridSizeY) : gridSize;
        var authored = (int)grid.X * (int)grid.Y;
        var players = Tag.Contains(ConstantContainer.PlayerUnitTag, StringComparison.Ordinal);
        var rows = players ? (int)grid.Y : ScaledRows((int)grid.Y, LevelDifficulty.Current.WaveSize);
        return CountUnits((int)grid.X * rows, authored);
    }

    int CountUnits(int cells, int authored)
    {
        if (spawnedUnitType == EUnitType.EUT_NONE) return 0;
        if (!bUseDataForSpawn) return cells;
        var n = 0;
        for (var i = 0; i < cells; i++) if (Occupied(i, authored)) n++;
        return n;
    }

    bool Occupied(int cell) => Occupied(cell, authoredCells);

    // A cell past the authored grid takes the kind of the cell as many rows back; past the data's list it is empty.
    bool Occupied(int cell, int authored)
    {
        var types = waveDataSO?.SpawnUnitTypes;
        if (types == null) return false;
        var i = cell % Math.Max(1, authored);
        return i < types.Count && types[i] != EUnitType.EUT_NONE;
    }

    public void IssueMoveOrder() => currentCommander?.MoveToObjective();

    /// <summary>Makes the commander and its formation and starts bringing the units in, once.</summary>
    public void GenerateUnits()
    {
        if (switchedOff || generated || !GameObject.ActiveInHierarchy || gridLocation == null) return;
        var gm = GameManager.instance;
        if (gm != null && gm.IsGameOver) return;
        var manager = UnitManager.Instance;
        if (manager?.CommanderTemplate == null) return;
        generated = true;
        if (cellPositionsList.Count == 0) BuildGrid();

        var go = manager.CommanderTemplate.Instantiate(World, gridLocation.Position, gridLocation.Rotation);
        var commander = go.GetComponent<Commander>();
        if (commander == null) return;
        commander.SetSide(bIsPlayersUnit);
        go.Name = bIsPlayersUnit ? ConstantContainer.PlayerLandCommander : ConstantContainer.EnemyLandCommander;
        commander.IsStationary = bSpawnStationaryCommander;
        // The block is the commander's squad from the start; nothing is handed over from an area.
        commander.bUnitsSetted = true;
        currentCommander = commander;
        unitsHolder = commander.UnitsHolder;

        for (var i = 0; i < cellPositionsList.Count; i++)
        {
            var pos = World.CreateObject("Pos_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), commander.PositionGoHolder);
            pos.Transform.Position = cellPositionsList[i];
        }
        spawning = true;
        StartCoroutine(CO_SpawnUnits(commander, manager));
        if (cellPositionsList.Count > 0)
            commander.SetSphereColliderRadius(Vector3.Distance(cellPositionsList[0], cellPositionsList[^1]) * 0.5f + 1.5f);
    }

    IEnumerator CO_SpawnUnits(Commander commander, UnitManager manager)
    {
        unitsList.Clear();
        var template = manager.GetUnitByType(spawnedUnitType);
        var materials = manager.GetUnitMaterials(spawnedUnitType);
        var material = bIsPlayersUnit ? materials?.unitMaterialBlue : materials?.unitMaterialRed;
        // Never past the grid: a cell beyond it has no place in the formation.
        var steps = cellPositionsList.Count;
        for (var i = 0; i < steps; i++)
        {
            if (bUseDataForSpawn && !Occupied(i)) continue;
            if (template != null && commander.Exists()) SpawnUnitAt(i, template, material, commander);
            yield return WaitForEndOfFrame.Instance;
        }
        yield return WaitForEndOfFrame.Instance;
        spawning = false;
        if (commander.Exists()) IssueMoveOrder();
    }

    void SpawnUnitAt(int cell, Prefab template, Material? material, Commander commander)
    {
        var setup = new UnitSpawnSetup
        {
            tag = bIsPlayersUnit ? ConstantContainer.PlayerSquadTag : ConstantContainer.EnemySquadTag,
            material = material,
            unitLevel = bIsPlayersUnit ? spawnedUnitLevel : spawnedUnitLevel + LevelDifficulty.Current.UnitLevel,
        };
        var unit = UnitPool.Of(World).Take(template, cellPositionsList[cell], gridLocation!.Rotation, setup);
        if (unit == null) return;
        unit.Transform.SetParent(commander.UnitsHolder, worldPositionStays: true);
        if (unit.GetComponent<TowerDefenseUnit>() is { } again) again.Rearm(waveIndex, bIsPlayersUnit);
        else
        {
            var td = unit.GameObject.AddComponent<TowerDefenseUnit>();
            td.waveIndex = waveIndex;
            td.bIsPlayersUnit = bIsPlayersUnit;
        }
        // A pooled unit may have served the other side: only the enemy's fallen leave spoils.
        if (unit.GetComponent<Spoils>() is { } spoils) spoils.spoilType = bIsPlayersUnit ? ESpoilType.None : unitSpoilType;
        if (unit.GetComponent<UnitStateMachine>() is { } sm) sm.bCanMoveToEnemy = !bSpawnStationaryCommander;
        unit.GatherPosition = commander.PositionGoHolder.ChildCount > cell ? commander.PositionGoHolder.GetChild(cell) : null;
        unit.InitSquadCommander(commander);
        commander.AddElementToAvailableUnits(unit);
        unitsList.Add(unit);
    }
}
