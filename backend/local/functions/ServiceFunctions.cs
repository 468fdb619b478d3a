using System.Text.Json.Nodes;

namespace Backend.Local;

/// The framework's own cloud functions: the wallet read and the three reports.
public sealed class ServiceFunctions : ICloudFunctionSet
{
    /// The currency that holds the Dravels balance ("rubyCredits").
    public const string CreditsCurrency = "RC";

    public void Register(CloudFunctionRegistry registry)
    {
        registry.Register("GetWallet", GetWallet);
        registry.Register("ReportInterstitialAd", Report);
        registry.Register("ReportRewardedAd", Report);
        registry.Register("ReportInstallReferrer", ReportInstallReferrer);
    }

    /// The version lets a device tell this read from an older answer that arrives after it.
    private static JsonNode GetWallet(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        var balance = context.GetStoredBalance(CreditsCurrency);
        return new JsonObject
        {
            ["rubyCredits"] = balance.Amount,
            ["country"] = context.Country,
            ["version"] = balance.Version,
        };
    }

    // The ad reports are recorded under the caller's id whatever userId they carry; nobody reads an answer.
    private static JsonNode? Report(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        context.AppendEvent(context.FunctionName, argument);
        return null;
    }

    private static JsonNode ReportInstallReferrer(string playerId, JsonNode? argument, CloudFunctionContext context)
    {
        var referrer = argument is JsonObject o && o["referrer"] is JsonValue v && v.TryGetValue(out string? text) ? text : null;
        if (string.IsNullOrEmpty(referrer)) return new JsonObject { ["code"] = 400 };
        context.AppendEvent(context.FunctionName, new JsonObject { ["referrer"] = referrer });
        return new JsonObject { ["code"] = 200 };
    }
}
