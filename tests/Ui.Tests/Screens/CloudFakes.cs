/*
 * Stands in for account linking, the social network's sign-in and a cloud save, with no network
 * behind them. Each asynchronous call notes its name in Calls and leaves a new unanswered promise
 * in a Last property, which the test resolves or rejects when it wants to. State such as Linked or
 * Profile is set by the test, and events are raised by the Raise methods.
 */
using Ulvenca.Core;

namespace Ui.Tests.Screens;

/// Account linking whose answers the test gives.
internal sealed class FakeSocial : StubModule, IFacebookCloudAuthentication
{
    public FakeSocial(bool linked, string name = "Ann") => Linked = linked ? Named(name) : null;

    public FacebookProfile? Linked { get; set; }

    public List<string> Calls { get; } = new();

    /// <summary>
    /// Starts with a promise nobody waits on, so the property is never null before the first call.
    /// </summary>
    public Promise<FacebookProfile> LastLink { get; private set; } = Promise<FacebookProfile>.Create();

    public Promise LastUnlink { get; private set; } = Promise.Create();

    public Promise<CloudActionResult> LastLogin { get; private set; } = Promise<CloudActionResult>.Create();

    public event Action OnLogin = () => { };

    public FacebookProfile? Profile => Linked;

    public bool IsLinked() => Linked != null;

    /// <summary>
    /// Linking, and likewise unlinking, leaves Linked as it is, so IsLinked changes only when the
    /// test sets the property.
    /// </summary>
    public IPromise<FacebookProfile> LinkAccount()
    {
        Calls.Add("LinkAccount");
        return LastLink = Promise<FacebookProfile>.Create();
    }

    public IPromise UnlinkAccount()
    {
        Calls.Add("UnlinkAccount");
        return LastUnlink = Promise.Create();
    }

    public IPromise<CloudActionResult> Login()
    {
        Calls.Add("Login");
        return LastLogin = Promise<CloudActionResult>.Create();
    }

    public void RaiseLogin() => OnLogin();

    /// <summary>
    /// The name is a promise that is already resolved, so code waiting for it gets it without
    /// further help from the test. Named("Ann") has the id "fb-Ann".
    /// </summary>
    public static FacebookProfile Named(string name) => new() { Id = "fb-" + name, Name = Promise<string>.Resolved(name) };
}

/// The social network's own sign-in.
internal sealed class FakeFacebook : StubModule, IFacebookProfile
{
    public event Action<FacebookProfile> OnLogin = _ => { };

    public FacebookProfile? Profile { get; set; }

    public List<string> Calls { get; } = new();

    public Promise<FacebookAuthResult> LastLogin { get; private set; } = Promise<FacebookAuthResult>.Create();

    public IPromise<FacebookAuthResult> Login()
    {
        Calls.Add("Login");
        return LastLogin = Promise<FacebookAuthResult>.Create();
    }

    public void Logout()
    {
        Calls.Add("Logout");
        Profile = null;
    }

    public void RaiseLogin(FacebookProfile profile)
    {
        // Set before the event, so a handler that reads Profile already finds the new one.
        Profile = profile;
        OnLogin(profile);
    }
}

internal sealed class FakeSave(long timestamp, params (string, string)[] values) : ICloudSave
{
    public IEnumerable<(string, string)> GetValuesDescription() => values;

    public long SaveTimestamp => timestamp;
}
