using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Backend.Rewards;

internal static class FunctionArgument
{
    /// A record sent as a JSON object or as text that holds one; null when it is neither or does
    /// not fit the record.
    public static T? Read<T>(JsonNode? argument) where T : class
    {
        var node = argument;
        if (node is JsonValue value && value.TryGetValue(out string? text))
        {
            try
            {
                node = JsonNode.Parse(text);
            }
            catch (JsonException)
            {
                return null;
            }
        }
        if (node is not JsonObject) return null;
        try
        {
            return BackendJson.FromNode<T>(node);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string? Text(JsonNode? argument) =>
        argument is JsonValue value && value.TryGetValue(out string? text) ? text : null;
}
