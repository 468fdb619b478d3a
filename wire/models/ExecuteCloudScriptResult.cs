namespace Wire.Models;

using System.Text.Json.Nodes;

/// Either Error is set (the function was not found or raised) or FunctionResult holds the
/// function's return value; a function that returned nothing leaves both empty.
public sealed class ExecuteCloudScriptResult
{
    public string? FunctionName;
    public int Revision;
    public JsonNode? FunctionResult;
    public ScriptExecutionError? Error;
    public double ExecutionTimeSeconds;
}
