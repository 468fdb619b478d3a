using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Wire.Models;

namespace Bench.Reliability;

/// Every call with bodies that do not fit it (broken JSON, wrong roots, a wrong kind of value for
/// each member the call takes, null list members, deep nesting, bad UTF-8), with and without a
/// session; then every cloud function with arguments that do not fit. None may answer 5xx.
internal static class MalformedBodies
{
    private static readonly (string Call, Type Request)[] Calls =
    [
        ("LoginWithCustomID", typeof(LoginWithCustomIDRequest)), ("LoginWithFacebook", typeof(LoginWithFacebookRequest)),
        ("LinkFacebookAccount", typeof(LinkFacebookAccountRequest)), ("UnlinkFacebookAccount", typeof(UnlinkFacebookAccountRequest)),
        ("LinkAndroidDeviceID", typeof(LinkAndroidDeviceIDRequest)), ("LinkIOSDeviceID", typeof(LinkIOSDeviceIDRequest)),
        ("UpdateUserTitleDisplayName", typeof(UpdateUserTitleDisplayNameRequest)), ("GetTitleData", typeof(GetTitleDataRequest)),
        ("GetUserData", typeof(GetUserDataRequest)), ("UpdateUserData", typeof(UpdateUserDataRequest)),
        ("ExecuteCloudScript", typeof(ExecuteCloudScriptRequest)), ("UpdatePlayerStatistics", typeof(UpdatePlayerStatisticsRequest)),
        ("GetLeaderboard", typeof(GetLeaderboardRequest)), ("GetFriendLeaderboard", typeof(GetFriendLeaderboardRequest)),
        ("GetLeaderboardAroundPlayer", typeof(GetLeaderboardAroundPlayerRequest)),
    ];

    private static readonly string[] Functions =
    [
        "GetWallet", "SpendDravels", "GetDailyLotteryData", "RegisterDailyLottery", "ClaimDailyLotteryReward", "GetInstantLotteries",
        "EnrollInstantLottery", "RollSlotMachine", "GetVersion", "GetProgressSummary", "GetProgress", "UploadProgress",
        "ClaimQuestReward", "ClaimAchievementReward", "ReportInterstitialAd", "ReportRewardedAd", "ReportInstallReferrer",
    ];

    private static readonly string[] Arguments =
    [
        "null", "[null]", "[]", "{}", "\"{\"", "\"x\"", "5", "-1", "1e400", "true", "{\"amount\":null}", "{\"amount\":-5}", "{\"amount\":0}",
        "{\"amount\":2147483647}", "{\"amount\":-2147483648}", "{\"amount\":\"7\"}", "{\"amount\":1.5}", "{\"quests\":[null],\"achievements\":[null]}",
        "{\"quests\":{},\"achievements\":5}", "{\"data\":null}", "{\"data\":{}}", "{\"data\":{\"id\":null}}", "{\"data\":{\"id\":\"x\",\"steps\":[null]}}",
        "{\"data\":{\"id\":\"' OR 1=1 --\"}}", "{\"numbers\":[null]}", "{\"numbers\":[-1,99999,0,0]}", "{\"numbers\":\"1,2\"}", "{\"tickets\":[null]}",
        "{\"id\":null}", "{\"id\":\"../../etc/passwd\"}", "{\"bet\":null}", "{\"bet\":-1}", "{\"bet\":2147483647}", "{\"lotteryId\":null}",
        "{\"bundleId\":null}", "{\"bundleId\":5}", "{\"referrer\":null}", "{\"referrer\":{}}", "{\"quests\":[{\"id\":null}]}",
        "{\"achievements\":[{\"id\":\"a\",\"steps\":null}]}", "{\"version\":\"x\",\"bundle\":[]}",
    ];

    public static async Task<(Tally Calls, Tally Functions, int ScriptExceptions)> Run(Uri server)
    {
        using var wire = new Wire(server);
        if (!await wire.Login("malformed-bodies")) throw new InvalidOperationException("no login");
        var calls = new Tally("malformed bodies");
        foreach (var (call, request) in Calls)
        {
            foreach (var body in Bodies(request))
            {
                foreach (var withTicket in new[] { true, false })
                {
                    var (status, _) = await wire.Post(call, body, withTicket: withTicket);
                    calls.Count(status);
                    if (status is 0 or >= 500 or < 400) Console.WriteLine($"  not refused: {status} {call} {Encoding.UTF8.GetString(body[..Math.Min(body.Length, 120)])}");
                }
            }
        }

        var functions = new Tally("cloud functions with arguments that do not fit");
        var exceptions = 0;
        foreach (var function in Functions)
        {
            foreach (var argument in Arguments)
            {
                var (status, envelope) = await wire.Post("ExecuteCloudScript", $"{{\"FunctionName\":\"{function}\",\"FunctionParameter\":{argument}}}");
                functions.Count(status);
                if ((string?)envelope?["data"]?["Error"]?["Error"] == "JavascriptException")
                {
                    exceptions++;
                    Console.WriteLine($"  script exception: {function} {argument}");
                }
            }
        }
        return (calls, functions, exceptions);
    }

    private static IEnumerable<byte[]> Bodies(Type request)
    {
        foreach (var text in new[] { "{", "{\"a\":", "{\"CustomId\":\"a", "[]", "5", "\"s\"", "true", "{} {}", "{\"x\":1,}" })
            yield return Encoding.UTF8.GetBytes(text);
        yield return [0x00, 0x01, 0xFF, 0xFE, 0x7B];
        yield return [.. "{\"CustomId\":\""u8, 0xC3, 0x28, .. "\"}"u8];
        yield return Encoding.UTF8.GetBytes("{\"Keys\":" + new string('[', 5000) + new string(']', 5000) + "}");
        foreach (var field in request.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            foreach (var value in WrongValues(field.FieldType))
                yield return Encoding.UTF8.GetBytes(new JsonObject { [field.Name] = value }.ToJsonString());
        }
    }

    /// Values of a JSON kind the member cannot take; for lists also a list holding null.
    private static IEnumerable<JsonNode?> WrongValues(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(object)) yield break;
        if (type == typeof(string))
        {
            yield return JsonValue.Create(5);
            yield return new JsonArray();
        }
        else if (type == typeof(bool))
        {
            yield return JsonValue.Create("yes");
        }
        else if (type.IsPrimitive)
        {
            yield return JsonValue.Create("x");
            yield return JsonValue.Create(1e40);
            yield return JsonValue.Create(1.5);
        }
        else if (type.IsEnum)
        {
            yield return JsonValue.Create("Bogus");
            yield return JsonValue.Create(-1);
            yield return new JsonObject();
        }
        else if (typeof(IDictionary).IsAssignableFrom(type))
        {
            yield return new JsonArray(1);
            yield return new JsonObject { ["k"] = 5 };
        }
        else if (typeof(IList).IsAssignableFrom(type))
        {
            yield return new JsonObject();
            yield return new JsonArray((JsonNode?)null);
        }
        else
        {
            yield return JsonValue.Create(5);
            yield return new JsonArray();
        }
    }
}
