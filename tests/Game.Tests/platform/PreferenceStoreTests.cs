/*
 * Checks that JsonPreferenceStore keeps integers in its JSON file, gives the default for entries
 * that are absent or not an int, and applies a batch whole or not at all. A second store on the
 * same path, or a plain JSON parse, shows what reached the file, while the first store shows what
 * is held in memory. StoreFixture gives the folder and the captured warnings.
 */
using System.Text.Json.Nodes;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    string StorePath => fx.File(JsonPreferenceStore.DefaultFileName);

    [Fact]
    public void Values_survive_a_reopen_and_absent_keys_give_the_default()
    {
        var prefs = new JsonPreferenceStore(StorePath);
        Assert.Equal(1, prefs.GetInt("CurrentLevel", 1));
        prefs.SetInt("CurrentLevel", 8);
        prefs.SetInt("Volume", -3);
        prefs.DeleteKey("Volume");

        // No flush comes before this, so outside a batch each change must have reached the file on
        // its own.
        var again = new JsonPreferenceStore(StorePath);
        Assert.Equal(8, again.GetInt("CurrentLevel", 1));
        Assert.False(again.HasKey("Volume"));
    }

    /// <summary>
    /// None of these is an int: 2147483648 is one above int.MaxValue, and a quoted "8" is not
    /// converted.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("1.5")]
    [InlineData("\"8\"")]
    [InlineData("null")]
    [InlineData("[8]")]
    public void A_bad_entry_warns_with_file_and_key_and_stays_in_the_file(string json)
    {
        File.WriteAllText(StorePath, $$"""{ "version": 1, "ints": { "CurrentLevel": {{json}}, "Other": 4 }, "later": true }""");
        var prefs = new JsonPreferenceStore(StorePath);

        Assert.Equal(1, prefs.GetInt("CurrentLevel", 1));
        Assert.Equal(4, prefs.GetInt("Other"));
        var warning = Assert.Single(fx.Warnings);
        Assert.Contains(JsonPreferenceStore.DefaultFileName, warning);
        Assert.Contains("'CurrentLevel'", warning);

        prefs.SetInt("Other", 5);
        var doc = JsonNode.Parse(File.ReadAllText(StorePath))!;
        // JsonNode gives a JSON null as a C# null, so both sides map it to the text "null".
        Assert.Equal(JsonNode.Parse(json)?.ToJsonString() ?? "null", doc["ints"]!["CurrentLevel"]?.ToJsonString() ?? "null");
        Assert.True((bool)doc["later"]!);
    }

    [Fact]
    public void A_batch_changes_values_together_or_not_at_all()
    {
        var fs = new FaultyFileSystem();
        var prefs = new JsonPreferenceStore(StorePath, fs);
        using (var batch = prefs.BeginBatch())
        {
            prefs.SetInt("A", 1);
            prefs.SetInt("B", 2);
            batch.Commit();
        }
        using (prefs.BeginBatch())
        {
            prefs.SetInt("A", 10);
            prefs.DeleteKey("B");
        }
        Assert.Equal((1, 2), (prefs.GetInt("A"), prefs.GetInt("B")));
        Assert.Equal(1, fs.Replaces);
        var again = new JsonPreferenceStore(StorePath);
        Assert.Equal((1, 2), (again.GetInt("A"), again.GetInt("B")));
    }
}
