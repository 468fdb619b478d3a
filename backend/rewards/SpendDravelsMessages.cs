namespace Backend.Rewards;

internal sealed class SpendDravelsRequest
{
    public int amount;
}

internal sealed class SpendDravelsResponse
{
    public int code;
    public Wallet? wallet;
}
