/// <summary>
/// The key-value object save store: each object is stored whole under a string key (its asset name).
/// Objects describe their own fields through <see cref="IStoredObject"/>, so every field is typed and
/// range-checked when it is read back.
/// </summary>
public interface IObjectStore
{
    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; written at once unless a batch is open.</summary>
    void Save(string key, IStoredObject value);

    /// <summary>Reads the object under <paramref name="key"/> into <paramref name="into"/>; false and no change when absent.</summary>
    bool Load(string key, IStoredObject into);

    bool HasKey(string key);

    void Delete(string key);

    /// <summary>Groups saves that must change together into one atomic write. Commit it; disposing without commit rolls back.</summary>
    StoreBatch BeginBatch();
}

/// <summary>An object that the key-value store can save and load field by field.</summary>
public interface IStoredObject
{
    void WriteFields(StoreWriter writer);

    /// <summary>Reads the fields; each reader call returns the stored value or, when absent or bad, the current one.</summary>
    void ReadFields(StoreReader reader);
}
