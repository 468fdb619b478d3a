using Engine;
using Wire;
using Platform.Backend.Client;
using Wire.Models;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// The cloud login: logs the device in with its custom identifier, keeps the player's profile (also
/// on the device) and the connection flag, runs the forced-update check, reports ad views and the
/// install referrer, and carries the cloud save.
[Configurable(typeof(PlayfabConfig))]
[DependsOnModules(typeof(INetworkManager), typeof(IPrivacyPolicyProvider))]
public sealed partial class PlayfabAuthManager : Module, ICloudAuthentication
{
    public const string SaveDataKey = "save_data";

    private const string LogPrefix = "PLAYFAB: ";
    private const float TimeoutSeconds = 5f;

    private readonly StatefulEvent<bool> _connected = new(false);
    private PlayfabConfig? _config;
    private BackendClient? _client;
    private PlayfabProfile? _profile;
    private string? _loggedInCustomId;
    private IAdsManager? _ads;
    private ICloudScriptManager? _cloudScript;
    private Action? _onSessionLost;
    private Action? _onAnswered;
    private bool _consented;
    private bool _loggedOut;
    private bool _unloaded;

    public PlayfabAuthManager()
    {
    }

    public PlayfabAuthManager(ModuleConfigLink? configLink) : base(configLink)
    {
    }

    public event Action<string> OnAppRedirectionReceived = _ => { };

    public event Action OnLogin = () => { };

    public event Action OnLoginAttempt = () => { };

    public event Action OnLoginAttemptEnded = () => { };

    public event Action OnLogout = () => { };

    public event Action OnUserOpenedWebInterface = () => { };

    public event Action<ICloudProfile> OnProfileChanged = _ => { };

    public bool LoggedIn => _profile != null;

    public IStatefulEvent<bool> Connected => _connected;

    public ICloudProfile? Profile => _profile;

    private BackendClient Client => _client ??= BackendConnection.Client;

    public IPromise<CloudActionResult> Login()
    {
        if (_profile != null && _connected.Value && Client.IsClientLoggedIn()) return Promise<CloudActionResult>.Resolved(CloudActionResult.Success);
        return LoginWithDeviceId();
    }

    /// Joins the login under way, if any.
    public IPromise<CloudActionResult> LoginWithDeviceId()
    {
        // A module whose start-up found no title has nothing to log in to; its users fall back.
        if (_config == null || !_config.HasTitleId) return Promise<CloudActionResult>.Resolved(CloudActionResult.UnknownError);
        var promise = Promise<CloudActionResult>.Create();
        GetAdvertisingId().Done(id => LoginWithCustomId(id, true)
            .Done(result => promise.Resolve(result))
            .Catch(e => promise.Reject(e)));
        return promise;
    }

    /// No login before the player's consent or after Logout: the call stays without a session. While
    /// logins back off from a backend that does not answer, calls don't add attempts of their own.
    public IPromise<CloudActionResult> RestoreSession()
    {
        if (!_consented || _loggedOut) return Promise<CloudActionResult>.Resolved(CloudActionResult.UnknownError);
        if (IsBackingOff) return Promise<CloudActionResult>.Resolved(_lastFailure);
        return Login();
    }

    /// A rejected login (no payload) counts as a failed one: the promise is rejected with its error.
    public void CheckLogin<T>(Action callback, Promise<T> promiseToReject)
    {
        if (LoggedIn && _connected.Value)
        {
            callback();
            return;
        }
        Login()
            .Done(result =>
            {
                if (result == CloudActionResult.Success) callback();
                else promiseToReject.Reject(new Exception(result.ToString()));
            })
            .Catch(e => promiseToReject.Reject(e));
    }

    public IPromise<SetDisplayNameResult> SetDisplayName(string name)
    {
        if (!_connected.Value) return Promise<SetDisplayNameResult>.Rejected(new Exception("Not connected"));
        var promise = Promise<SetDisplayNameResult>.Create();
        Action<BackendError> onError = error =>
        {
            LogLine(string.Format("Error trying to set DisplayName: {0}", error.Error));
            // A name someone else holds has no result of its own: it rejects with the error's name.
            if (error.Error == BackendErrorCode.NameNotAvailable) promise.Reject(new Exception(error.ErrorName));
            else promise.Resolve(NameResultOf(error.Error));
        };
        try
        {
            Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name },
                MainThread.Deliver<UpdateUserTitleDisplayNameResult>(reply =>
                {
                    LogLine("DisplayName changed: " + SafeJson.Of(reply));
                    if (_profile != null)
                    {
                        _profile.SetDisplayName(reply.DisplayName);
                        OnProfileChanged(_profile);
                    }
                    promise.Resolve(SetDisplayNameResult.Success);
                }),
                MainThread.Deliver(onError));
        }
        catch (Exception e)
        {
            LogLine(string.Format("Error trying to set DisplayName: {0}", e.Message));
            promise.Resolve(SetDisplayNameResult.UnknownError);
        }
        return promise;
    }

    private static SetDisplayNameResult NameResultOf(BackendErrorCode code) =>
        code is BackendErrorCode.InvalidParams or BackendErrorCode.ProfaneDisplayName
            ? SetDisplayNameResult.InvalidName
            : SetDisplayNameResult.UnknownError;

    /// The deletion is saved at once, so the profile does not come back with the next start.
    public void Logout()
    {
        _loggedOut = true;
        StopRetrying();
        Client.ForgetAllCredentials();
        _profile = null;
        var store = App.Serializator;
        if (EngineObject.IsPresent(store))
        {
            store!.Delete<PlayfabProfile>();
            Preferences.Save();
        }
        OnLogout();
    }

    public void ProcessExternalLogin(object? payload, Promise<CloudActionResult> promise) =>
        ProcessProfile(payload as GetPlayerCombinedInfoResultPayload, promise);

    /// No answer from the backend: logins go on, backing off, until it answers again.
    public void NotifyAboutDisconnect()
    {
        _connected.SetValue(false);
        ScheduleRetry();
    }

    public void OpenWebInterface()
    {
        var host = _config == null ? "" : _config.host ?? "";
        if (string.IsNullOrEmpty(_loggedInCustomId)) AppHost.OpenUrl(host);
        else AppHost.OpenUrl(host + "/user?id=" + SecurityUtil.Encrypt(_loggedInCustomId) + "&titleId=" + _config!.TitleId);
        OnUserOpenedWebInterface();
    }

    protected override IPromise GetInitPromise()
    {
        var promise = Promise.Create();
        var store = App.Serializator;
        if (EngineObject.IsPresent(store) && store!.Exists<PlayfabProfile>()) _profile = store.Deserialize<PlayfabProfile>();
        _accountId = _profile?.Id;
        AppHost.DeviceIdentifierRecovery = StoredCustomId;
        _config = GetModuleConfig<PlayfabConfig>();
        if (_config == null || !_config.HasTitleId)
        {
            LogError("You need to specify Playfab Title Id in the PlayfabConfig");
            promise.Reject(new Exception("PlayfabAuthManager is not configured"));
            return promise;
        }
        Client.Settings.TitleId = _config.TitleId;
        _onSessionLost = MainThread.Deliver(OnSessionLost);
        Client.SessionLost += _onSessionLost;
        var onAnswered = MainThread.Deliver(OnBackendAnswered);
        // Every answer comes here; only one during a back-off is worth the trip to the main thread.
        _onAnswered = () =>
        {
            if (_retryWaiting) onAnswered();
        };
        Client.Answered += _onAnswered;

        var privacy = App.GetModule<IPrivacyPolicyProvider>();
        IPromise<bool> consent;
        if (EngineObject.IsPresent(privacy))
        {
            consent = privacy!.Comply();
        }
        else
        {
            consent = Promise<bool>.Resolved(true);
            if (_config.useAdvertisementdIdForAuth) Engine.Log.Error("Using advertisement id without IPrivacyPolicyProvider. Consider adding it!");
        }

        Core.App.WaitForState(AppState.ModulesInitialized, FindReportModules);

        consent.Done(accepted =>
        {
            if (!accepted)
            {
                AppHost.Quit();
                return;
            }
            _consented = true;
            LoginWithDeviceId().Always(_ => promise.Resolve());
        });
        return promise;
    }

    public override void Unload()
    {
        _unloaded = true;
        StopRetrying();
        if (_client != null && _onSessionLost != null) _client.SessionLost -= _onSessionLost;
        if (_client != null && _onAnswered != null) _client.Answered -= _onAnswered;
        _onSessionLost = null;
        _onAnswered = null;
        if (AppHost.DeviceIdentifierRecovery == StoredCustomId) AppHost.DeviceIdentifierRecovery = null;
        base.Unload();
    }

    /// A lost device identifier is the custom identifier the stored profile logged in with.
    private string? StoredCustomId() => _profile?.info?.AccountInfo?.CustomIdInfo?.CustomId;

    /// The backend refused the session: not connected until a login makes a new one (the next call
    /// through the cloud-function gateway asks for one). A login that already made one by now
    /// leaves the flag as it is.
    private void OnSessionLost()
    {
        if (Client.IsClientLoggedIn()) return;
        LogLine("The session is no longer valid; the next login starts a new one");
        _connected.SetValue(false);
    }

    /// "PLAYFAB: " and the message through the module log, on the main thread.
    private void LogLine(string message)
    {
        var timer = App.Timer;
        if (!EngineObject.IsPresent(timer))
        {
            Log(LogPrefix + message);
            return;
        }
        timer!.WaitForMainThread().Done(() => Log(LogPrefix + message));
    }
}
