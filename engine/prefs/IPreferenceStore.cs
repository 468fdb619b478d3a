namespace Engine;

/// The key-value preference store: keys to int, float and text.
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();

    /// Waits until every save asked for so far has been written; a store that saves at once has nothing to wait for.
    void Flush()
    {
    }

    /// The keys whose values in memory differ from what the store keeps on disk (set, changed or
    /// deleted since the last save that went through), in ordinal order; none where nothing is kept on disk.
    IReadOnlyList<string> Unsaved => [];
}
