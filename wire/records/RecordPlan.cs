namespace Engine;

/// Everything a record converter needs about its type, worked out once.
internal sealed class RecordPlan<T>
{
    private RecordPlan(RecordMember<T>[] members, bool selfContaining)
    {
        Members = members;
        SelfContaining = selfContaining;
        Create = RecordAccessors.Factory<T>();
        (Before, After) = RecordAccessors.Hooks<T>();
        ReadIntoBox = RecordAccessors.BoxReader<T>();
    }

    public RecordMember<T>[] Members { get; }

    /// A class that reaches its own type through record members (not through lists).
    public bool SelfContaining { get; }

    public Func<T> Create { get; }

    public RefAction<T>? Before { get; }

    public RefAction<T>? After { get; }

    /// For a struct: reads over the value inside a box, so FromJsonOverwrite changes the caller's box.
    public BoxedRead<T>? ReadIntoBox { get; }

    public static RecordPlan<T> Build()
    {
        var members = new List<RecordMember<T>>();
        foreach (var field in SerializedFields.Of(typeof(T)))
        {
            var converter = JsonConverters.ForField(field.FieldType);
            if (converter == null) continue;
            members.Add(new ReflectedMember<T>(field, converter));
        }
        var selfContaining = !typeof(T).IsValueType && Reaches(typeof(T), typeof(T), new HashSet<Type>());
        return new RecordPlan<T>(members.ToArray(), selfContaining);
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
