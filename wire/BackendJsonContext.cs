using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Wire.Models;

namespace Wire;

/// The wire's records with their serializers generated at build time, so the first call of a
/// process does not pay for reading every member by reflection. A type missing here still works
/// through the reflection resolver behind it in BackendJson.
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
// The calls: requests and answers.
[JsonSerializable(typeof(LoginWithCustomIDRequest))]
[JsonSerializable(typeof(LoginWithFacebookRequest))]
[JsonSerializable(typeof(LoginResult))]
[JsonSerializable(typeof(LinkFacebookAccountRequest))]
[JsonSerializable(typeof(LinkFacebookAccountResult))]
[JsonSerializable(typeof(UnlinkFacebookAccountRequest))]
[JsonSerializable(typeof(UnlinkFacebookAccountResult))]
[JsonSerializable(typeof(LinkAndroidDeviceIDRequest))]
[JsonSerializable(typeof(LinkAndroidDeviceIDResult))]
[JsonSerializable(typeof(LinkIOSDeviceIDRequest))]
[JsonSerializable(typeof(LinkIOSDeviceIDResult))]
[JsonSerializable(typeof(UpdateUserTitleDisplayNameRequest))]
[JsonSerializable(typeof(UpdateUserTitleDisplayNameResult))]
[JsonSerializable(typeof(GetTitleDataRequest))]
[JsonSerializable(typeof(GetTitleDataResult))]
[JsonSerializable(typeof(GetUserDataRequest))]
[JsonSerializable(typeof(GetUserDataResult))]
[JsonSerializable(typeof(UpdateUserDataRequest))]
[JsonSerializable(typeof(UpdateUserDataResult))]
[JsonSerializable(typeof(ExecuteCloudScriptRequest))]
[JsonSerializable(typeof(ExecuteCloudScriptResult))]
[JsonSerializable(typeof(UpdatePlayerStatisticsRequest))]
[JsonSerializable(typeof(UpdatePlayerStatisticsResult))]
[JsonSerializable(typeof(GetLeaderboardRequest))]
[JsonSerializable(typeof(GetLeaderboardResult))]
[JsonSerializable(typeof(GetFriendLeaderboardRequest))]
[JsonSerializable(typeof(GetLeaderboardAroundPlayerRequest))]
[JsonSerializable(typeof(GetLeaderboardAroundPlayerResult))]
// Texts and values the calls carry as they are.
[JsonSerializable(typeof(JsonNode))]
[JsonSerializable(typeof(JsonObject))]
[JsonSerializable(typeof(JsonElement))]
[JsonSerializable(typeof(string))]
internal sealed partial class BackendJsonContext : JsonSerializerContext;
