namespace Ulvenca.Core;

/// The social-network sign-in. No module of this application implements it.
public interface IFacebookProfile : IModule
{
    event Action<FacebookProfile> OnLogin;

    /// Null while nobody is signed in.
    FacebookProfile? Profile { get; }

    /// May reject.
    IPromise<FacebookAuthResult> Login();

    void Logout();
}
