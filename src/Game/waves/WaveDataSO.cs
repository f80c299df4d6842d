using Engine.Content;

/// <summary>
/// The layout of one block of a wave: a grid of <see cref="gridSizeX"/> × <see cref="gridSizeY"/> cells
/// and, in cell order, what each cell holds. <see cref="EUnitType.EUT_NONE"/> leaves a cell empty; any
/// other kind marks it occupied (the spawner decides which kind actually stands there).
/// </summary>
public sealed class WaveDataSO : DataAsset, IContentChecked
{
    public List<EUnitType> spawnUnitTypes = new();
    public int gridSizeX = 1;
    public int gridSizeY = 1;

    public List<EUnitType> SpawnUnitTypes => spawnUnitTypes;
    public int GridSizeX => gridSizeX;
    public int GridSizeY => gridSizeY;

    public void CheckContent(ContentCheck check)
    {
        check.Range(gridSizeX, 1, 64, nameof(gridSizeX));
        check.Range(gridSizeY, 1, 64, nameof(gridSizeY));
        // A longer list would name cells the grid does not have.
        if (spawnUnitTypes.Count > gridSizeX * gridSizeY)
            check.Fail(nameof(spawnUnitTypes), $"{spawnUnitTypes.Count} entries for a {gridSizeX} x {gridSizeY} grid of {gridSizeX * gridSizeY} cells");
    }

    /// <summary>Occupied cells among the first <paramref name="cells"/> entries.</summary>
    public int OccupiedCells(int cells)
    {
        var n = 0;
        var steps = Math.Min(cells, spawnUnitTypes.Count);
        for (var i = 0; i < steps; i++) if (spawnUnitTypes[i] != EUnitType.EUT_NONE) n++;
        return n;
    }
}
