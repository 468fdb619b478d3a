/*
 * Plays a cloud login with no account behind it. LoggedIn stays true while the connection flag,
 * true at first, moves through SetConnected and NotifyAboutDisconnect, so a test can have a
 * logged-in user who is offline. Both login methods draw on one queue of results and leave the
 * connection flag alone.
 */
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

/// A cloud login whose connection flag and login results a test sets.
public sealed class FakeAuth : Module, ICloudAuthentication
{
    private readonly StatefulEvent<bool> _connected = new(true);

    public Queue<CloudActionResult> LoginResults { get; } = new();

    public int WebInterfaceOpened { get; private set; }

    public event Action<string> OnAppRedirectionReceived { add { } remove { } }
    public event Action OnLogin { add { } remove { } }
    public event Action OnLoginAttempt { add { } remove { } }
    public event Action OnLogout { add { } remove { } }
    public event Action OnUserOpenedWebInterface { add { } remove { } }
    public event Action<ICloudProfile> OnProfileChanged { add { } remove { } }

    public bool LoggedIn => true;

    public IStatefulEvent<bool> Connected => _connected;

    public ICloudProfile? Profile => null;

    public void SetConnected(bool connected) => _connected.SetValue(connected);

    /// <summary>
    /// Results leave in the order queued, then Success takes over: with one other result queued,
    /// the first login gets that result and the second gets Success. An unsuccessful login arrives
    /// as a resolved value, not as a rejected promise.
    /// </summary>
    public IPromise<CloudActionResult> LoginWithDeviceId() =>
        Promise<CloudActionResult>.Resolved(LoginResults.Count > 0 ? LoginResults.Dequeue() : CloudActionResult.Success);

    public IPromise<CloudActionResult> Login() => LoginWithDeviceId();

    public void OpenWebInterface() => WebInterfaceOpened++;

    public void NotifyAboutDisconnect() => _connected.SetValue(false);

    /// <summary>
    /// From here on the calls throw at once rather than return a rejected promise, so a test that
    /// strays into them stops at the call.
    /// </summary>
    public IPromise<SetDisplayNameResult> SetDisplayName(string name) => throw new NotSupportedException();
    public IPromise UploadData(string key, string data) => throw new NotSupportedException();
    public IPromise<string> GetData(string key) => throw new NotSupportedException();
    public IPromise<T> DownloadSaveData<T>() => throw new NotSupportedException();
    public IPromise<ICloudSave> DownloadSaveData(Type type) => throw new NotSupportedException();
    public IPromise UploadSaveData<T>(T data) => throw new NotSupportedException();
    public IPromise<T> GetSaveData<T>(Func<T> defaultSaveData) => throw new NotSupportedException();
    public void CheckLogin<T>(Action callback, Promise<T> promiseToReject) => throw new NotSupportedException();
    public void Logout() => throw new NotSupportedException();
    public void ProcessExternalLogin(object? payload, Promise<CloudActionResult> promise) => throw new NotSupportedException();
}
