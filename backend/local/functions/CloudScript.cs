using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wire;
using Wire.Models;

namespace Backend.Local;

/// Runs a cloud function of the registry for a player, as the service's ExecuteCloudScript does:
/// a refusal or a fault of the function is the answer's error, not the call's; the stream event
/// is kept when the call asks for one.
internal sealed class CloudScript(LocalBackend backend)
{
    // One revision of the cloud code exists; Live, Latest and Specific all run it.
    private const int Revision = 1;

    public object Execute(string playerId, ExecuteCloudScriptRequest request)
    {
        var name = RequestScreen.Required(request.FunctionName, "FunctionName");
        RequestScreen.CheckLength(name, RequestLimits.MaxFunctionNameLength, "FunctionName");
        if (request.FunctionParameter is JsonElement { ValueKind: JsonValueKind.String } text
            && RepeatedMembers.FindInText(text.GetString()!) is { } repeated)
            throw BackendException.InvalidParams("FunctionParameter." + repeated, $"FunctionParameter.{repeated} is given more than once");
        var argument = request.FunctionParameter switch
        {
            null => null,
            // The element as read from the request, not written out and parsed again.
            JsonElement element => element.ValueKind switch
            {
                JsonValueKind.Object => JsonObject.Create(element),
                JsonValueKind.Array => JsonArray.Create(element),
                JsonValueKind.Null => null,
                _ => JsonValue.Create(element),
            },
            var other => BackendJson.ToNode(other, ServerJson.Options),
        };
        var result = new ExecuteCloudScriptResult { FunctionName = name, Revision = Revision };
        var started = Stopwatch.GetTimestamp();
        if (!backend.Functions.TryGet(name, out var handler))
        {
            result.Error = new ScriptExecutionError
            {
                Error = "CloudScriptNotFound",
                Message = $"No function named {name} was found to execute",
            };
        }
        else
        {
            try
            {
                result.FunctionResult = handler(playerId, argument, new CloudFunctionContext(backend, playerId, name));
            }
            catch (BackendException e)
            {
                // A function's refusal of what it was given, not a fault of its own.
                result.Error = new ScriptExecutionError { Error = "JavascriptException", Message = e.Message };
            }
            catch (Exception e)
            {
                var id = backend.ReportFailure($"Cloud function {name} threw", e);
                result.Error = new ScriptExecutionError { Error = "JavascriptException", Message = $"The cloud function failed (failure {id})" };
            }
        }
        result.ExecutionTimeSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;

        if (request.GeneratePlayStreamEvent == true)
        {
            var body = new JsonObject { ["FunctionName"] = name, ["Error"] = result.Error?.Error }.ToJsonString(ServerJson.Options);
            backend.InTransaction(tx =>
            {
                tx.AppendEvent(playerId, "player_executed_cloudscript", body);
                return 0;
            });
        }
        return result;
    }
}
