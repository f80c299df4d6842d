/*
 * Checks how a WaveDataSO block layout is read from JSON: lists too long for the grid and sizes
 * out of range are refused, while short lists are allowed. Load writes the text as an asset in a
 * temp folder and reads it through a new ContentLibrary, so errors carry a real file name.
 */
using Engine;
using Engine.Content;

namespace Game.Tests.waves;

public sealed class WaveDataContentTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("skyforge-waves-");

    public void Dispose() => dir.Delete(recursive: true);

    WaveDataSO Load(string json)
    {
        Directory.CreateDirectory(Path.Combine(dir.FullName, "assets"));
        File.WriteAllText(Path.Combine(dir.FullName, "assets", "block.json"), json);
        return new ContentLibrary(dir.FullName).GetAsset<WaveDataSO>("assets/block");
    }

    [Theory]
    [InlineData("""{ "type": "WaveDataSO", "gridSizeX": 2, "gridSizeY": 1, "spawnUnitTypes": ["EUT_REGULAR", "EUT_REGULAR", "EUT_REGULAR"] }""", "spawnUnitTypes", "3 entries for a 2 x 1 grid")]
    [InlineData("""{ "type": "WaveDataSO", "gridSizeX": 0, "gridSizeY": 3 }""", "gridSizeX", "0 is outside 1 to 64")]
    public void A_block_layout_that_does_not_fit_its_grid_is_refused_with_file_and_field(string json, string field, string problem)
    {
        var error = Assert.Throws<ContentError>(() => Load(json));
        Assert.Equal(field, error.Field);
        Assert.Contains("block.json", error.File);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_shorter_list_leaves_the_remaining_cells_empty()
    {
        var data = Load("""{ "type": "WaveDataSO", "gridSizeX": 3, "gridSizeY": 3, "spawnUnitTypes": ["EUT_NONE", "EUT_TANK_MK1", "EUT_REGULAR"] }""");
        Assert.Equal(2, data.OccupiedCells(9));
        // Only the first cell is looked at here, and it is EUT_NONE; over all nine, the two unit
        // entries count and the six unlisted cells do not.
        Assert.Equal(0, data.OccupiedCells(1));
    }
}
