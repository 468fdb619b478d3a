namespace Engine;

/// A store whose values live in memory, in one table that any thread may use; what a save does
/// is the subclass's own.
public abstract class TablePreferenceStore : IPreferenceStore
{
    private protected TablePreferenceStore()
    {
    }

    private protected PreferenceTable Table { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => Table.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Table.Set(key, PreferenceValue.Of(value));
    public float GetFloat(string key, float defaultValue = 0f) => Table.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => Table.Set(key, PreferenceValue.Of(value));
    public string GetString(string key, string defaultValue = "") => Table.GetString(key, defaultValue);
    public void SetString(string key, string value) => Table.Set(key, PreferenceValue.Of(value));
    public bool HasKey(string key) => Table.HasKey(key);
    public void DeleteKey(string key) => Table.DeleteKey(key);
    public void DeleteAll() => Table.DeleteAll();
    public abstract void Save();

    /// None here; a store that keeps its values on disk tells what differs.
    public virtual IReadOnlyList<string> Unsaved => [];
}
