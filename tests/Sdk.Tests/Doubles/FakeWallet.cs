/*
 * Keeps the backend's balance apart from the published one, so a test can let the two differ until
 * Refresh copies the first to the second.
 */
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

/// A wallet whose backend balance a test sets; Refresh publishes it, ForceRefresh takes the caller's.
public sealed class FakeWallet : Module, IWalletManager
{
    private readonly StatefulEvent<int> _credits = new(0);

    public int ServerBalance { get; set; }

    public int Refreshes { get; private set; }

    public List<int> Forced { get; } = new();

    public IStatefulEvent<int> Credits => _credits;

    public string? Country { get; set; } = "US";

    public IPromise Refresh()
    {
        Refreshes++;
        _credits.SetValue(ServerBalance);
        return Promise.Resolved();
    }

    public void ForceRefresh(int amount)
    {
        Forced.Add(amount);
        _credits.SetValue(amount);
    }

    /// <summary>
    /// Assigns the backend balance and publishes the same number, so a later Refresh changes
    /// nothing.
    /// </summary>
    public void Set(int balance) => _credits.SetValue(ServerBalance = balance);
}
