using Engine;
using Ui.Tests.Widgets;
using Ulvenca.Core;

namespace Ui.Tests.Screens;

internal sealed class FakeProfile : ICloudProfile
{
    public string? Id => "player-1";
    public string? DisplayName { get; set; }
    public FacebookProfile? FacebookProfile => null;
    public IPromise<Texture2D> Avatar => throw new NotSupportedException();
    public void UnlinkFacebookProfile() => throw new NotSupportedException();
    public bool LinkedToFacebook() => throw new NotSupportedException();
    public void LinkFacebookProfile(FacebookProfile profile) => throw new NotSupportedException();
}

/// A cloud login whose answers the test gives: every call is noted and its promise kept.
internal sealed class FakeCloud : StubModule, ICloudAuthentication
{
    public FakeCloud(bool loggedIn, bool connected, string name = "Old")
    {
        LoggedIn = loggedIn;
        ConnectedValue.SetValue(connected);
        if (loggedIn) User = new FakeProfile { DisplayName = name };
    }

    public List<string> Calls { get; } = new();

    public Promise<CloudActionResult> LastLogin { get; private set; } = Promise<CloudActionResult>.Create();

    public Promise<SetDisplayNameResult> LastRename { get; private set; } = Promise<SetDisplayNameResult>.Create();

    public Promise<ICloudSave> LastDownload { get; private set; } = Promise<ICloudSave>.Create();

    public StatefulEvent<bool> ConnectedValue { get; } = new(false);

    public FakeProfile? User { get; set; }

    public event Action OnLoginAttempt = () => { };

    public bool LoggedIn { get; set; }

    public IStatefulEvent<bool> Connected => ConnectedValue;

    public ICloudProfile? Profile => User;

    public IPromise<CloudActionResult> Login() => NewLogin("Login");

    public IPromise<CloudActionResult> LoginWithDeviceId() => NewLogin("LoginWithDeviceId");

    public IPromise<SetDisplayNameResult> SetDisplayName(string name)
    {
        Calls.Add("SetDisplayName " + name);
        return LastRename = Promise<SetDisplayNameResult>.Create();
    }

    public IPromise<ICloudSave> DownloadSaveData(Type type)
    {
        Calls.Add("DownloadSaveData " + type.Name);
        return LastDownload = Promise<ICloudSave>.Create();
    }

    public void Logout()
    {
        Calls.Add("Logout");
        LoggedIn = false;
        User = null;
    }

    public void OpenWebInterface() => Calls.Add("OpenWebInterface");

    private Promise<CloudActionResult> NewLogin(string call)
    {
        Calls.Add(call);
        OnLoginAttempt();
        return LastLogin = Promise<CloudActionResult>.Create();
    }

    public event Action<string> OnAppRedirectionReceived = _ => { };
    public event Action OnLogin = () => { };
    public event Action OnLogout = () => { };
    public event Action OnUserOpenedWebInterface = () => { };
    public event Action<ICloudProfile> OnProfileChanged = _ => { };
    public IPromise UploadData(string key, string data) => throw new NotSupportedException();
    public IPromise<string> GetData(string key) => throw new NotSupportedException();
    public IPromise<T> DownloadSaveData<T>() => throw new NotSupportedException();
    public IPromise UploadSaveData<T>(T data) => throw new NotSupportedException();
    public IPromise<T> GetSaveData<T>(Func<T> defaultSaveData) => throw new NotSupportedException();
    public void CheckLogin<T>(Action callback, Promise<T> promiseToReject) => throw new NotSupportedException();
    public void ProcessExternalLogin(object? payload, Promise<CloudActionResult> promise) => throw new NotSupportedException();
    public void NotifyAboutDisconnect() => throw new NotSupportedException();
}

/// Account linking whose answers the test gives.
internal sealed class FakeSocial : StubModule, IFacebookCloudAuthentication
{
    public FakeSocial(bool linked, string name = "Ann") => Linked = linked ? Named(name) : null;

    public FacebookProfile? Linked { get; set; }

    public List<string> Calls { get; } = new();

    public Promise<FacebookProfile> LastLink { get; private set; } = Promise<FacebookProfile>.Create();

    public Promise LastUnlink { get; private set; } = Promise.Create();

    public Promise<CloudActionResult> LastLogin { get; private set; } = Promise<CloudActionResult>.Create();

    public event Action OnLogin = () => { };

    public FacebookProfile? Profile => Linked;

    public bool IsLinked() => Linked != null;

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
        Profile = profile;
        OnLogin(profile);
    }
}

internal sealed class FakeSave(long timestamp, params (string, string)[] values) : ICloudSave
{
    public IEnumerable<(string, string)> GetValuesDescription() => values;

    public long SaveTimestamp => timestamp;
}
