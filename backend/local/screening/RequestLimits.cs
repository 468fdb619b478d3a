namespace Backend.Local;

/// The bounds of what a client may send, after the service's own; a request beyond one is refused
/// with InvalidParams before anything of it is kept.
public static class RequestLimits
{
    public const int MaxRequestBodyBytes = 1024 * 1024;
    /// The body of a call without a ticket (a login): far more than any login needs.
    public const int MaxTicketlessBodyBytes = 4 * 1024;
    public const int MaxCustomIdLength = 100;
    public const int MaxUserDataKeysPerWrite = 10;
    public const int MaxUserDataKeyLength = 64;
    public const int MaxUserDataValueBytes = 300 * 1024;
    public const int MaxStatisticsPerCall = 100;
    public const int MaxStatisticNameLength = 100;
    /// Distinct statistics (and so boards) a title holds; past it no new one is taken.
    public const int MaxStatisticsPerTitle = 1000;
    public const int MaxFunctionNameLength = 100;
    public const int MaxEventBodyBytes = 10 * 1024;
}
