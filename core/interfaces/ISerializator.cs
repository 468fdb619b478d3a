namespace Ulvenca.Core;

/// The local record store: one JSON record per type, keyed by the type's simple name.
[ModuleGroup(ModuleGroups.Core)]
public interface ISerializator : IModule
{
    /// Null for a class without a record; for a struct, test Exists first.
    T? Deserialize<T>();

    object? Deserialize(Type type);

    /// Fills the object's fields from the record stored under its run-time type name.
    T Deserialize<T>(T objectToOverwrite);

    void Serialize<T>(T data, bool overwrite);

    void Serialize(object data, Type type, bool overwrite);

    bool Exists<T>();

    bool Exists(Type type);

    void Delete<T>();

    void Delete(Type type);
}
