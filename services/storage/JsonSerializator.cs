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

    /// Only the members present in the record are written; a failed read keeps what was read
    /// before the fault (a struct comes back as it was given).
    public T Deserialize<T>(T objectToOverwrite)
    {
        if (objectToOverwrite == null) return objectToOverwrite;
        object target = objectToOverwrite;
        var key = KeyOf(target.GetType());
        if (!Preferences.HasKey(key)) return objectToOverwrite;
        try
        {
            JsonRecords.FromJsonOverwrite(Preferences.GetString(key), target);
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

    private static void LogReadError(string key, Exception e) =>
        Engine.Log.Error("Cannot deserialize object of type <b>" + key + "</b>: " + e.Message);
}
