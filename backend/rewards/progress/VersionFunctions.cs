using System.Text.Json.Nodes;
using Backend.Local;
using Wire;

namespace Backend.Rewards;

internal static class VersionFunctions
{
    /// {bundleId} -> the live version of that bundle from "game_meta"; 404 for another bundle or
    /// when none is set (the client then counts its build as live).
    public static JsonNode GetVersion(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        var bundle = FunctionArgument.Read<GetVersionRequest>(argument)?.bundleId;
        if (string.IsNullOrEmpty(bundle)) return Node(RewardsCode.InvalidRequest, "");
        var meta = TitleConfig.Read<GameMeta>(context, TitleConfig.GameMetaKey);
        return meta.bundleId == bundle && !string.IsNullOrEmpty(meta.liveVersion)
            ? Node(RewardsCode.Ok, meta.liveVersion)
            : Node(RewardsCode.NotFound, "");
    }

    private static JsonNode Node(int code, string version) =>
        BackendJson.ToNode(new GetVersionResponse { code = code, version = version }, ServerJson.Options)!;
}
