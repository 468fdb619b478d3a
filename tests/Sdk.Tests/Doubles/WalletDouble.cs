/*
 * Counts refreshes without touching the balance, which starts at 0 and changes only through
 * ForceRefresh, so a test can tell the two apart.
 */
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

internal sealed class WalletDouble : StubModule, IWalletManager
{
    private readonly StatefulEvent<int> _credits = new(0);

    public int Refreshes { get; private set; }

    public IStatefulEvent<int> Credits => _credits;

    public string? Country => null;

    public IPromise Refresh()
    {
        Refreshes++;
        return Promise.Resolved();
    }

    public void ForceRefresh(int amount) => _credits.SetValue(amount);
}
