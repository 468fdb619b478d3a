using Engine;
using Wire;
using Platform.Backend.Client;
using Wire.Models;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// Runs backend cloud functions and turns every outcome into a result and a response code; never
/// rejects. A call that finds no session, or whose session the backend refused, asks the cloud login
/// for a new one and is sent again once: it was refused before it ran, so nothing is paid twice.
[DependsOnModules(typeof(ICloudAuthentication))]
public sealed class PlayfabCloudScriptManager : Module, ICloudScriptManager
{
    private ICloudAuthentication? _auth;

    public override bool EnableDebugLog => AppHost.IsEditor;

    public IPromise<(T result, CloudScriptResponseCode code)> ExecuteCloudScript<T>(string method, object? args, bool logStreamEvent,
        bool executeLatestRevision)
    {
        var promise = Promise<(T, CloudScriptResponseCode)>.Create();
        var request = new ExecuteCloudScriptRequest
        {
            FunctionName = method,
            FunctionParameter = args,
            GeneratePlayStreamEvent = logStreamEvent,
            RevisionSelection = executeLatestRevision ? CloudScriptRevisionOption.Latest : CloudScriptRevisionOption.Live,
        };
        Send(request, promise, false);
        return promise;
    }

    /// The player's own calls (those that log a stream event: spends, claims, draws, reports) wait
    /// while the device catches up with a changed account.
    private void Send<T>(ExecuteCloudScriptRequest request, Promise<(T, CloudScriptResponseCode)> promise, bool sentAgain)
    {
        if (request.GeneratePlayStreamEvent == true && EngineObject.IsPresent(_auth) && _auth!.AccountReady.CurrentState == PromiseState.Pending)
        {
            _auth!.AccountReady.Always(() => Send(request, promise, sentAgain));
            return;
        }
        try
        {
            BackendConnection.Client.ExecuteCloudScript(request,
                MainThread.Deliver<ExecuteCloudScriptResult>(result => promise.Resolve(Read<T>(result))),
                MainThread.Deliver<BackendError>(error =>
                {
                    if (error.RefusesSession && !sentAgain) SendInNewSession(request, promise);
                    else promise.Resolve((default!, CodeOf(request.FunctionName ?? "", error)));
                }));
        }
        catch (BackendNotLoggedInException e)
        {
            LogError(e.Message);
            if (sentAgain) promise.Resolve((default!, CloudScriptResponseCode.NotLoggedIn));
            else SendInNewSession(request, promise);
        }
        catch (Exception e)
        {
            LogError(e.Message);
            promise.Resolve((default!, CloudScriptResponseCode.NotLoggedIn));
        }
    }

    private void SendInNewSession<T>(ExecuteCloudScriptRequest request, Promise<(T, CloudScriptResponseCode)> promise)
    {
        if (!EngineObject.IsPresent(_auth))
        {
            promise.Resolve((default!, CloudScriptResponseCode.NotLoggedIn));
            return;
        }
        _auth!.RestoreSession()
            .Done(result =>
            {
                if (result == CloudActionResult.Success) Send(request, promise, true);
                else promise.Resolve((default!, CloudScriptResponseCode.NotLoggedIn));
            })
            .Catch(_ => promise.Resolve((default!, CloudScriptResponseCode.NotLoggedIn)));
    }

    protected override void OnInit()
    {
        base.OnInit();
        _auth = App.GetModule<ICloudAuthentication>();
    }

    private (T, CloudScriptResponseCode) Read<T>(ExecuteCloudScriptResult result)
    {
        // The reply's JSON is costly text to make for a line nobody sees.
        if (LogsEnabled) Log("Cloud Script Call Response: " + SafeJson.Of(result));
        if (result.Error != null)
        {
            var code = result.Error.Error switch
            {
                "CloudScriptNotFound" => CloudScriptResponseCode.CloudFunctionNotFound,
                "JavascriptException" => CloudScriptResponseCode.ScriptException,
                _ => CloudScriptResponseCode.BadRequest,
            };
            return (default!, code);
        }
        if (result.FunctionResult == null) return (default!, CloudScriptResponseCode.EmptyResponse);
        try
        {
            var record = JsonRecords.FromJson<T>(result.FunctionResult.ToJsonString(BackendJson.Options));
            return record == null ? (default!, CloudScriptResponseCode.InvalidJson) : (record, CloudScriptResponseCode.OK);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
            return (default!, CloudScriptResponseCode.InvalidJson);
        }
    }

    /// An unavailable service is taken as a lost network, except that a time-out alone leaves the
    /// session as it is. A refused session means the call did not run.
    private CloudScriptResponseCode CodeOf(string method, BackendError error)
    {
        Log(string.Format("Cloud Script Call Error - {0}: {1}", method, error.Error));
        if (error.RefusesSession) return CloudScriptResponseCode.NotLoggedIn;
        if (error.Error != BackendErrorCode.ServiceUnavailable) return CloudScriptResponseCode.BadRequest;
        if (!error.TimedOut && EngineObject.IsPresent(_auth)) _auth!.NotifyAboutDisconnect();
        return CloudScriptResponseCode.NoInternet;
    }
}
