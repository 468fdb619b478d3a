using Platform.Backend.Client;
using Wire.Models;

namespace Bench;

/// The backend client's callbacks as tasks.
internal static class BackendCalls
{
    public static Task<LoginResult> Login(BackendClient client, string customId) => Run<LoginResult>((ok, fail) =>
        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = customId, CreateAccount = true }, ok, fail));

    public static Task<ExecuteCloudScriptResult> Execute(BackendClient client, ExecuteCloudScriptRequest request) =>
        Run<ExecuteCloudScriptResult>((ok, fail) => client.ExecuteCloudScript(request, ok, fail));

    public static Task<T> Run<T>(Action<Action<T>, Action<BackendError>> start)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        start(r => done.TrySetResult(r), e => done.TrySetException(new InvalidOperationException(e.GenerateErrorReport())));
        return done.Task;
    }
}
