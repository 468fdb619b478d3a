namespace Backend.Rewards;

/// The id a client makes once for one paying call and sends again only with that call's retries,
/// so that a call whose answer was lost can be asked again without being paid again.
internal static class RequestId
{
    public const int MaxLength = 64;

    public const string Problem = "A request id has 1 to 64 characters";

    /// Absent (an older client) or 1 to MaxLength characters.
    public static bool Fits(string? requestId) => requestId is null or { Length: > 0 and <= MaxLength };
}
