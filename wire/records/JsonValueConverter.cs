using System.Reflection;
using System.Text.Json;

namespace Engine;

/// Writes and reads one kind of value. Read starts on the value's first token and ends on its last;
/// existing is the value the member holds now, so records and structs can be read over it.
internal abstract class JsonValueConverter
{
    /// Engine objects and lists of them: written as null, left as they are when read.
    public virtual bool KeepsValueOnRead => false;

    /// The member of a record of type TOwner that holds a value of this converter's kind, with
    /// compiled accessors; made here, where the value's type is known, with no reflected construction.
    public abstract RecordMember<TOwner> MemberOf<TOwner>(FieldInfo field);

    /// Write and Read on a boxed value, for members reached through reflection.
    public abstract void WriteValue(Utf8JsonWriter writer, object? value);

    public abstract object? ReadValue(ref Utf8JsonReader reader, object? existing);
}

internal abstract class JsonValueConverter<T> : JsonValueConverter
{
    public abstract void Write(Utf8JsonWriter writer, T value);

    public abstract T Read(ref Utf8JsonReader reader, T existing);

    public sealed override RecordMember<TOwner> MemberOf<TOwner>(FieldInfo field) => new RecordMember<TOwner, T>(field, this);

    public sealed override void WriteValue(Utf8JsonWriter writer, object? value) => Write(writer, (T)value!);

    public sealed override object? ReadValue(ref Utf8JsonReader reader, object? existing) => Read(ref reader, (T)existing!);
}
