namespace Backend.Rewards;

/// A player's instant-lottery counters. An earlier version listed its last paid enrolments here
/// too; they are taken over by RequestAnswers at the next enrolment.
internal sealed class InstantLotteriesRecord
{
    public List<InstantLotteryRecord> lotteries = [];
    public List<AnsweredRequest>? paid;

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

    public InstantLotteryState State() => new()
    {
        attemptsMade = attemptsMade,
        unlockTimestamp = unlockTimestamp,
        id = id,
        conditionCounter = conditionCounter,
    };
}
