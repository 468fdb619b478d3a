namespace Backend.Rewards;

internal sealed class InstantLotteryState
{
    public int attemptsMade;
    public long unlockTimestamp;
    public string id = "";
    public int conditionCounter;
}

internal sealed class InstantLotteryData
{
    public List<InstantLotteryState> instantLotteries = [];
}

/// The enrolment's argument; older clients send the lottery id alone, as a text value.
internal sealed class EnrollInstantLotteryRequest
{
    public string? id;
    public string? requestId;
}

internal sealed class EnrollInstantLotteryResponse : Response
{
    public int reward;

    /// The answer repeats an enrolment already paid under the same request id.
    public bool replay;
    public InstantLotteryState? state;
    public List<InstantLotteryState> affectedLotteries = [];
    public Wallet? wallet;
}

/// Older clients send the bet alone.
internal sealed class SlotMachineRequest
{
    public int bet;
    public string? requestId;
}

internal sealed class SlotMachineResponse : Response
{
    public int reward;
    public float multiplier;
    public Wallet? wallet;

    /// The answer repeats the roll made already under the same request id.
    public bool replay;
}
