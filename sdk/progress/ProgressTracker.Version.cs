using Engine;
using Ulvenca.Core;

namespace Ulvenca.ProgressTracker;

public sealed partial class ProgressTracker
{
    /// Always resolves. An unusable answer counts as live, an unreachable backend as not live;
    /// every answer notifies, changed or not.
    private IPromise CheckVersion()
    {
        var done = Promise.Create();
        if (!_config!.checkLiveVersion)
        {
            done.Resolve();
            return done;
        }
        try
        {
            Script.ExecuteCloudScript<GetVersionResponse>("GetVersion", new GetVersionRequest { bundleId = AppHost.Identifier }, false, false)
                .Done(answer =>
                {
                    try
                    {
                        OnVersion(answer.result, answer.code);
                    }
                    finally
                    {
                        done.Resolve();
                    }
                });
        }
        catch (Exception e)
        {
            WriteError(e.Message);
            done.Resolve();
        }
        return done;
    }

    private void OnVersion(GetVersionResponse? response, CloudScriptResponseCode code)
    {
        if (code == CloudScriptResponseCode.OK && response != null && response.code == AnswerOk
            && VersionText.TryCompare(AppHost.Version, response.version, out var comparison, out var app, out var live))
        {
            Engine.Log.Info(string.Format("Live version: {0}, App version: {1}", live, app));
            _isLive.SetValue(comparison <= 0);
            return;
        }
        _isLive.SetValue(code == CloudScriptResponseCode.OK);
    }
}
