using System.Text.Json;

namespace Engine;

/// Engine objects cannot be restored from text: written as null, and a read leaves the reference.
internal sealed class EngineObjectConverter<T> : JsonValueConverter<T> where T : EngineObject
{
    public override bool KeepsValueOnRead => true;

    public override void Write(Utf8JsonWriter writer, T value) => writer.WriteNullValue();

    public override T Read(ref Utf8JsonReader reader, T existing)
    {
        reader.Skip();
        return existing;
    }
}
