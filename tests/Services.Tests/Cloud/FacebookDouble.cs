using Ulvenca.Core;

namespace Services.Tests.Cloud;

/// The social-network sign-in: a current profile, and what the next sign-in answers.
internal sealed class FacebookDouble : Module, IFacebookProfile
{
    public event Action<FacebookProfile> OnLogin = _ => { };

    public FacebookProfile? Profile { get; set; }

    /// A successful answer's profile becomes the current one.
    public FacebookAuthResult NextResult { get; set; } = new() { Error = "no answer" };

    /// When set, the next sign-in rejects with it.
    public Exception? NextError { get; set; }

    public int LoginCalls { get; private set; }

    public int LogoutCalls { get; private set; }

    public IPromise<FacebookAuthResult> Login()
    {
        LoginCalls++;
        if (NextError != null) return Promise<FacebookAuthResult>.Rejected(NextError);
        if (NextResult.Success && NextResult.Profile != null)
        {
            Profile = NextResult.Profile;
            OnLogin(Profile);
        }
        return Promise<FacebookAuthResult>.Resolved(NextResult);
    }

    public void Logout()
    {
        LogoutCalls++;
        Profile = null;
    }

    public static FacebookProfile SignedIn(string accessToken, string id) =>
        new() { AccessToken = accessToken, Id = id, Name = Promise<string>.Resolved("Ann Lee") };
}
