using Engine;
using Ulvenca.Core;

namespace Services.Tests.Cloud;

/// A record store double on the world's preferences: one JSON record per type under its simple
/// name, saved on write and not on delete; an unreadable record reads as absent.
internal sealed class PrefsRecordStore : Module, ISerializator
{
    public T? Deserialize<T>() => Deserialize(typeof(T)) is T record ? record : default;

    public object? Deserialize(Type type)
    {
        if (!Exists(type)) return null;
        try
        {
            return JsonRecords.FromJson(Preferences.GetString(type.Name), type);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    public T Deserialize<T>(T objectToOverwrite)
    {
        if (objectToOverwrite == null || !Exists(objectToOverwrite.GetType())) return objectToOverwrite;
        JsonRecords.FromJsonOverwrite(Preferences.GetString(objectToOverwrite.GetType().Name), objectToOverwrite);
        return objectToOverwrite;
    }

    public void Serialize<T>(T data, bool overwrite) => Serialize(data!, typeof(T), overwrite);

    public void Serialize(object data, Type type, bool overwrite)
    {
        Preferences.SetString(type.Name, JsonRecords.ToJson(data));
        Preferences.Save();
    }

    public bool Exists<T>() => Exists(typeof(T));

    public bool Exists(Type type) => Preferences.HasKey(type.Name);

    public void Delete<T>() => Delete(typeof(T));

    public void Delete(Type type) => Preferences.DeleteKey(type.Name);

    public string? Raw(string key) => Preferences.HasKey(key) ? Preferences.GetString(key) : null;
}
