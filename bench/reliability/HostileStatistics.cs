using System.Text;
using System.Text.Json.Nodes;

namespace Bench.Reliability;

/// Statistic names as an attacker sends them: reads of boards named by a million characters,
/// posts of a hundred statistics named by ten thousand characters each. All refused as invalid
/// parameters, the server's memory and its data folder as they were. Then many short names,
/// each new: the title takes them up to its bound and no more.
internal static class HostileStatistics
{
    public sealed record Result(int Sent, int Refused, long MemoryGrowth, long FolderGrowth);

    public sealed record Bound(int Posted, int Taken, int Refused);

    public static async Task<Result> Run(ServerProcess server, string folder)
    {
        using var wire = new Wire(server.Address);
        if (!await wire.Login("hostile-statistics")) throw new InvalidOperationException("no login");
        int sent = 0, refused = 0;
        async Task Send(string call, string body)
        {
            var (status, envelope) = await wire.Post(call, body);
            sent++;
            if (status == 400 && (int?)envelope?["errorCode"] == 1000) refused++;
        }

        var memory = server.Memory;
        var size = Folder.Size(folder);
        for (var i = 0; i < 300; i++)
            await Send("GetLeaderboard", new JsonObject { ["StatisticName"] = Name(i, 1_000_000), ["MaxResultsCount"] = 10 }.ToJsonString());
        var memoryGrowth = server.Memory - memory;
        for (var i = 0; i < 100; i++)
            await Send("UpdatePlayerStatistics", Statistics(Enumerable.Range(0, 100).Select(k => Name(i * 100 + k, 10_000))));
        return new Result(sent, refused, memoryGrowth, Folder.Size(folder) - size);
    }

    /// Calls of a hundred new short names each until the title refuses them, then as many again.
    public static async Task<Bound> FillTheTitle(Uri server)
    {
        using var wire = new Wire(server);
        if (!await wire.Login("statistic-filler")) throw new InvalidOperationException("no login");
        int posted = 0, taken = 0, refusedCalls = 0;
        for (var call = 0; call < 40 && refusedCalls < 10; call++)
        {
            var names = Enumerable.Range(0, 100).Select(k => $"filler-{call}-{k}").ToList();
            var (status, _) = await wire.Post("UpdatePlayerStatistics", Statistics(names));
            posted += names.Count;
            if (status == 200) taken += names.Count;
            else refusedCalls++;
        }
        return new Bound(posted, taken, posted - taken);
    }

    private static string Name(int i, int length)
    {
        var name = new StringBuilder(length).Append(i).Append('-');
        return name.Append('x', length - name.Length).ToString();
    }

    private static string Statistics(IEnumerable<string> names) => new JsonObject
    {
        ["Statistics"] = new JsonArray([.. names.Select(n => (JsonNode)new JsonObject { ["StatisticName"] = n, ["Value"] = 1 })]),
    }.ToJsonString();
}
