namespace Ulvenca.Core;

public interface IRateUsManager : IModule
{
    /// True once the player rates in the window this call opened; false at once when rated before.
    IPromise<bool> TryToRateUs();
}
