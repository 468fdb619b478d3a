namespace Ulvenca.Core;

/// The cloud login: the device's backend account, its profile and connection flag, and the cloud save.
public interface ICloudAuthentication : IModule
{
    /// Raised with the production package identifier when this build must be replaced.
    event Action<string> OnAppRedirectionReceived;

    /// Raised when a login produced a new profile.
    event Action OnLogin;

    event Action OnLoginAttempt;

    /// Raised when the login that OnLoginAttempt announced has its outcome, whoever started it.
    event Action OnLoginAttemptEnded { add { } remove { } }

    event Action OnLogout;

    event Action OnUserOpenedWebInterface;

    /// Raised after the display name changed.
    event Action<ICloudProfile> OnProfileChanged;

    /// True while a profile exists, also one restored from the device.
    bool LoggedIn { get; }

    IStatefulEvent<bool> Connected { get; }

    /// Rejects with "Not connected" while offline, and with "NameNotAvailable" when another player holds the name.
    IPromise<SetDisplayNameResult> SetDisplayName(string name);

    ICloudProfile? Profile { get; }

    /// Logs in only when not logged in and connected already.
    IPromise<CloudActionResult> Login();

    IPromise<CloudActionResult> LoginWithDeviceId();

    IPromise UploadData(string key, string data);

    IPromise<string> GetData(string key);

    IPromise<T> DownloadSaveData<T>();

    /// Rejects when the type does not implement ICloudSave.
    IPromise<ICloudSave> DownloadSaveData(Type type);

    IPromise UploadSaveData<T>(T data);

    /// The local save, or the cloud copy when the local one had to be made fresh; never rejects.
    IPromise<T> GetSaveData<T>(Func<T> defaultSaveData);

    /// Runs the callback once logged in and connected; otherwise rejects the promise with the login result's name.
    void CheckLogin<T>(Action callback, Promise<T> promiseToReject);

    void Logout();

    /// Adopts a login payload of the backend client obtained by another module; anything else rejects the promise.
    void ProcessExternalLogin(object? payload, Promise<CloudActionResult> promise);

    void NotifyAboutDisconnect();

    /// A new session for a call that found none: like Login, but never before the player's consent
    /// or after Logout, and at once with the last failure while logins back off from a backend
    /// that does not answer.
    IPromise<CloudActionResult> RestoreSession() => Login();

    /// Raised after a login that landed on another account than the device's records belong to;
    /// each handler starts what brings the device in step with that account (the wallet read
    /// again, the progress records synchronised) and answers its promise.
    event Func<IPromise> OnAccountChanged { add { } remove { } }

    /// Settles once every handler of the last change of account has settled; the player's own
    /// calls wait for it.
    IPromise AccountReady => Promise.Resolved();

    void OpenWebInterface();
}
