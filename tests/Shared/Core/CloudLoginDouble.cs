using Ulvenca.Core;

namespace TestSupport;

/// A cloud login whose state and answers the test gives. Every call is noted; a login takes the
/// next of LoginResults at once, and else waits in LastLogin for the test to answer it, unless
/// the double answers logins itself. A rename and a save download wait likewise.
internal sealed class CloudLoginDouble : StubModule, ICloudAuthentication
{
    private readonly StatefulEvent<bool> _connected = new(false);
    private readonly bool _answersLogins;

    /// As a module registry makes it: logged in, connected, and a login left to itself succeeds.
    public CloudLoginDouble()
        : this(loggedIn: true, connected: true) => _answersLogins = true;

    /// Logged in with a profile of that name, or not.
    public CloudLoginDouble(bool loggedIn, bool connected, string name = "Old")
    {
        LoggedIn = loggedIn;
        _connected.SetValue(connected);
        if (loggedIn) User = new CloudProfileDouble { DisplayName = name };
    }

    public List<string> Calls { get; } = new();

    public Queue<CloudActionResult> LoginResults { get; } = new();

    public Promise<CloudActionResult> LastLogin { get; private set; } = Promise<CloudActionResult>.Create();

    public Promise<SetDisplayNameResult> LastRename { get; private set; } = Promise<SetDisplayNameResult>.Create();

    public Promise<ICloudSave> LastDownload { get; private set; } = Promise<ICloudSave>.Create();

    public CloudProfileDouble? User { get; set; }

    public event Action OnLoginAttempt = () => { };

    public event Action<string> OnAppRedirectionReceived = _ => { };

    public bool LoggedIn { get; set; }

    public IStatefulEvent<bool> Connected => _connected;

    public ICloudProfile? Profile => User;

    public void SetConnected(bool connected) => _connected.SetValue(connected);

    /// The backend asks for this build to be replaced by the one of the package.
    public void Redirect(string bundleId) => OnAppRedirectionReceived(bundleId);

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

    public void NotifyAboutDisconnect() => _connected.SetValue(false);

    public void OpenWebInterface() => Calls.Add("OpenWebInterface");

    private Promise<CloudActionResult> NewLogin(string call)
    {
        Calls.Add(call);
        OnLoginAttempt();
        LastLogin = Promise<CloudActionResult>.Create();
        if (LoginResults.TryDequeue(out var result)) LastLogin.Resolve(result);
        else if (_answersLogins) LastLogin.Resolve(CloudActionResult.Success);
        return LastLogin;
    }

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
}
