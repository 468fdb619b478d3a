/*
 * Sets up what the rewards tests share: a backend, a clock they move by hand, and a logged-in
 * player. Create builds the options, starts the backend, loads the title data and logs the player
 * in, in that order. Call then goes through a client as a device would, while Give, Balance and
 * Backend reach into the backend directly. Dispose the rig at the end of each test to close what
 * lies beneath it.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Backend.Local;
using Backend.Rewards;
using Backend.Tests.Local;
using Platform.Backend.Client;
using Wire.Models;

namespace Backend.Tests.Rewards;

/// The local backend with the rewards functions and the sample title data, a manual clock, a
/// seeded random source and one logged-in player.
internal sealed class RewardsRig : IAsyncDisposable
{
    public const string Currency = ServiceFunctions.CreditsCurrency;

    private RewardsRig(Rig rig, ManualTime time, string player, ConcurrentQueue<string> lines)
    {
        Rig = rig;
        Time = time;
        Player = player;
        Lines = lines;
    }

    public Rig Rig { get; }

    public ManualTime Time { get; }

    public string Player { get; }

    /// The backend's log.
    public ConcurrentQueue<string> Lines { get; }

    public LocalBackend Backend => Rig.Backend;

    /// <summary>
    /// Read afresh on each access, so a test must keep the value before a call to compare it
    /// afterwards.
    /// </summary>
    public int Balance => Backend.GetBalance(Player, Currency);

    /// <summary>
    /// Whole seconds, the unit of the quests' unlockTimestamp.
    /// </summary>
    public long Now => Time.Now.ToUnixTimeSeconds();

    /// time: a clock of the test's own, kept across rigs; configure: options beyond the rig's.
    public static async Task<RewardsRig> Create(string transport = Rig.InProcess, ManualTime? time = null,
        Action<LocalBackendOptions>? configure = null)
    {
        time ??= new ManualTime();
        var lines = new ConcurrentQueue<string>();
        // The fixed seed repeats the same draws on each run, and the long session outlasts the
        // days that tests skip.
        var options = new LocalBackendOptions
        {
            TimeProvider = time, RandomSeed = 7, Country = "DE", SessionLifetime = TimeSpan.FromDays(365), Log = lines.Enqueue,
        };
        options.FunctionSets.Add(new RewardsFunctions());
        // Runs after the defaults, so a test can override them, and before the backend starts.
        configure?.Invoke(options);
        var rig = await Rig.Create(transport, options);
        rig.Backend.SeedTitleDataFile(Path.Combine(AppContext.BaseDirectory, "SampleTitleData.json"));
        var player = (await rig.Login("player")).PlayFabId!;
        return new RewardsRig(rig, time, player, lines);
    }

    public void Give(int amount) => Assert.True(Backend.TryChangeBalance(Player, Currency, amount, out _));

    public void Advance(TimeSpan span) => Time.Now += span;

    /// Another logged-in player of the same backend, on the same transport.
    public async Task<(BackendClient Client, string Player)> OtherPlayer(string customId)
    {
        var client = Rig.OtherClient();
        var login = await Rig.Login(customId, client: client);
        return (client, login.PlayFabId!);
    }

    public Task<JsonNode> Call(string function, object? argument = null) => Call(Rig.Client, function, argument);

    public static async Task<JsonNode> Call(BackendClient client, string function, object? argument = null)
    {
        var result = await Rig.Ok<ExecuteCloudScriptResult>((ok, fail) => client.ExecuteCloudScript(new ExecuteCloudScriptRequest
        {
            FunctionName = function,
            FunctionParameter = argument,
            RevisionSelection = CloudScriptRevisionOption.Live,
        }, ok, fail));
        // A refusal is a code inside the result; an error here means the function itself failed,
        // which ends the test.
        Assert.Null(result.Error);
        return result.FunctionResult!;
    }

    public async ValueTask DisposeAsync() => await Rig.DisposeAsync();
}
