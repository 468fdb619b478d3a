namespace Ulvenca.Core;

/// Ties the backend account to a social-network account.
public interface IFacebookCloudAuthentication : IModule
{
    /// The social profile held by the cloud profile; null without a cloud profile.
    FacebookProfile? Profile { get; }

    IPromise<FacebookProfile> LinkAccount();

    IPromise UnlinkAccount();

    IPromise<CloudActionResult> Login();

    bool IsLinked();

    /// Raised after a social login reached the backend.
    event Action OnLogin;
}
