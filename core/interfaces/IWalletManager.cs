using Ulvenca.SharedData;

namespace Ulvenca.Core;

/// The cloud wallet: the Dravels balance and the country as the backend knows them.
public interface IWalletManager : IModule
{
    IPromise Refresh();

    /// Takes a balance the caller already knows.
    void ForceRefresh(int amount);

    /// Takes the wallet of a paying answer, unless the balance held is a newer one.
    void ForceRefresh(Wallet wallet) => ForceRefresh(wallet.rubyCredits);

    IStatefulEvent<int> Credits { get; }

    string? Country { get; }
}
