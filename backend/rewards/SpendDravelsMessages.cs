namespace Backend.Rewards;

/// Older clients send the amount alone.
internal sealed class SpendDravelsRequest
{
    public int amount;
    public string? requestId;
}

internal sealed class SpendDravelsResponse
{
    public int code;
    public Wallet? wallet;

    /// The answer repeats the one given already under the same request id.
    public bool replay;
}
