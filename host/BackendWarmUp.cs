using System.Text.Json.Nodes;
using Platform.Backend.Client;
using Platform.Backend.Local;
using Platform.Backend.Models;
using Platform.Backend.Rewards;
using Platform.Backend.Transport;

namespace Host;

/// The embedded backend's first answers of a process cost what the first use of its database,
/// its cryptography and its JSON metadata costs. A throwaway backend in memory makes the calls of
/// the game's start-up on a spare core while the game starts, so the player's own first calls are
/// answered at the warm speed. Nothing of it is kept, logged or waited for.
internal static class BackendWarmUp
{
    private const string Player = "warm-up";

    private static int _started;

    /// Once per process.
    public static void Start(string titleId, TitleSettings settings, string titleDataFile)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        _ = Task.Run(() => RunAsync(titleId, settings, titleDataFile));
    }

    private static async Task RunAsync(string titleId, TitleSettings settings, string titleDataFile)
    {
        try
        {
            using var backend = new LocalBackend(new LocalBackendOptions
            {
                TitleId = titleId,
                TitleSettings = settings,
                FunctionSets = { new RewardsFunctions() },
            });
            backend.SeedTitleDataFile(titleDataFile);
            var client = new BackendClient(new InProcessTransport(backend), new BackendClientSettings { TitleId = titleId });
            await BackendCalls.Login(client, Player);
            await BackendCalls.Run<GetTitleDataResult>((ok, fail) =>
                client.GetTitleData(new GetTitleDataRequest { Keys = ["ProgressTrackerConfig"] }, ok, fail));
            foreach (var (function, parameter) in StartUpCalls)
                await BackendCalls.Execute(client, new ExecuteCloudScriptRequest { FunctionName = function, FunctionParameter = JsonNode.Parse(parameter) });
            // A record of its own as the parameter, as the progress upload sends one: the client's
            // serializer then reads records by reflection once before the game's first upload.
            await BackendCalls.Execute(client, new ExecuteCloudScriptRequest { FunctionName = "UploadProgress", FunctionParameter = new Progress() });
        }
        catch (Exception)
        {
            // A warm-up that fails leaves the cold costs to the player's calls, as without it.
        }
    }

    private static readonly (string Function, string Parameter)[] StartUpCalls =
    [
        ("GetWallet", "{}"),
        ("GetProgressSummary", "{}"),
        ("GetProgress", "{}"),
        ("GetVersion", """{"bundleId":""}"""),
    ];

    private sealed class Progress
    {
        public List<Entry> achievements = [new()];
        public List<Entry> quests = [new()];
        public string md5 = "";
        public string version = "";
        public string bundle = "";
        public int totalProgress = 1;
    }

    private sealed class Entry
    {
        public string id = "warm-up";
        public int progress = 1;
        public bool rewardClaimed = true;
    }
}
