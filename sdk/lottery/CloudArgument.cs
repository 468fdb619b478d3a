using System.Text.Json.Nodes;
using Engine;

namespace VelmoranthSDK.Lottery;

internal static class CloudArgument
{
    /// The record as a JSON object, written by the engine's serializer.
    public static JsonNode Object(object record) => JsonNode.Parse(JsonRecords.ToJson(record))!;
}
