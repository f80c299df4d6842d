/// <summary>The preference store: integers under string keys.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Groups values that must change together into one atomic write.</summary>
    StoreBatch BeginBatch();
}
