/*
 * Runs a named cloud function for a player and reports the outcome as a result object. Bad input
 * (no name, one too long, a repeated member) is thrown before anything runs, while an unknown
 * function or one that throws is told in the result's Error. Control goes from the checks through
 * the parameter's conversion to the handler, then to the optional event.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wire;
using Wire.Models;

namespace Backend.Local;

public sealed partial class LocalBackend
{
    // One revision of the cloud code exists; Live, Latest and Specific all run it.
    private const int Revision = 1;

    private object ExecuteCloudScript(string playerId, ExecuteCloudScriptRequest request)
    {
        var name = Required(request.FunctionName, "FunctionName");
        CheckLength(name, RequestLimits.MaxFunctionNameLength, "FunctionName");
        // A parameter sent as a string can itself hold JSON text, so that text is searched too; a
        // repeated member "a" is refused as FunctionParameter.a.
        if (request.FunctionParameter is JsonElement { ValueKind: JsonValueKind.String } text
            && RepeatedMembers.FindInText(text.GetString()!) is { } repeated)
            throw BackendException.InvalidParams("FunctionParameter." + repeated, $"FunctionParameter.{repeated} is given more than once");
        // A missing parameter and an explicit JSON null both reach the handler as null.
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
        // Not thrown, so an unknown name still gets its execution time and, if asked for, its
        // event.
        if (!Functions.TryGet(name, out var handler))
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
                result.FunctionResult = handler(playerId, argument, new CloudFunctionContext(this, playerId, name));
            }
            catch (BackendException e)
            {
                // A function's refusal of what it was given, not a fault of its own.
                result.Error = new ScriptExecutionError { Error = "JavascriptException", Message = e.Message };
            }
            catch (Exception e)
            {
                // Calls can run on several threads at once, hence the atomic count. The
                // exception's message goes to the failure log only; the client gets the id that
                // finds it there.
                Interlocked.Increment(ref _failedCalls);
                var id = _failures.Report($"Cloud function {name} threw", e);
                result.Error = new ScriptExecutionError { Error = "JavascriptException", Message = $"The cloud function failed (failure {id})" };
            }
        }
        result.ExecutionTimeSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;

        // The flag is nullable, and null counts as no. The event is added after the handler has
        // ended, for failures as well as successes.
        if (request.GeneratePlayStreamEvent == true)
        {
            // Holds only the error's short name, such as "CloudScriptNotFound", and null after a
            // success.
            var body = new JsonObject { ["FunctionName"] = name, ["Error"] = result.Error?.Error }.ToJsonString(ServerJson.Options);
            InTransaction(tx =>
            {
                // The returned 0 is unused; it only gives the transaction a result.
                tx.AppendEvent(playerId, "player_executed_cloudscript", body);
                return 0;
            });
        }
        return result;
    }
}
