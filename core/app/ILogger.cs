namespace Ulvenca.Core;

public interface ILogger
{
    void Log(string message);

    void LogError(string message);

    void LogWarning(string message);

    void LogException(Exception exception);
}
