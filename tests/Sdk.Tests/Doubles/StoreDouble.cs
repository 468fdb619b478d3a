/*
 * Keeps records in memory as JSON text, so what is read back is a new object built from text and
 * not the instance that was written. Types that share a simple name share a record, whatever their
 * namespaces.
 */
using Engine;
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

/// The record store: one engine JSON text per type under the type's simple name; writes are listed in order.
internal sealed class StoreDouble : StubModule, ISerializator
{
    public Dictionary<string, string> Records { get; } = new(StringComparer.Ordinal);

    public List<string> Writes { get; } = new();

    public T? Deserialize<T>() => (T?)Deserialize(typeof(T));

    public object? Deserialize(Type type) => Records.TryGetValue(type.Name, out var text) ? JsonRecords.FromJson(text, type) : null;

    /// <summary>
    /// Looks the record up by the object's runtime type, whereas the generic Serialize files it
    /// under the static type T; the two meet only when those names agree.
    /// </summary>
    public T Deserialize<T>(T objectToOverwrite)
    {
        if (objectToOverwrite != null && Records.TryGetValue(objectToOverwrite.GetType().Name, out var text))
            JsonRecords.FromJsonOverwrite(text, objectToOverwrite);
        return objectToOverwrite;
    }

    public void Serialize<T>(T data, bool overwrite) => Serialize(data!, typeof(T), overwrite);

    public void Serialize(object data, Type type, bool overwrite)
    {
        // A skipped write is left out of Writes as well.
        if (!overwrite && Records.ContainsKey(type.Name)) return;
        Records[type.Name] = JsonRecords.ToJson(data);
        Writes.Add(type.Name);
    }

    public bool Exists<T>() => Exists(typeof(T));

    public bool Exists(Type type) => Records.ContainsKey(type.Name);

    public void Delete<T>() => Delete(typeof(T));

    public void Delete(Type type) => Records.Remove(type.Name);
}
