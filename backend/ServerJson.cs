using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Backend;

namespace Backend;

/// The wire's JSON rules on the server: the client's, with the serializers of the rewards records
/// generated at build time before them.
internal static class ServerJson
{
    public static JsonSerializerOptions Options { get; } = BackendJson.CreateOptions(ServerJsonContext.Default);

    public static string ToJson(object? value) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options);

    public static byte[] ToUtf8(object? value) =>
        JsonSerializer.SerializeToUtf8Bytes(value, value?.GetType() ?? typeof(object), Options);

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static JsonNode? ToNode(object? value) =>
        value as JsonNode ?? JsonSerializer.SerializeToNode(value, value?.GetType() ?? typeof(object), Options);

    public static T? FromNode<T>(JsonNode? node) => node == null ? default : node.Deserialize<T>(Options);
}
