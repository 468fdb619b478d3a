/*
 * Tells why a cloud function failed, as ExecuteCloudScriptResult's Error.
 */
namespace Wire.Models;

public sealed class ScriptExecutionError
{
    public string? Error;
    public string? Message;
    public string? StackTrace;
}
