/*
 * Gives integration tests a running backend with a logged-in player and lets them look at its
 * state directly. The constructor seeds the title data, logs in and then puts the client into the
 * static BackendConnection, where the gateway finds it. Because that slot is shared, only one rig
 * may be alive at a time, and Dispose empties it again. Wait turns the client's callbacks into
 * blocking calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Local;
using Backend.Rewards;
using Platform.Backend.Client;
using Wire.Models;
using Platform.Backend.Transport;
using Ulvenca.Playfab;

namespace Sdk.Tests.Integration;

/// The local backend in process with the rewards functions and the sample title data, one player
/// logged in through the client that the cloud modules share.
internal sealed class BackendRig : IDisposable
{
    private static readonly string TitleDataFile = Path.Combine(AppContext.BaseDirectory, "SampleTitleData.json");

    public BackendRig()
    {
        // The fixed seed makes the backend's random choices repeat from run to run.
        var options = new LocalBackendOptions { TitleId = "T1", Country = "DE", RandomSeed = 3 };
        options.FunctionSets.Add(new RewardsFunctions());
        Backend = new LocalBackend(options);
        Backend.SeedTitleDataFile(TitleDataFile);
        Client = new BackendClient(new InProcessTransport(Backend), new BackendClientSettings { TitleId = "T1" });
        // The backend starts without players, so the login has to create the account.
        var login = Wait<LoginResult>((ok, fail) => Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "runner", CreateAccount = true }, ok, fail));
        Player = login.PlayFabId!;
        BackendConnection.Client = Client;
    }

    public LocalBackend Backend { get; }

    public BackendClient Client { get; }

    public string Player { get; }

    /// <summary>
    /// Asks the backend itself and not the client, so tests can hold it against the wallet on the
    /// device.
    /// </summary>
    public int Balance => Backend.GetBalance(Player, ServiceFunctions.CreditsCurrency);

    /// The title's own text of a configuration, as the remote configuration reads it.
    public static string TitleData(string key) =>
        JsonDocument.Parse(File.ReadAllText(TitleDataFile)).RootElement.GetProperty(key).GetString()!;

    public JsonNode Call(string function) =>
        Wait<ExecuteCloudScriptResult>((ok, fail) => Client.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = function }, ok, fail))
            .FunctionResult!;

    public void Dispose()
    {
        // Cleared before the backend goes, so the shared slot never points to a disposed one.
        BackendConnection.Client = null;
        Backend.Dispose();
    }

    /// <summary>
    /// An error answer becomes an exception, which Task.Wait wraps in an AggregateException; no
    /// answer within 10 seconds throws TimeoutException.
    /// </summary>
    private static T Wait<T>(Action<Action<T>, Action<BackendError>> call)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        call(answer.SetResult, error => answer.SetException(new InvalidOperationException(error.ErrorMessage)));
        return answer.Task.Wait(TimeSpan.FromSeconds(10)) ? answer.Task.Result : throw new TimeoutException();
    }
}
