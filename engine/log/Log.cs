namespace Engine;

/// The engine log. Safe from any thread; texts are kept exactly as given.
public static class Log
{
    public static void Info(object? message) => LogHub.Active.Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void Warning(object? message) => LogHub.Active.Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void Error(object? message) => LogHub.Active.Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void Exception(Exception exception) => LogHub.Active.Write(LogLevel.Exception, exception.ToString());
}
