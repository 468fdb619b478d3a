/*
 * Turns the client's pairs of success and failure callbacks into tasks that tests can await. Login
 * hands back both outcomes for the test to judge, while TitleData and Function fail the test on an
 * error and return only the data.
 */
using System.Text.Json.Nodes;
using Platform.Backend.Client;
using Wire.Models;

namespace Host.Tests;

/// The backend client's calls as tasks.
internal static class BackendCalls
{
    /// <summary>
    /// Keeps a call that never answers from hanging the test run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    public static Task<(LoginResult? Result, BackendError? Error)> Login(BackendClient client, string customId) =>
        Run<LoginResult>((ok, fail) => client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = customId, CreateAccount = true }, ok, fail));

    /// <summary>
    /// An answer without data comes back as an empty dictionary, not as null.
    /// </summary>
    public static async Task<Dictionary<string, string>> TitleData(BackendClient client, params string[] keys)
    {
        var (result, error) = await Run<GetTitleDataResult>((ok, fail) => client.GetTitleData(new GetTitleDataRequest { Keys = [.. keys] }, ok, fail));
        Assert.True(error == null, error?.GenerateErrorReport());
        return result!.Data ?? [];
    }

    public static async Task<JsonNode> Function(BackendClient client, string name, JsonNode? argument = null)
    {
        var (result, error) = await Run<ExecuteCloudScriptResult>((ok, fail) => client.ExecuteCloudScript(
            new ExecuteCloudScriptRequest { FunctionName = name, FunctionParameter = argument }, ok, fail));
        Assert.True(error == null, error?.GenerateErrorReport());
        // The call can succeed while the function itself reports an error, so both are checked.
        Assert.Null(result!.Error);
        return result.FunctionResult!;
    }

    private static async Task<(T? Result, BackendError? Error)> Run<T>(Action<Action<T>, Action<BackendError>> start)
    {
        // The awaiting test continues outside the client's callback and does not hold it up.
        var done = new TaskCompletionSource<(T?, BackendError?)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The first callback decides; a later one is ignored.
        start(r => done.TrySetResult((r, null)), e => done.TrySetResult((default, e)));
        // Throws a TimeoutException when neither callback came in time.
        return await done.Task.WaitAsync(Limit);
    }
}
