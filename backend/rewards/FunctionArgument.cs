using System.Text.Json;
using System.Text.Json.Nodes;
using Wire;

namespace Backend.Rewards;

internal static class FunctionArgument
{
    /// A record sent as a JSON object or as text that holds one; null when it is neither or does
    /// not fit the record.
    public static T? Read<T>(JsonNode? argument) where T : class
    {
        try
        {
            // Text is read into the record at once: anything but an object in it does not fit one.
            if (argument is JsonValue value && value.TryGetValue(out string? text))
                return JsonSerializer.Deserialize<T>(text, ServerJson.Options);
            return argument is JsonObject ? BackendJson.FromNode<T>(argument, ServerJson.Options) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string? Text(JsonNode? argument) =>
        argument is JsonValue value && value.TryGetValue(out string? text) ? text : null;
}
