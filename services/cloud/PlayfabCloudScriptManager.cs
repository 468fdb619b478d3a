using Engine;
using Platform.Backend;
using Platform.Backend.Client;
using Platform.Backend.Models;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// Runs backend cloud functions and turns every outcome into a result and a response code; never rejects.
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
        try
        {
            BackendConnection.Client.ExecuteCloudScript(request,
                MainThread.Deliver<ExecuteCloudScriptResult>(result => promise.Resolve(Read<T>(result))),
                MainThread.Deliver<BackendError>(error => promise.Resolve((default!, CodeOf(method, error)))));
        }
        catch (Exception e)
        {
            LogError(e.Message);
            promise.Resolve((default!, CloudScriptResponseCode.NotLoggedIn));
        }
        return promise;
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

    /// An unavailable service is taken as a lost network.
    private CloudScriptResponseCode CodeOf(string method, BackendError error)
    {
        Log(string.Format("Cloud Script Call Error - {0}: {1}", method, error.Error));
        if (error.Error != BackendErrorCode.ServiceUnavailable) return CloudScriptResponseCode.BadRequest;
        if (EngineObject.IsPresent(_auth)) _auth!.NotifyAboutDisconnect();
        return CloudScriptResponseCode.NoInternet;
    }
}
