using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// Copies serialized fields for instantiate: references into the copied tree are remapped,
/// outside ones kept; lists and arrays element by element; serializable records and structs by
/// value; authored event listeners remapped, run-time ones dropped. Fields of other kinds
/// (delegates, dictionaries, interfaces, plain objects) are not serialized, so the copy keeps
/// what its constructor gave them.
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Kind> Kinds = new();
    private static readonly ConcurrentDictionary<Type, bool> Constructible = new();

    private enum Kind
    {
        Skip,
        Direct,
        EngineReference,
        Event,
        Array,
        List,
        Struct,
        Record,
    }

    public static void CopySerialized(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in SerializedFields.Of(source.GetType()))
        {
            if (TryCopy(field.GetValue(source), field.FieldType, map, out var value)) field.SetValue(target, value);
        }
    }

    /// Through the parameterless constructor where there is one: the runtime's activator calls it
    /// without the invoke stub a constructor's own Invoke compiles for each class it makes twice.
    public static object CreateInstance(Type type) =>
        Constructible.GetOrAdd(type, static t => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
            ? Activator.CreateInstance(type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(type);

    private static bool TryCopy(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, out object? copy)
    {
        var kind = KindOf(declared);
        copy = null;
        if (kind == Kind.Skip) return false;
        if (value == null) return true;
        switch (kind)
        {
            case Kind.Direct:
                copy = value;
                return true;
            case Kind.EngineReference:
                copy = map.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
                return true;
            case Kind.Event:
                copy = ((EngineEventBase)value).CloneAuthored(o => map.TryGetValue(o, out var m) ? m : o);
                return true;
            case Kind.Array:
            {
                var array = (Array)value;
                var element = declared.GetElementType()!;
                var result = Array.CreateInstance(element, array.Length);
                for (var i = 0; i < array.Length; i++)
                    if (TryCopy(array.GetValue(i), element, map, out var item)) result.SetValue(item, i);
                copy = result;
                return true;
            }
            case Kind.List:
            {
                var list = (IList)value;
                var element = declared.GetGenericArguments()[0];
                // The parameterless constructor: one with an argument costs a compiled stub per list type.
                var result = (IList)Activator.CreateInstance(declared)!;
                foreach (var entry in list)
                {
                    TryCopy(entry, element, map, out var item);
                    result.Add(item);
                }
                copy = result;
                return true;
            }
            case Kind.Struct:
            {
                // value is already a boxed copy; only its reference-holding fields need a deep copy.
                CopySerialized(value, value, map);
                copy = value;
                return true;
            }
            default:
            {
                var record = CreateInstance(value.GetType());
                CopySerialized(value, record, map);
                copy = record;
                return true;
            }
        }
    }

    private static Kind KindOf(Type type) => Kinds.GetOrAdd(type, Classify);

    private static Kind Classify(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return Kind.Direct;
        if (typeof(EngineObject).IsAssignableFrom(type)) return Kind.EngineReference;
        if (typeof(EngineEventBase).IsAssignableFrom(type)) return Kind.Event;
        if (type.IsArray)
            return type.GetArrayRank() == 1 && KindOf(type.GetElementType()!) != Kind.Skip ? Kind.Array : Kind.Skip;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return KindOf(type.GetGenericArguments()[0]) != Kind.Skip ? Kind.List : Kind.Skip;
        if (type.IsValueType)
        {
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Nullable<>)) return Kind.Skip;
            return ContainsReferences(type) ? Kind.Struct : Kind.Direct;
        }
        // The base library's collections carry the attribute too, but are not records of ours.
        if (type.Namespace != null && type.Namespace.StartsWith("System", StringComparison.Ordinal)) return Kind.Skip;
        if (type.IsClass && !type.IsAbstract && type.IsDefined(typeof(SerializableAttribute), false)) return Kind.Record;
        return Kind.Skip;
    }

    /// Whether a struct holds a reference anywhere in its fields, as the runtime's
    /// IsReferenceOrContainsReferences counts them, read from the fields instead of compiling that
    /// method for each struct type.
    internal static bool ContainsReferences(Type type)
    {
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var fieldType = field.FieldType;
            if (fieldType.IsPointer || fieldType.IsFunctionPointer) continue;
            if (!fieldType.IsValueType) return true;
            if (!fieldType.IsPrimitive && !fieldType.IsEnum && ContainsReferences(fieldType)) return true;
        }
        return false;
    }
}
