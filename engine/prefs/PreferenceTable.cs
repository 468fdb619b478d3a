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

    /// Every entry in ordinal key order, so the same preferences always make the same file. The keys
    /// are sorted alone: sorting the entries would have the runtime compile the framework's sort for
    /// them as a run quits.
    public KeyValuePair<string, PreferenceValue>[] Snapshot()
    {
        lock (_lock)
        {
            var keys = new string[_values.Count];
            _values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            var entries = new KeyValuePair<string, PreferenceValue>[keys.Length];
            for (var i = 0; i < keys.Length; i++) entries[i] = new KeyValuePair<string, PreferenceValue>(keys[i], _values[keys[i]]);
            return entries;
        }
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
