using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Wire.Models;

namespace Wire;

/// The wire's JSON rules: public fields and properties under their declared names, nulls left out.
public static class BackendJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    // Each under the client's options unless given others made by CreateOptions (the server's).
    public static string ToJson(object? value, JsonSerializerOptions? options = null) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), options ?? Options);

    public static byte[] ToUtf8(object? value, JsonSerializerOptions? options = null) =>
        JsonSerializer.SerializeToUtf8Bytes(value, value?.GetType() ?? typeof(object), options ?? Options);

    public static T? FromJson<T>(string json, JsonSerializerOptions? options = null) => JsonSerializer.Deserialize<T>(json, options ?? Options);

    public static JsonNode? ToNode(object? value, JsonSerializerOptions? options = null) =>
        value as JsonNode ?? JsonSerializer.SerializeToNode(value, value?.GetType() ?? typeof(object), options ?? Options);

    public static T? FromNode<T>(JsonNode? node, JsonSerializerOptions? options = null) =>
        node == null ? default : node.Deserialize<T>(options ?? Options);

    /// The wire's rules with more generated serializers before the client's own (the server's records).
    public static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver? records = null)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            // The wire is never embedded in HTML; keep quotes in text values readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = records == null
                ? JsonTypeInfoResolver.Combine(BackendJsonContext.Default, new DefaultJsonTypeInfoResolver())
                : JsonTypeInfoResolver.Combine(records, BackendJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        };
        // The requests of every session's first calls, in their serializer form by hand (see each).
        options.Converters.Add(new LoginWithCustomIDRequestConverter());
        options.Converters.Add(new ExecuteCloudScriptRequestConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
