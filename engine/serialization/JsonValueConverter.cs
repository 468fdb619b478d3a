using System.Reflection;
using System.Text.Json;

namespace Engine;

/// Writes and reads one kind of value. Read starts on the value's first token and ends on its last;
/// existing is the value the member holds now, so records and structs can be read over it.
internal abstract class JsonValueConverter
{
    /// Engine objects and lists of them: written as null, left as they are when read.
    public virtual bool KeepsValueOnRead => false;

    /// The member of a record of type TOwner that holds a value of this converter's kind; made
    /// here, where the value's type is known, so a record's plan needs no reflected construction.
    public abstract RecordMember<TOwner> MemberOf<TOwner>(FieldInfo field);
}

internal abstract class JsonValueConverter<T> : JsonValueConverter
{
    public abstract void Write(Utf8JsonWriter writer, T value);

    public abstract T Read(ref Utf8JsonReader reader, T existing);

    public sealed override RecordMember<TOwner> MemberOf<TOwner>(FieldInfo field) => new RecordMember<TOwner, T>(field, this);
}
