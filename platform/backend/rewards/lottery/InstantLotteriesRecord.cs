namespace Platform.Backend.Rewards;

/// A player's instant-lottery counters, with the last paid enrolment of each lottery so that a
/// retry of it can be answered again.
internal sealed class InstantLotteriesRecord
{
    public List<InstantLotteryRecord> lotteries = [];

    public InstantLotteryRecord Get(string id)
    {
        var found = lotteries.Find(l => l.id == id);
        if (found != null) return found;
        found = new InstantLotteryRecord { id = id };
        lotteries.Add(found);
        return found;
    }
}

internal sealed class InstantLotteryRecord
{
    public string id = "";
    public int attemptsMade;
    public long unlockTimestamp;
    public int conditionCounter;
    public long lastEnrolledAtMs;
    public int lastReward;
    public List<string> lastAffected = [];

    public InstantLotteryState State() => new()
    {
        attemptsMade = attemptsMade,
        unlockTimestamp = unlockTimestamp,
        id = id,
        conditionCounter = conditionCounter,
    };
}
