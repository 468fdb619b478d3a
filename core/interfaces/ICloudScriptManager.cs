namespace Ulvenca.Core;

/// Runs backend cloud functions. Never rejects: every failure is a response code.
public interface ICloudScriptManager : IModule
{
    /// Resolves with (result, OK) or (default, the failure's code).
    IPromise<(T result, CloudScriptResponseCode code)> ExecuteCloudScript<T>(string method, object? args, bool logStreamEvent,
        bool executeLatestRevision);
}
