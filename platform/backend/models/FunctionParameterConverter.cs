using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Platform.Backend.Models;

/// A cloud function's parameter, written by its own type at once, as the serializer writes an
/// object member, but without first looking for a polymorphic base of that type: that search
/// builds the metadata of every base class and interface (a JSON object's are many) by reflection,
/// the costliest part of a process's first call. Read as the serializer reads an object member.
internal sealed class FunctionParameterConverter : JsonConverter<object>
{
    public override object Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        JsonElement.ParseValue(ref reader);

    public override void Write(Utf8JsonWriter writer, object value, JsonSerializerOptions options)
    {
        switch (value)
        {
            case JsonNode node:
                node.WriteTo(writer, options);
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            default:
                JsonSerializer.Serialize(writer, value, value.GetType(), options);
                break;
        }
    }
}
