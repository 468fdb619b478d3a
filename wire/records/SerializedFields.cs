using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// The fields of a type that are copied by instantiate and written by the record serializer:
/// public instance fields not marked non-serialized, and private ones marked [Serialized];
/// base class first, then declaration order. Cached per type.
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static bool IsSerialized(FieldInfo field)
    {
        if (field.IsStatic || field.IsInitOnly || field.IsLiteral) return false;
        if (field.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (field.IsPublic) return true;
        return field.IsDefined(typeof(SerializedAttribute), false);
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
                if (IsSerialized(f)) result.Add(f);
        }
        return result.ToArray();
    }
}
