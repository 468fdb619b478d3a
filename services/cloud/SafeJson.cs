using System.Text.Json.Nodes;
using Wire;

namespace Ulvenca.Playfab;

/// The JSON of a backend reply for a log line, without anything that lets someone sign in as the
/// player: session and entity tokens, and the identifiers that log the account in (custom id,
/// linked device ids).
internal static class SafeJson
{
    private static readonly string[] SecretMembers =
    [
        "SessionTicket", "EntityToken", "CustomIdInfo", "AndroidDeviceInfo", "IosDeviceInfo", "CustomId",
        "AndroidDeviceId", "IosDeviceId", "DeviceId", "AccessToken",
    ];

    public static string Of(object? reply)
    {
        var node = reply is JsonNode given ? given.DeepClone() : BackendJson.ToNode(reply);
        Strip(node);
        return node == null ? "null" : node.ToJsonString(BackendJson.Options);
    }

    /// A custom identifier in a log line: enough to tell two apart, not enough to log in with.
    public static string Mask(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        return id.Length <= 4 ? "****" : "****" + id[^4..];
    }

    private static void Strip(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var member in SecretMembers) obj.Remove(member);
                foreach (var (_, child) in obj) Strip(child);
                break;
            case JsonArray array:
                foreach (var child in array) Strip(child);
                break;
        }
    }
}
