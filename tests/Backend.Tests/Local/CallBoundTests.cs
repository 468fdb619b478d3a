using System.Text.Json.Nodes;
using Backend.Local;
using Backend.Server;
using Wire;

namespace Backend.Tests.Local;

/// The loopback server serves a bounded number of calls at once, those waiting for the store's
/// writer or a board's first read included; the calls beyond the bound wait for a place, and the
/// calls inside it that can run are not held up by the ones waiting on the store.
public sealed class CallBoundTests : IDisposable
{
    private const string Board = "race_score";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    private static readonly int Waiting = Environment.ProcessorCount + 2;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "call-bound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Calls_beyond_the_bound_wait_without_reaching_the_backend_and_each_is_served_as_a_place_frees()
    {
        var held = new HeldCalls();
        await using var rig = await Rig.Create(Rig.Http, wrap: held.Wrap, limits: new LoopbackServerLimits { MaxCallsInFlight = 2 });
        var devices = await Devices(rig, 4);
        try
        {
            held.Holding = true;
            var inside = devices.Take(2).Select(d => d.Post("GetUserData", "{}")).ToList();
            await Until(() => held.Arrived == 2, () => $"{held.Arrived} of the first 2 calls reached the backend");
            var beyond = devices.Skip(2).Select(d => d.Post("GetUserData", "{}")).ToList();
            await Until(() => rig.Server!.Calls.Waiting == 2 || held.Arrived > 2,
                () => $"{rig.Server!.Calls.Waiting} calls wait for a place");

            Assert.Equal(2, held.Arrived);
            held.LetThrough(1);
            Assert.Equal(200, (await await Task.WhenAny(inside).WaitAsync(Limit)).Status);
            await Until(() => held.Arrived == 3, () => $"{held.Arrived} calls reached the backend after one ended");
            Assert.Equal(1, rig.Server!.Calls.Waiting);
            held.LetThrough(3);
            Assert.All(await Task.WhenAll([.. inside, .. beyond]).WaitAsync(Limit), a => Assert.Equal(200, a.Status));
            Assert.Equal(4, held.Arrived);
        }
        finally
        {
            held.LetThrough(100);
            foreach (var device in devices) device.Dispose();
        }
    }

    [Fact]
    public async Task A_call_whose_client_leaves_while_it_waits_gives_up_its_place_and_never_runs()
    {
        var held = new HeldCalls();
        await using var rig = await Rig.Create(Rig.Http, wrap: held.Wrap, limits: new LoopbackServerLimits { MaxCallsInFlight = 1 });
        var devices = await Devices(rig, 3);
        try
        {
            held.Holding = true;
            var inside = devices[0].Post("GetUserData", "{}");
            await Until(() => held.Arrived == 1, () => "the first call did not reach the backend");
            using var leave = new CancellationTokenSource();
            var leaving = devices[1].Post("GetUserData", "{}", leave.Token);
            await Until(() => rig.Server!.Calls.Waiting == 1, () => "the second call did not come to wait");

            await leave.CancelAsync();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => leaving);
            await Until(() => rig.Server!.Calls.Waiting == 0, () => "the call left behind still waits");
            held.LetThrough(1);
            Assert.Equal(200, (await inside.WaitAsync(Limit)).Status);

            var after = devices[2].Post("GetUserData", "{}");
            await Until(() => held.Arrived == 2, () => $"{held.Arrived} calls reached the backend");
            held.LetThrough(1);
            Assert.Equal(200, (await after.WaitAsync(Limit)).Status);
            Assert.Equal(2, held.Arrived);
        }
        finally
        {
            held.LetThrough(100);
            foreach (var device in devices) device.Dispose();
        }
    }

    [Fact]
    public async Task Writes_waiting_for_a_held_writer_leave_a_read_served()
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
            await Until(() => rig.Backend.QueuedWrites == Waiting, () => $"{rig.Backend.QueuedWrites} writes queued");

            var read = devices[^1].Post("GetUserData", "{}");
            var first = await Task.WhenAny(read, Task.Delay(Limit));
            var queued = rig.Backend.QueuedWrites;
            release.Set();

            Assert.True(first == read, "the read waited for the writer");
            Assert.Equal(200, (await read).Status);
            Assert.Equal(Waiting, queued);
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
    public async Task First_readers_waiting_for_a_board_being_read_leave_a_write_served()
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
            await Until(() => rig.Backend.Boards.WaitingForLoad == Waiting, () => $"{rig.Backend.Boards.WaitingForLoad} readers wait for the load");

            var write = devices[^1].Post("UpdateUserData", """{"Data": {"k": "v"}}""");
            var first = await Task.WhenAny(write, Task.Delay(Limit));
            var loads = rig.Backend.Boards.Loads;
            release.Set();

            Assert.True(first == write, "the write waited for the board's read");
            Assert.Equal(200, (await write).Status);
            Assert.Equal(0, loads);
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

    /// Waits for the state the calls are to come to; the limit only guards against a hang.
    private static async Task Until(Func<bool> condition, Func<string> state)
    {
        for (var i = 0; i < 2000 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition(), state());
    }

    /// Holds the calls that come while Holding until the test lets them through, and counts them.
    private sealed class HeldCalls
    {
        private readonly SemaphoreSlim _through = new(0);
        private int _arrived;

        public volatile bool Holding;

        public int Arrived => Volatile.Read(ref _arrived);

        public void LetThrough(int calls) => _through.Release(calls);

        public IBackendEndpoint Wrap(LocalBackend backend) => new Endpoint(this, backend);

        private sealed class Endpoint(HeldCalls owner, IBackendEndpoint inner) : IBackendEndpoint
        {
            public TransportResponse Handle(string call, string? sessionTicket, ReadOnlyMemory<byte> body)
            {
                if (owner.Holding)
                {
                    Interlocked.Increment(ref owner._arrived);
                    owner._through.Wait(Limit);
                }
                return inner.Handle(call, sessionTicket, body);
            }
        }
    }
}
