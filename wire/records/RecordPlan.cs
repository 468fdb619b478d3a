using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// Everything a record converter needs about its type, worked out once.
internal sealed class RecordPlan<T>
{
    private readonly bool _constructible;

    private RecordPlan(RecordMember<T>[] members, bool selfContaining)
    {
        Members = members;
        SelfContaining = selfContaining;
        _constructible = typeof(T).IsValueType
            || typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
        (Before, After) = RecordAccessors.Hooks<T>();
        ReadIntoBox = RecordAccessors.BoxReader<T>();
    }

    public RecordMember<T>[] Members { get; }

    /// A class that reaches its own type through record members (not through lists).
    public bool SelfContaining { get; }

    /// The parameterless constructor, public or not, so field initialisers run; a class without one
    /// is created uninitialised. Called here rather than through a delegate, which would cost a
    /// closure type and a delegate type loaded for each record type.
    public T Create()
    {
        if (typeof(T).IsValueType) return Activator.CreateInstance<T>();
        return _constructible ? (T)Activator.CreateInstance(typeof(T), nonPublic: true)! : (T)RuntimeHelpers.GetUninitializedObject(typeof(T));
    }

    public RefAction<T>? Before { get; }

    public RefAction<T>? After { get; }

    /// For a struct: reads over the value inside a box, so FromJsonOverwrite changes the caller's box.
    public BoxedRead<T>? ReadIntoBox { get; }

    public static RecordPlan<T> Build()
    {
        // An array, not a list: a list of members would be one more type to load for each record type.
        var fields = SerializedFields.Of(typeof(T));
        var members = new RecordMember<T>[fields.Length];
        var count = 0;
        foreach (var field in fields)
        {
            var converter = JsonConverters.ForField(field.FieldType);
            if (converter == null) continue;
            members[count++] = new ReflectedMember<T>(field, converter);
        }
        if (count < members.Length) Array.Resize(ref members, count);
        var selfContaining = !typeof(T).IsValueType && Reaches(typeof(T), typeof(T), new HashSet<Type>());
        return new RecordPlan<T>(members, selfContaining);
    }

    private static bool Reaches(Type from, Type target, HashSet<Type> seen)
    {
        foreach (var field in SerializedFields.Of(from))
        {
            var type = field.FieldType;
            if (!JsonConverters.IsNestedRecord(type)) continue;
            if (type == target) return true;
            if (seen.Add(type) && Reaches(type, target, seen)) return true;
        }
        return false;
    }
}
