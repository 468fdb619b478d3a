using Engine;
using Ulvenca.Core;

namespace Ulvenca.LocalCacheManager;

/// The application-wide record store: one JSON record per type in the preference store, keyed by
/// the type's simple name. Its errors are always written, whatever the logging setting.
[DefaultModule]
public sealed class JsonSerializator : Module, ISerializator
{
    /// A struct without a stored record is a usage error (test Exists first); a record that can't
    /// be read gives null, or the struct's default, after the error line.
    public T? Deserialize<T>()
    {
        var type = typeof(T);
        if (type.IsValueType && !Exists(type))
            throw new InvalidOperationException("No record of type " + KeyOf(type) + " is stored; test Exists first.");
        return Deserialize(type) is T record ? record : default;
    }

    public object? Deserialize(Type type)
    {
        var key = KeyOf(type);
        if (!Preferences.HasKey(key)) return null;
        try
        {
            return JsonRecords.FromJson(Preferences.GetString(key), type);
        }
        catch (Exception e)
        {
            LogReadError(key, e);
            return null;
        }
    }

    /// Only the members present in the record are written, and only when all of it reads: a record
    /// that fails part-way leaves the object with every value it had.
    public T Deserialize<T>(T objectToOverwrite)
    {
        if (objectToOverwrite == null) return objectToOverwrite;
        object target = objectToOverwrite;
        var type = target.GetType();
        var key = KeyOf(type);
        if (!Preferences.HasKey(key)) return objectToOverwrite;
        try
        {
            var text = Preferences.GetString(key);
            // Read into a scratch record first: the same reading, so it fails where the real one would.
            if (!IsEmptyText(text)) JsonRecords.FromJson(text, type);
            JsonRecords.FromJsonOverwrite(text, target);
            return (T)target;
        }
        catch (Exception e)
        {
            LogReadError(key, e);
            return objectToOverwrite;
        }
    }

    public void Serialize<T>(T data, bool overwrite) => Serialize(data!, typeof(T), overwrite);

    public void Serialize(object data, Type type, bool overwrite)
    {
        var key = KeyOf(type);
        if (!overwrite && Preferences.HasKey(key))
        {
            Engine.Log.Error("Cannot serialize object of type <b>" + key + "</b>. Already exists!");
            return;
        }
        Preferences.SetString(key, JsonRecords.ToJson(data));
        Preferences.Save();
    }

    public bool Exists<T>() => Exists(typeof(T));

    public bool Exists(Type type) => Preferences.HasKey(KeyOf(type));

    public void Delete<T>() => Delete(typeof(T));

    /// Not saved to disk here: the next Serialize or the store's own save writes it.
    public void Delete(Type type) => Preferences.DeleteKey(KeyOf(type));

    /// The name without namespace or enclosing type: records of equally named types share a key.
    internal static string KeyOf(Type type) => type.Name;

    /// Text that reads as no record at all, and so leaves an object to overwrite as it is.
    private static bool IsEmptyText(string text) => string.IsNullOrWhiteSpace(text) || text.Trim() == "null";

    private static void LogReadError(string key, Exception e) =>
        Engine.Log.Error("Cannot deserialize object of type <b>" + key + "</b>: " + e.Message);
}
