namespace Engine;

/// The key-value map behind both stores; every call takes the lock, so any thread may use it.
/// Getting a key that holds another kind gives the default, as if the key were absent.
internal sealed class PreferenceTable
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, PreferenceKind.String, out var v) ? v.Text : defaultValue;

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) _values[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_lock) _values.Clear();
    }

    /// Every entry in ordinal key order, so the same preferences always make the same file.
    public KeyValuePair<string, PreferenceValue>[] Snapshot()
    {
        KeyValuePair<string, PreferenceValue>[] entries;
        lock (_lock) entries = _values.ToArray();
        Array.Sort(entries, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    public void Load(Dictionary<string, PreferenceValue> values)
    {
        lock (_lock)
        {
            _values.Clear();
            foreach (var (key, value) in values) _values[key] = value;
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
            return _values.TryGetValue(key, out value) && value.Kind == kind;
    }
}
