namespace Ulvenca.Core;

/// The cloud wallet: the Dravels balance and the country as the backend knows them.
public interface IWalletManager : IModule
{
    IPromise Refresh();

    /// Takes a balance the caller already knows.
    void ForceRefresh(int amount);

    IStatefulEvent<int> Credits { get; }

    string? Country { get; }
}
