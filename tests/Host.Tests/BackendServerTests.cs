using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Local;
using Wire;
using Platform.Backend.Client;
using Platform.Backend.Transport;

namespace Host.Tests;

/// The stand-alone backend-server as its README starts it, with nothing but a fresh data folder.
public sealed class BackendServerTests : IDisposable
{
    private const string TitleId = "7F2A1";

    private readonly string _data = Directory.CreateTempSubdirectory("backend-server-").FullName;
    private readonly HttpTransport _http = new();

    public void Dispose()
    {
        _http.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task A_fresh_server_serves_the_applications_title_data_and_only_the_applications_title()
    {
        var packed = Seed("TitleData.json");
        using (var server = BackendServerProcess.Start(_data))
        {
            Assert.Contains(server.Output, l => l.StartsWith("Title data seeded from "));
            var client = Client(server, TitleId);
            Assert.Null((await BackendCalls.Login(client, "device")).Error);

            Assert.Equal(packed, await BackendCalls.TitleData(client, [.. packed.Keys]));
            var claim = await BackendCalls.Function(client, "ClaimQuestReward", new JsonObject
            {
                ["data"] = new JsonObject { ["id"] = "quest_multiply_reward", ["progress"] = 3, ["rewardClaimed"] = false },
                ["version"] = 1,
                ["bundle"] = "com.ulvenca.run",
            });
            Assert.Equal(200, (int)claim["code"]!);
            Assert.Equal(25, (int)claim["wallet"]!["rubyCredits"]!);

            var other = await BackendCalls.Login(Client(server, "0THER"), "device");
            Assert.Equal(BackendErrorCode.InvalidTitleId, other.Error!.Error);
        }

        // The title's own changes outlive a restart: the application's data only fills an empty backend.
        using (var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = _data })) backend.SetTitleData("game_meta", "{}");
        using (var again = BackendServerProcess.Start(_data))
        {
            Assert.DoesNotContain(again.Output, l => l.StartsWith("Title data seeded from "));
            var client = Client(again, TitleId);
            Assert.Null((await BackendCalls.Login(client, "device")).Error);
            Assert.Equal("{}", (await BackendCalls.TitleData(client, "game_meta"))["game_meta"]);
        }
    }

    [Fact]
    public async Task A_folder_that_holds_title_data_the_application_seeded_before_serves_the_current_one_and_keeps_the_titles_changes()
    {
        var current = Seed("TitleData.json");
        var former = JsonSerializer.Deserialize<Dictionary<string, string[]>>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "FormerTitleData.json")))!;
        // An earlier release's seed, its game_meta since changed by the title.
        var earlier = current.ToDictionary(entry => entry.Key, entry => former.TryGetValue(entry.Key, out var values) ? values[^1] : entry.Value);
        earlier["game_meta"] = "{}";
        using (var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = _data })) backend.SeedTitleData(JsonSerializer.Serialize(earlier));

        using var server = BackendServerProcess.Start(_data);
        var client = Client(server, TitleId);
        Assert.Null((await BackendCalls.Login(client, "device")).Error);
        var served = await BackendCalls.TitleData(client, [.. current.Keys]);

        Assert.NotEmpty(former);
        Assert.Equal(current.Where(entry => entry.Key != "game_meta"), served.Where(entry => entry.Key != "game_meta"));
        Assert.Equal("{}", served["game_meta"]);
        Assert.Contains(server.Output, line => line.StartsWith("Title data brought up to date from ") && line.EndsWith(string.Join(", ", former.Keys.Order())));
    }

    private static Dictionary<string, string> Seed(string file) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Backend", file)))!;

    /// Two servers on one folder would each keep the boards in memory, and drift apart.
    [Fact]
    public async Task A_second_server_on_a_held_folder_ends_in_one_line_while_the_first_serves_on_and_a_killed_one_holds_nothing()
    {
        using (var first = BackendServerProcess.Start(_data))
        {
            var (code, output, problems) = BackendServerChecks.ServerMistakes.Run(
                Path.Combine(AppContext.BaseDirectory, "BackendServer.dll"), ["--port", "0", "--data", _data], TimeSpan.FromSeconds(60));

            Assert.Equal(1, code);
            Assert.DoesNotContain(output, l => l.StartsWith("Backend listening", StringComparison.Ordinal));
            Assert.Contains(_data, Assert.Single(problems));
            Assert.Null((await BackendCalls.Login(Client(first, TitleId), "device")).Error);
            first.Stop();
        }

        using var again = BackendServerProcess.Start(_data);
        Assert.Null((await BackendCalls.Login(Client(again, TitleId), "device")).Error);
    }

    private BackendClient Client(BackendServerProcess server, string titleId) =>
        new(_http, new BackendClientSettings { TitleId = titleId, ServerUrl = server.BaseAddress.ToString() });
}
