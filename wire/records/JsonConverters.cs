using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// Which types the record serializer handles, and their converters, one per type for the process.
internal static class JsonConverters
{
    private static readonly ConcurrentDictionary<Type, JsonValueConverter?> Fields = new();
    private static readonly ConcurrentDictionary<Type, IRecordConverter> Records = new();
    // A library's name is worked out anew (and allocated) each time it is asked for.
    private static readonly ConcurrentDictionary<Assembly, bool> FrameworkLibraries = new();

    /// The converter for a member of this type, or null for types that are not written
    /// (delegates, interfaces, abstract or non-serializable classes, dictionaries, char, ...).
    public static JsonValueConverter? ForField(Type type) =>
        Fields.TryGetValue(type, out var converter) ? converter : Fields.GetOrAdd(type, CreateForField(type));

    /// The converter for a top-level record: any class or struct with fields, serializable or not.
    public static IRecordConverter ForRecord(Type type)
    {
        if (Records.TryGetValue(type, out var converter)) return converter;
        if (!HasRecordShape(type))
            throw new ArgumentException($"{type.Name} is not a record: JSON records are classes and structs with fields");
        return Records.GetOrAdd(type, t => (IRecordConverter)Create(typeof(RecordConverter<>), t));
    }

    /// A [Serializable] class or struct of our own. The .NET library's serializable types
    /// (dictionaries, sets, dates, big integers) keep their state in private fields and are not written.
    public static bool IsNestedRecord(Type type) =>
        HasRecordShape(type) && type.IsDefined(typeof(SerializableAttribute), false)
        && !typeof(IRecordReference).IsAssignableFrom(type) && !IsFrameworkType(type);

    private static bool IsFrameworkType(Type type) => FrameworkLibraries.GetOrAdd(type.Assembly, static assembly =>
    {
        var name = assembly.GetName().Name ?? "";
        return name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal)
            || name is "System" or "mscorlib" or "netstandard";
    });

    private static JsonValueConverter? CreateForField(Type type)
    {
        if (type == typeof(bool)) return new BoolConverter();
        if (type == typeof(string)) return new StringConverter();
        if (type == typeof(int)) return new SignedIntegerConverter<int>();
        if (type == typeof(long)) return new SignedIntegerConverter<long>();
        if (type == typeof(short)) return new SignedIntegerConverter<short>();
        if (type == typeof(sbyte)) return new SignedIntegerConverter<sbyte>();
        if (type == typeof(uint)) return new UnsignedIntegerConverter<uint>();
        if (type == typeof(ulong)) return new UnsignedIntegerConverter<ulong>();
        if (type == typeof(ushort)) return new UnsignedIntegerConverter<ushort>();
        if (type == typeof(byte)) return new UnsignedIntegerConverter<byte>();
        if (type == typeof(float)) return new SingleConverter();
        if (type == typeof(double)) return new DoubleConverter();
        if (type.IsEnum)
        {
            var underlying = Enum.GetUnderlyingType(type);
            var number = ForField(underlying);
            return number == null ? null : Create(typeof(EnumConverter<,>), [type, underlying], number);
        }
        if (type.IsSZArray)
        {
            var element = ForField(type.GetElementType()!);
            return element == null ? null : Create(typeof(ArrayConverter<>), [type.GetElementType()!], element);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var element = ForField(elementType);
            return element == null ? null : Create(typeof(ListConverter<>), [elementType], element);
        }
        if (typeof(IRecordReference).IsAssignableFrom(type)) return Create(typeof(ReferenceConverter<>), type);
        if (IsNestedRecord(type)) return (JsonValueConverter)ForRecord(type);
        return null;
    }

    private static bool HasRecordShape(Type type) =>
        (type.IsClass || type.IsValueType)
        && !type.IsPrimitive && !type.IsEnum && !type.IsArray && !type.IsPointer && !type.IsByRef && !type.IsByRefLike
        && !type.IsAbstract && !type.ContainsGenericParameters
        && type != typeof(string) && type != typeof(decimal) && type != typeof(object)
        && !typeof(Delegate).IsAssignableFrom(type)
        && Nullable.GetUnderlyingType(type) == null
        && !(type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    private static JsonValueConverter Create(Type definition, Type argument) =>
        (JsonValueConverter)Activator.CreateInstance(definition.MakeGenericType(argument))!;

    private static JsonValueConverter Create(Type definition, Type[] arguments, JsonValueConverter inner) =>
        (JsonValueConverter)Activator.CreateInstance(definition.MakeGenericType(arguments), inner)!;
}
