using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Wire.Models;

/// The cloud-function request, written and read by hand in the form the serializer gives it under
/// the wire's rules (declared names, nulls left out, the revision by name). Every cloud call sends
/// one, and the serializer's first use of this record (the parameter's polymorphic base search,
/// the revision's enum and the nullable members) cost a process's first call more than the call.
/// The parameter is written by its own type and read as a JSON element, as for an object member;
/// a revision that is not exactly one of the names goes to the serializer's own enum reading.
internal sealed class ExecuteCloudScriptRequestConverter : JsonConverter<ExecuteCloudScriptRequest>
{
    private const string Record = nameof(ExecuteCloudScriptRequest);

    public override ExecuteCloudScriptRequest Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        WireTokens.Record<ExecuteCloudScriptRequest>(ref reader, Record, options, ReadMember);

    private static bool ReadMember(ref Utf8JsonReader reader, string name, ExecuteCloudScriptRequest request, JsonSerializerOptions options)
    {
        switch (name)
        {
            case nameof(request.FunctionName):
                request.FunctionName = WireTokens.Text(ref reader, Record);
                return true;
            case nameof(request.FunctionParameter):
                request.FunctionParameter = reader.TokenType == JsonTokenType.Null ? null : JsonElement.ParseValue(ref reader);
                return true;
            case nameof(request.GeneratePlayStreamEvent):
                request.GeneratePlayStreamEvent = WireTokens.OptionalFlag(ref reader, Record);
                return true;
            case nameof(request.RevisionSelection):
                request.RevisionSelection = ReadRevision(ref reader, options);
                return true;
            case nameof(request.SpecificRevision):
                request.SpecificRevision = WireTokens.OptionalNumber(ref reader, Record);
                return true;
            default:
                return false;
        }
    }

    public override void Write(Utf8JsonWriter writer, ExecuteCloudScriptRequest value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        if (value.FunctionName != null) writer.WriteString(nameof(value.FunctionName), value.FunctionName);
        if (value.FunctionParameter != null)
        {
            writer.WritePropertyName(nameof(value.FunctionParameter));
            WriteParameter(writer, value.FunctionParameter, options);
        }
        if (value.GeneratePlayStreamEvent is { } stream) writer.WriteBoolean(nameof(value.GeneratePlayStreamEvent), stream);
        if (value.RevisionSelection is { } revision)
        {
            writer.WritePropertyName(nameof(value.RevisionSelection));
            if (NameOf(revision) is { } known) writer.WriteStringValue(known);
            else JsonSerializer.Serialize(writer, revision, options);
        }
        if (value.SpecificRevision is { } specific) writer.WriteNumber(nameof(value.SpecificRevision), specific);
        writer.WriteEndObject();
    }

    private static void WriteParameter(Utf8JsonWriter writer, object parameter, JsonSerializerOptions options)
    {
        switch (parameter)
        {
            case JsonNode node:
                node.WriteTo(writer, options);
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            default:
                JsonSerializer.Serialize(writer, parameter, parameter.GetType(), options);
                break;
        }
    }

    private static CloudScriptRevisionOption? ReadRevision(ref Utf8JsonReader reader, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals(nameof(CloudScriptRevisionOption.Live))) return CloudScriptRevisionOption.Live;
            if (reader.ValueTextEquals(nameof(CloudScriptRevisionOption.Latest))) return CloudScriptRevisionOption.Latest;
            if (reader.ValueTextEquals(nameof(CloudScriptRevisionOption.Specific))) return CloudScriptRevisionOption.Specific;
        }
        return JsonSerializer.Deserialize<CloudScriptRevisionOption?>(ref reader, options);
    }

    private static string? NameOf(CloudScriptRevisionOption revision) => revision switch
    {
        CloudScriptRevisionOption.Live => nameof(CloudScriptRevisionOption.Live),
        CloudScriptRevisionOption.Latest => nameof(CloudScriptRevisionOption.Latest),
        CloudScriptRevisionOption.Specific => nameof(CloudScriptRevisionOption.Specific),
        _ => null,
    };
}
