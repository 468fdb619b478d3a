namespace Ulvenca.Core;

/// The default logger: the engine log, messages unchanged.
public sealed class EngineLogger : ILogger
{
    public void Log(string message) => Engine.Log.Info(message);

    public void LogError(string message) => Engine.Log.Error(message);

    public void LogWarning(string message) => Engine.Log.Warning(message);

    public void LogException(Exception exception) => Engine.Log.Exception(exception);
}
