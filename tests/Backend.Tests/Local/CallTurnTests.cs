using System.Text.Json.Nodes;
using Backend.Local;

namespace Backend.Tests.Local;

/// The loopback server runs as many calls at once as there are processors. Calls that only wait
/// for another's work, more of them than there are processors, leave their turns to the calls
/// that can run meanwhile.
public sealed class CallTurnTests : IDisposable
{
    private const string Board = "race_score";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    private static readonly int Waiting = Environment.ProcessorCount + 2;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "call-turns-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Writes_waiting_for_a_held_writer_leave_their_turns_to_a_read()
    {
        await using var rig = await Rig.Create(Rig.Http, Options());
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        rig.Backend.Functions.Register("Hold", (_, _, context) => context.Transaction(_ =>
        {
            holding.Set();
            release.Wait(Limit);
            return (JsonNode?)null;
        }));
        var devices = await Devices(rig, Waiting + 2);
        try
        {
            var hold = devices[0].Post("ExecuteCloudScript", """{"FunctionName": "Hold"}""");
            Assert.True(holding.Wait(Limit), "the writer was not held");
            var writes = devices.Skip(1).Take(Waiting).Select(d => d.Post("UpdateUserData", """{"Data": {"k": "v"}}""")).ToList();
            await WhenTrue(() => rig.Backend.QueuedWrites == Waiting);

            var (status, _) = await devices[^1].Post("GetUserData", "{}").WaitAsync(Limit);

            Assert.Equal(200, status);
            Assert.Equal(Waiting, rig.Backend.QueuedWrites);
            release.Set();
            Assert.Equal(200, (await hold.WaitAsync(Limit)).Status);
            Assert.All(await Task.WhenAll(writes).WaitAsync(Limit), w => Assert.Equal(200, w.Status));
        }
        finally
        {
            release.Set();
            foreach (var device in devices) device.Dispose();
        }
    }

    [Fact]
    public async Task First_readers_waiting_for_a_board_being_read_leave_their_turns_to_a_write()
    {
        await using var rig = await Rig.Create(Rig.Http, Options());
        var devices = await Devices(rig, Waiting + 2);
        foreach (var (device, value) in devices.Select((d, i) => (d, i)))
            await device.Ok("UpdatePlayerStatistics", $$"""{"Statistics": [{"StatisticName": "{{Board}}", "Value": {{value}}}]}""");
        using var loading = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        rig.Backend.Boards.WhileLoading = () =>
        {
            loading.Set();
            release.Wait(Limit);
        };
        try
        {
            var top = $$"""{"StatisticName": "{{Board}}", "MaxResultsCount": 3}""";
            var reads = devices.Take(Waiting + 1).Select(d => d.Post("GetLeaderboard", top)).ToList();
            Assert.True(loading.Wait(Limit), "no load began");
            await WhenTrue(() => rig.Backend.Boards.WaitingForLoad == Waiting);

            var (status, _) = await devices[^1].Post("UpdateUserData", """{"Data": {"k": "v"}}""").WaitAsync(Limit);

            Assert.Equal(200, status);
            Assert.Equal(0, rig.Backend.Boards.Loads);
            release.Set();
            Assert.All(await Task.WhenAll(reads).WaitAsync(Limit), r => Assert.Equal(200, r.Status));
            Assert.Equal(1, rig.Backend.Boards.Loads);
        }
        finally
        {
            release.Set();
            foreach (var device in devices) device.Dispose();
        }
    }

    private LocalBackendOptions Options() => new()
    {
        DataDirectory = _folder,
        TitleSettings = new TitleSettings { AllowClientToPostPlayerStatistics = true },
    };

    private static async Task<List<RawClient>> Devices(Rig rig, int count)
    {
        var devices = Enumerable.Range(0, count).Select(_ => new RawClient(rig)).ToList();
        for (var i = 0; i < count; i++) await devices[i].Login("device-" + i);
        return devices;
    }

    private static async Task WhenTrue(Func<bool> condition)
    {
        for (var i = 0; i < 2000 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition(), "the calls did not come to wait");
    }
}
