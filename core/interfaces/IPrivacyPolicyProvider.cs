namespace Ulvenca.Core;

public interface IPrivacyPolicyProvider : IModule
{
    bool IsInCompliance { get; }

    /// False when the player refuses; never rejects.
    IPromise<bool> Comply();
}
