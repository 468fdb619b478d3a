using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Local;
using Backend.Rewards;
using Wire;
using Wire.Models;

namespace Host;

/// The embedded backend's first answers of a process cost what the first use of its database,
/// its cryptography and the wire's JSON metadata costs. A throwaway backend in memory answers the
/// calls of the game's start-up on the thread pool while the game starts, the requests written
/// and the answers read with the client's JSON rules, so the player's own first calls are answered
/// at the warm speed. Nothing of it is kept, logged or waited for.
internal static class BackendWarmUp
{
    private static int _started;

    /// Once per process.
    public static void Start(string titleId, TitleSettings settings, string titleDataFile)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        // A thread of its own: the process's first task would set up the pool on the caller's time.
        new Thread(() => Run(titleId, settings, titleDataFile)) { IsBackground = true, Name = "Backend warm-up" }.Start();
    }

    private static void Run(string titleId, TitleSettings settings, string titleDataFile)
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
            var login = Call<LoginResult>(backend, "LoginWithCustomID", null,
                new LoginWithCustomIDRequest { CustomId = "warm-up", CreateAccount = true, TitleId = titleId });
            var ticket = login.GetProperty("SessionTicket").GetString();
            Call<GetTitleDataResult>(backend, "GetTitleData", ticket, new GetTitleDataRequest { Keys = ["ProgressTrackerConfig"] });
            foreach (var (function, parameter) in StartUpCalls())
            {
                Call<ExecuteCloudScriptResult>(backend, "ExecuteCloudScript", ticket,
                    new ExecuteCloudScriptRequest { FunctionName = function, FunctionParameter = parameter });
            }
        }
        catch (Exception)
        {
            // A warm-up that fails leaves the cold costs to the player's calls, as without it.
        }
    }

    // The request written and the answer's data read as the client does; the data, for what follows.
    private static JsonElement Call<TResult>(LocalBackend backend, string call, string? ticket, object request)
    {
        var answer = backend.Handle(call, ticket, BackendJson.ToUtf8(request));
        using var envelope = JsonDocument.Parse(answer.Body);
        var data = envelope.RootElement.GetProperty("data").Clone();
        data.Deserialize<TResult>(BackendJson.Options);
        return data;
    }

    // Made on the warm-up's own thread: the JSON types they load cost the starting thread nothing.
    private static (string Function, object Parameter)[] StartUpCalls() =>
    [
        ("GetWallet", new JsonObject()),
        ("GetProgressSummary", new JsonObject()),
        ("GetProgress", new JsonObject()),
        ("GetVersion", new JsonObject { ["bundleId"] = "" }),
        // A record of its own as the parameter, as the progress upload sends one: the client's
        // serializer then reads records by reflection once before the game's first upload.
        ("UploadProgress", new Progress()),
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
