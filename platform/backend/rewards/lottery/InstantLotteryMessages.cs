namespace Platform.Backend.Rewards;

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

internal sealed class EnrollInstantLotteryResponse : Response
{
    public int reward;
    public InstantLotteryState? state;
    public List<InstantLotteryState> affectedLotteries = [];
    public Wallet? wallet;
}

internal sealed class SlotMachineRequest
{
    public int bet;
}

internal sealed class SlotMachineResponse : Response
{
    public int reward;
    public float multiplier;
    public Wallet? wallet;
}
