using System.Text.Json;

namespace Engine;

/// Writes and reads one record type: its serialized fields in order, as a JSON object.
/// The member plan is built on first use (not in the constructor) so self-referencing types work.
internal sealed class RecordConverter<T> : JsonValueConverter<T>, IRecordConverter
{
    private readonly Lock _lock = new();
    private RecordPlan<T>? _plan;

    private RecordPlan<T> Plan => Volatile.Read(ref _plan) ?? Build();

    public override void Write(Utf8JsonWriter writer, T value)
    {
        var plan = Plan;
        if (value is null)
        {
            // As stored data has no null records, a null one is written as the record a new one would be;
            // a type that contains itself would never end, so it keeps null.
            if (plan.SelfContaining)
            {
                writer.WriteNullValue();
                return;
            }
            value = plan.Create();
        }
        JsonDepth.Check(writer, typeof(T));
        plan.Before?.Invoke(ref value);
        writer.WriteStartObject();
        foreach (var member in plan.Members) member.Write(writer, ref value);
        writer.WriteEndObject();
    }

    /// JSON null reads as a new record (null for a self-containing type), the way a null one is written.
    public override T Read(ref Utf8JsonReader reader, T existing)
    {
        var plan = Plan;
        if (reader.TokenType == JsonTokenType.Null) return plan.SelfContaining ? default! : plan.Create();
        if (existing is null) existing = plan.Create();
        ReadMembers(ref reader, ref existing, plan);
        return existing;
    }

    public void WriteBoxed(Utf8JsonWriter writer, object record) => Write(writer, (T)record);

    public object ReadNew(ref Utf8JsonReader reader)
    {
        var plan = Plan;
        var record = plan.Create();
        ReadMembers(ref reader, ref record, plan);
        return record!;
    }

    public void ReadOver(ref Utf8JsonReader reader, object target)
    {
        var plan = Plan;
        if (plan.ReadIntoBox != null)
        {
            plan.ReadIntoBox(ref reader, target, plan);
            return;
        }
        var record = (T)target;
        ReadMembers(ref reader, ref record, plan);
    }

    internal static void ReadMembers(ref Utf8JsonReader reader, ref T target, RecordPlan<T> plan)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw JsonReadException.Expected("an object", ref reader);
        var members = plan.Members;
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var index = Find(ref reader, members, next);
            reader.Read();
            if (index < 0)
            {
                reader.Skip();
                continue;
            }
            members[index].Read(ref reader, ref target);
            next = index + 1;
        }
        plan.After?.Invoke(ref target);
    }

    // Text we wrote has its members in order, so the next one is tried first.
    private static int Find(ref Utf8JsonReader reader, RecordMember<T>[] members, int next)
    {
        if (next < members.Length && reader.ValueTextEquals(members[next].Utf8Name)) return next;
        for (var i = 0; i < members.Length; i++)
            if (i != next && reader.ValueTextEquals(members[i].Utf8Name)) return i;
        return -1;
    }

    private RecordPlan<T> Build()
    {
        lock (_lock)
        {
            if (_plan == null) Volatile.Write(ref _plan, RecordPlan<T>.Build());
            return _plan!;
        }
    }
}
