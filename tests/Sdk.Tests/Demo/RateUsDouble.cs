using Ulvenca.Core;

namespace Sdk.Tests.Demo;

/// Counts the rating requests; the player never rates.
public sealed class RateUsDouble : Module, IRateUsManager
{
    public int Asked { get; private set; }

    public IPromise<bool> TryToRateUs()
    {
        Asked++;
        return Promise<bool>.Resolved(false);
    }
}
