using Backend.Local;

namespace Backend.Rewards;

/// The wallet of an answer; version rises with every change of the balance, so a device applies
/// only answers newer than the one it shows.
[Serializable]
internal sealed class Wallet
{
    public int rubyCredits;
    public string country = "";
    public long version;

    public static Wallet Of(StorageTransaction tx, CloudFunctionContext context) =>
        Of(tx.GetStoredBalance(context.PlayerId, ServiceFunctions.CreditsCurrency), context);

    public static Wallet Of(StoredBalance balance, CloudFunctionContext context) =>
        new() { rubyCredits = balance.Amount, country = context.Country, version = balance.Version };
}
