using Engine;
using Wire;
using Platform.Backend.Client;
using Wire.Models;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

public sealed partial class PlayfabAuthManager
{
    /// The advertising identifier when it is used and comes within the time-out, else the device's.
    private IPromise<string> GetAdvertisingId()
    {
        if (!_config!.useAdvertisementdIdForAuth || AppHost.IsEditor) return Promise<string>.Resolved(GetDeviceId());
        var answer = Promise<string>.Create();
        AppHost.RequestAdvertisingIdentifier((id, _, error) =>
        {
            if (answer.CurrentState != PromiseState.Pending) return;
            if (!string.IsNullOrEmpty(id))
            {
                answer.Resolve(id);
                return;
            }
            LogLine("Cannot get Advertising Identifier: " + error);
            answer.Resolve(AppHost.DeviceUniqueIdentifier);
        });
        var fallback = Promise<string>.Create();
        var timer = App.Timer;
        if (EngineObject.IsPresent(timer)) timer!.WaitForUnscaled(TimeoutSeconds).Done(() => fallback.Resolve(AppHost.DeviceUniqueIdentifier));
        return Promise<string>.Race(answer, fallback);
    }

    private string GetDeviceId() =>
        AppHost.IsEditor && !string.IsNullOrEmpty(_config!.debugEditorDeviceId) ? _config.debugEditorDeviceId : AppHost.DeviceUniqueIdentifier;

    /// The caller gets Timeout after five seconds; a later answer still completes the login. A
    /// login under way is joined rather than sent again, so many calls that found no session make
    /// one new session between them.
    private IPromise<CloudActionResult> LoginWithCustomId(string id, bool createAccount)
    {
        var login = _login ?? SendLogin(id, createAccount);
        var timeout = Promise<CloudActionResult>.Create();
        var timer = App.Timer;
        if (EngineObject.IsPresent(timer))
        {
            timer!.WaitForUnscaled(TimeoutSeconds).Done(() =>
            {
                if (login.CurrentState == PromiseState.Pending) timeout.Resolve(CloudActionResult.Timeout);
            });
        }
        return Promise<CloudActionResult>.Race(timeout, login);
    }

    private Promise<CloudActionResult> SendLogin(string id, bool createAccount)
    {
        OnLoginAttempt();
        LogLine(string.Format("Trying to log into playfab with id '{0}'...Create account: {1}", SafeJson.Mask(id), createAccount));
        var login = Promise<CloudActionResult>.Create();
        _login = login;
        // This attempt stands for any that was due.
        CancelWait();
        var request = new LoginWithCustomIDRequest
        {
            CustomId = id,
            TitleId = _config!.TitleId,
            CreateAccount = createAccount,
            InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetPlayerProfile = true, GetUserAccountInfo = true },
        };
        try
        {
            Client.LoginWithCustomID(request,
                MainThread.Deliver<LoginResult>(result =>
                {
                    _loggedInCustomId = id;
                    StopRetrying();
                    try
                    {
                        ProcessProfile(result.InfoResultPayload, login);
                    }
                    finally
                    {
                        EndLogin(login);
                        OnLoginAttemptEnded();
                    }
                    if (LogsEnabled)
                        LogLine(string.Format("Logged in using custom device id: new account: {0}, '{1}'. json: {2}",
                            result.NewlyCreated, SafeJson.Mask(id), SafeJson.Of(result)));
                }),
                MainThread.Deliver<BackendError>(error =>
                {
                    EndLogin(login);
                    // A time-out while the client still holds a session says nothing about that session.
                    FailLogin(error.Error.ToString(), error.Error, login, keepFlag: error.TimedOut && Client.IsClientLoggedIn(),
                        backOff: !error.Answered);
                    OnLoginAttemptEnded();
                }));
        }
        catch (Exception e)
        {
            // The client refuses before sending, e.g. a title id that can't name a server.
            EndLogin(login);
            FailLogin(e.Message, BackendErrorCode.Unknown, login);
            OnLoginAttemptEnded();
        }
        return login;
    }

    private void EndLogin(Promise<CloudActionResult> login)
    {
        if (_login == login) _login = null;
    }

    /// Without an answer the next attempt is planned before the callers hear, so that a caller who
    /// logs in again at once finds the back-off under way.
    private void FailLogin(string reason, BackendErrorCode code, Promise<CloudActionResult> login, bool keepFlag = false,
        bool backOff = false)
    {
        LogLine(string.Format("Login using custom device id failed: {0}", reason));
        if (!keepFlag) _connected.SetValue(false);
        _lastFailure = GetLoginResultFromCode(code);
        if (backOff) ScheduleRetry();
        else StopRetrying();
        login.Resolve(_lastFailure, true);
    }

    private static CloudActionResult GetLoginResultFromCode(BackendErrorCode code) =>
        code is BackendErrorCode.AccountNotFound or BackendErrorCode.AccountDeleted ? CloudActionResult.AccountNotFound : CloudActionResult.UnknownError;

    private void ProcessProfile(GetPlayerCombinedInfoResultPayload? payload, Promise<CloudActionResult> promise)
    {
        if (payload == null)
        {
            LogLine("ProcessPlayerInfo failed! Empty payload");
            promise.Reject(new Exception("PLAYFAB: Empty payload!"));
            return;
        }
        var previous = _accountId;
        _profile = new PlayfabProfile(payload, App.Net);
        _accountId = _profile.Id;
        _loggedOut = false;
        OnLogin();
        var store = App.Serializator;
        if (EngineObject.IsPresent(store)) store!.Serialize(_profile, true);
        if (_config != null && _config.validateProductionBundleId) VerifyVersion();
        _connected.SetValue(true);
        // Started before the login's callers go on, so their paying calls find it under way.
        if (_accountId != previous) CatchUpWithAccount();
        promise.Resolve(CloudActionResult.Success, true);

        var referrer = App.GetModule<IInstallReferrerProvider>();
        if (EngineObject.IsPresent(referrer)) referrer!.GetReferrer().Done(answer => ReportInstallReferrer(answer.referrer));
    }

    private void VerifyVersion() => Core.App.WaitForState(AppState.ModulesInitialized, () => GetTitleData("game_meta").Done(text =>
    {
        GameMeta? meta;
        try
        {
            meta = JsonRecords.FromJson<GameMeta>(text);
        }
        catch (ArgumentException e)
        {
            LogLine("Cannot read game_meta: " + e.Message);
            return;
        }
        LogLine(text);
        if (meta == null) return;
        if (meta.bundleId != AppHost.Identifier || BootConfig.Main.buildNumber < meta.minVersion)
        {
            LogLine("Production bundle ids does not match! Actual bundle id: " + meta.bundleId);
            OnAppRedirectionReceived(meta.bundleId ?? "");
        }
    }));

    /// The value under the key; rejects "Empty response" without it, or with the error's name.
    private IPromise<string> GetTitleData(string key)
    {
        var promise = Promise<string>.Create();
        try
        {
            Client.GetTitleData(new GetTitleDataRequest { Keys = [key] },
                MainThread.Deliver<GetTitleDataResult>(result =>
                {
                    if (result.Data != null && result.Data.TryGetValue(key, out var value)) promise.Resolve(value);
                    else promise.Reject(new Exception("Empty response"));
                }),
                MainThread.Deliver<BackendError>(error => promise.Reject(new Exception(error.ErrorName))));
        }
        catch (Exception e)
        {
            promise.Reject(e);
        }
        return promise;
    }
}
