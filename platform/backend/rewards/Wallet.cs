using Platform.Backend.Local;

namespace Platform.Backend.Rewards;

[Serializable]
internal sealed class Wallet
{
    public int rubyCredits;
    public string country = "";

    public static Wallet Of(StorageTransaction tx, CloudFunctionContext context) => new()
    {
        rubyCredits = tx.GetBalance(context.PlayerId, ServiceFunctions.CreditsCurrency),
        country = context.Country,
    };

    public static Wallet Of(int balance, CloudFunctionContext context) => new() { rubyCredits = balance, country = context.Country };
}
