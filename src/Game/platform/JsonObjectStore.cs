using System.Text.Json.Nodes;

/// <summary>
/// The key-value object store as one JSON document in the data folder:
/// <c>{ "version": 1, "entries": { "&lt;key&gt;": { field: value, … } } }</c>.
/// Keys never become file names, so any asset name is a safe key.
/// </summary>
public sealed class JsonObjectStore : IObjectStore
{
    public const string DefaultFileName = "objects.json";
    const string EntriesSection = "entries";

    readonly JsonStoreFile file;

    public JsonObjectStore(string path, IFileSystem? fileSystem = null)
    {
        file = new JsonStoreFile(path, fileSystem);
    }

    public string Path => file.Path;

    /// <summary>True while a change has not reached the disk (the last write failed).</summary>
    public bool Dirty => file.Dirty;

    public void Save(string key, IStoredObject value)
    {
        var entries = file.Section(EntriesSection);
        // Written into the existing entry, so members unknown to this build survive.
        var entry = entries[key] as JsonObject ?? new JsonObject();
        entries[key] = entry;
        value.WriteFields(new StoreWriter(entry, key));
        file.Changed();
    }

    public bool Load(string key, IStoredObject into)
    {
        if (file.Root[EntriesSection] is not JsonObject entries || !entries.TryGetPropertyValue(key, out var node))
            return false;
        if (node is not JsonObject entry)
        {
            Engine.Log.Warning($"{file.FileName}: entry '{key}' is not an object; defaults are kept.");
            return false;
        }
        into.ReadFields(new StoreReader(entry, file.FileName, key));
        return true;
    }

    public bool HasKey(string key) => file.Root[EntriesSection] is JsonObject entries && entries.ContainsKey(key);

    public void Delete(string key)
    {
        if (file.Root[EntriesSection] is JsonObject entries && entries.Remove(key)) file.Changed();
    }

    public StoreBatch BeginBatch() => file.BeginBatch();

    /// <summary>Writes changes whose earlier write failed. Call at quit.</summary>
    public bool Flush() => file.Flush();
}
