namespace Backend.Rewards;

/// A player's instant-lottery counters, with the last paid enrolments by request id so that a
/// retry of one is answered again instead of drawn again.
internal sealed class InstantLotteriesRecord
{
    /// Far more than one enrolment's retries need.
    public const int PaidEnrolmentsKept = 32;

    public List<InstantLotteryRecord> lotteries = [];
    public List<PaidEnrolment> paid = [];

    public InstantLotteryRecord Get(string id)
    {
        var found = lotteries.Find(l => l.id == id);
        if (found != null) return found;
        found = new InstantLotteryRecord { id = id };
        lotteries.Add(found);
        return found;
    }

    public PaidEnrolment? FindPaid(string requestId) => paid.Find(p => p.requestId == requestId);

    public void RememberPaid(PaidEnrolment enrolment)
    {
        paid.Add(enrolment);
        if (paid.Count > PaidEnrolmentsKept) paid.RemoveRange(0, paid.Count - PaidEnrolmentsKept);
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

/// One paid enrolment: what its answer said.
internal sealed class PaidEnrolment
{
    public string requestId = "";
    public string lottery = "";
    public int reward;
    public List<string> affected = [];
}
