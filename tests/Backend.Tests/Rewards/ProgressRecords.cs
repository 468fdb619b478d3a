using System.Text.Json.Nodes;

namespace Backend.Tests.Rewards;

/// Progress records and claim bodies as a device sends them.
internal static class ProgressRecords
{
    public static JsonObject Quest(string id, int progress, int completed = 0) => new()
    {
        ["unlockTimestamp"] = 0, ["id"] = id, ["rewardClaimed"] = false, ["progress"] = progress, ["completedTimesAmount"] = completed,
    };

    public static JsonObject Achievement(string id, int current, params (bool Claimed, int Progress)[] steps) => new()
    {
        ["steps"] = new JsonArray(steps.Select(s => (JsonNode)new JsonObject { ["rewardClaimed"] = s.Claimed, ["progress"] = s.Progress }).ToArray()),
        ["currentStep"] = current,
        ["id"] = id,
    };

    /// A claim's body: the record with the device's version and bundle.
    public static JsonObject ClaimBody(JsonNode data) => new() { ["data"] = data, ["version"] = 3, ["bundle"] = "com.ulvenca.run" };

    /// An upload's body: the records with the device's version and bundle.
    public static JsonObject UploadClaimBody(JsonNode[] achievements, JsonNode[] quests) => new()
    {
        ["achievements"] = new JsonArray(achievements.Select(a => a.DeepClone()).ToArray()),
        ["quests"] = new JsonArray(quests.Select(q => q.DeepClone()).ToArray()),
        ["totalProgress"] = 0, ["md5"] = "", ["bundle"] = "com.ulvenca.run", ["version"] = 3,
    };
}
