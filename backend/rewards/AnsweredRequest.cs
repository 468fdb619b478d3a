namespace Backend.Rewards;

/// What a paying call under a request id was answered: its code, and a refusal's error; what a
/// retry repeats of it (the stake it was asked, what it paid, the lottery it entered and the other
/// lotteries it moved). Ids that an earlier version listed in the player's records (paid ones only)
/// carry the id and no code.
internal sealed class AnsweredRequest
{
    public string? requestId;
    public int code = RewardsCode.Ok;
    public string? error;
    public int stake;
    public int reward;
    public float multiplier;
    public string? lottery;
    public List<string>? affected;
}
