using System.Text.Json;

namespace Engine;

/// What records refer to but never hold cannot be restored from text: written as null, and a read
/// leaves the reference.
internal sealed class ReferenceConverter<T> : JsonValueConverter<T> where T : class, IRecordReference
{
    public override bool KeepsValueOnRead => true;

    public override void Write(Utf8JsonWriter writer, T value) => writer.WriteNullValue();

    public override T Read(ref Utf8JsonReader reader, T existing)
    {
        reader.Skip();
        return existing;
    }
}
