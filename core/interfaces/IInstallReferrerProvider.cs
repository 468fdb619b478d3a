namespace Ulvenca.Core;

public interface IInstallReferrerProvider : IModule
{
    /// Rejects when the service reports an error or an empty referrer.
    IPromise<(string referrer, DateTime referrerClickTime, DateTime installTime)> GetReferrer();
}
