using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The preference store as one JSON document in the data folder: <c>{ "version": 1, "ints": { key: n } }</c>.
/// An entry that is not a 32-bit integer logs one warning naming the file and key when the store opens;
/// reads then return the default, and the entry stays in the file until it is set again.
/// </summary>
public sealed class JsonPreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "preferences.json";
    const string IntsSection = "ints";

    readonly JsonStoreFile file;
    readonly Dictionary<string, int> values = new();

    public JsonPreferenceStore(string path, IFileSystem? fileSystem = null)
    {
        file = new JsonStoreFile(path, fileSystem);
        ReadValues(warn: true);
    }

    public string Path => file.Path;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        file.Section(IntsSection)[key] = value;
        file.Changed();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        values.Remove(key);
        if (file.Section(IntsSection).Remove(key)) file.Changed();
    }

    public StoreBatch BeginBatch()
    {
        var batch = file.BeginBatch();
        // A rolled-back batch restores the document; the typed cache is rebuilt from it.
        batch.RolledBack += () => ReadValues(warn: false);
        return batch;
    }

    public bool Flush() => file.Flush();

    void ReadValues(bool warn)
    {
        values.Clear();
        if (file.Root[IntsSection] is not JsonObject ints)
        {
            if (warn && file.Root[IntsSection] != null)
                Log.Warning($"{file.FileName}: '{IntsSection}' is not an object; defaults are used.");
            return;
        }
        foreach (var (key, node) in ints)
        {
            var e = node is null ? default : StoreReader.Element(node);
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n))
                values[key] = n;
            else if (warn)
                Log.Warning($"{file.FileName}: field '{key}': expected an integer from {int.MinValue} to {int.MaxValue}, found {node?.ToJsonString() ?? "null"}; the default is used.");
        }
    }
}
