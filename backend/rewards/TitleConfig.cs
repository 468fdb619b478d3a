using Backend.Local;
using Engine;

namespace Backend.Rewards;

/// Title data written as the client's remote configuration stores it: the engine's JSON text of
/// the record, read here with the same serializer so both sides see the same values.
internal static class TitleConfig
{
    public const string ProgressTrackerKey = "ProgressTrackerConfig";
    public const string LotteryKey = "LotteryConfig";
    public const string GameMetaKey = "game_meta";

    /// A missing key gives the record's defaults; unreadable text is the title's fault and throws.
    public static T Read<T>(StorageTransaction tx, string key) where T : class, new() => Parse<T>(key, tx.GetTitleData(key));

    public static T Read<T>(CloudFunctionContext context, string key) where T : class, new() => Parse<T>(key, context.GetTitleData(key));

    private static T Parse<T>(string key, string? text) where T : class, new()
    {
        try
        {
            return JsonRecords.FromJson<T>(text ?? "") ?? new T();
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException($"Title data \"{key}\" is not readable: {e.Message}", e);
        }
    }
}
