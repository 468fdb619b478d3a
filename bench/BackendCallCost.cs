using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Backend.Local;
using Backend.Rewards;
using Wire;

namespace Bench;

/// What a call costs the backend itself, without HTTP around it: the load's calls (a plain read, a
/// spend with a request id, a rank read) handed to the backend as the server hands them, past the
/// screen of the ticket, on a database seeded as backend-load seeds it. Each kind tells its
/// processor time a call (all threads, the store's writer included) and the bytes it allocates;
/// spends come from many threads at once, so the writer's commits are shared as under load. The
/// times of the calls tell what of a load's latency the backend's own turn holds. --reads-beside N:
/// N more threads read back to back while the spends are measured, as in the load's mix.
/// --allocations also tells the types most bytes go to, from the runtime's allocation samples.
/// dotnet run -c Release --project bench -- backend-call-cost [--players 100000] [--calls 20000] [--threads 16] [--kinds read,spend,rank] [--allocations] [--reads-beside 0]
internal static class BackendCallCost
{
    private const string TitleId = "7F2A1";
    private const string Board = "race_score";

    public static int Run(string[] args)
    {
        var players = Option(args, "--players", 100_000);
        var calls = Option(args, "--calls", 20_000);
        var threads = Option(args, "--threads", 16);
        var readsBeside = Option(args, "--reads-beside", 0);
        var at = Array.IndexOf(args, "--kinds");
        using var sampler = args.Contains("--allocations") ? new AllocationSampler() : null;
        var kinds = at >= 0 && at + 1 < args.Length ? args[at + 1].Split(',') : ["read", "spend", "rank"];
        var folder = Directory.CreateTempSubdirectory("backend-call-cost-").FullName;
        try
        {
            SeededPlayers.Write(folder, players, TitleId, Board, 1_000_000);
            using var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = folder, TitleId = TitleId, FunctionSets = { new RewardsFunctions() } });
            var tickets = Enumerable.Range(0, threads).Select(i => Login(backend, "load-" + i % players)).ToArray();
            var read = Encoding.UTF8.GetBytes("""{"Keys":["save_data"]}""");
            var rank = Encoding.UTF8.GetBytes($$"""{"StatisticName":"{{Board}}","MaxResultsCount":10}""");
            // Twice: the first round is the runtime's tiers settling.
            for (var round = 0; round < 2; round++)
            {
                var last = round == 1;
                if (kinds.Contains("read")) Measure(last, "read", backend, tickets, calls, threads, "GetUserData", _ => read, sampler);
                using var beside = readsBeside > 0 && kinds.Contains("spend") ? new Readers(backend, readsBeside, read, first: threads, players) : null;
                if (kinds.Contains("spend")) Measure(last, "spend", backend, tickets, calls, threads, "ExecuteCloudScript", _ => Encoding.UTF8.GetBytes(
                    $$"""{"FunctionName":"SpendDravels","FunctionParameter":"{\"amount\":1,\"requestId\":\"{{Guid.NewGuid():N}}\"}"}"""), sampler);
                if (kinds.Contains("rank")) Measure(last, "rank", backend, tickets, calls / 4, threads, "GetLeaderboardAroundPlayer", _ => rank, sampler);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(bool report, string kind, LocalBackend backend, string[] tickets, int calls, int threads, string call,
        Func<int, byte[]> body, AllocationSampler? sampler)
    {
        sampler?.Clear();
        var screen = (ICallScreen)backend;
        var allocated = 0L;
        var times = new double[calls];
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var own = 0L;
            for (var i = t; i < calls; i += threads)
            {
                var bytes = body(i);
                var start = GC.GetAllocatedBytesForCurrentThread();
                var started = Stopwatch.GetTimestamp();
                if (screen.Screen(call, tickets[t], out var pass) is { } refused) throw new InvalidOperationException(Text(refused));
                var answer = screen.Handle(pass, bytes);
                if (answer.StatusCode != 200) throw new InvalidOperationException(Text(answer));
                times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                // Only what the call itself allocates counts, not the making of its body.
                own += GC.GetAllocatedBytesForCurrentThread() - start;
            }
            Interlocked.Add(ref allocated, own);
        })).ToList();
        foreach (var worker in workers) worker.Start();
        foreach (var worker in workers) worker.Join();
        var wall = clock.Elapsed;
        var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        if (!report) return;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-6} {1,7} calls from {2} threads: {3,7:0} calls/s, {4,6:0.0} µs of processor a call, {5,7:0} bytes allocated a call on the calling threads, {6} collections pausing {7:0} ms",
            kind, calls, threads, calls / wall.TotalSeconds, used.TotalMicroseconds / calls, (double)allocated / calls,
            GC.CollectionCount(0) - collections, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds));
        Array.Sort(times);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "       p50 {0:F2} ms  p99 {1:F2} ms  max {2:F2} ms",
            Stats.Percentile(times, 0.50), Stats.Percentile(times, 0.99), times[^1]));
        foreach (var (type, share) in sampler?.Top(12) ?? [])
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,5:P0} {1}", share, type));
    }

    /// Threads reading back to back from their making until their Dispose.
    private sealed class Readers : IDisposable
    {
        private readonly List<Thread> _threads;
        private volatile bool _stop;

        /// The readers are players first, first + 1 and on, after the last wrapping to the first.
        public Readers(LocalBackend backend, int count, byte[] body, int first, int players)
        {
            var screen = (ICallScreen)backend;
            var tickets = Enumerable.Range(0, count).Select(i => Login(backend, "load-" + (first + i) % players)).ToArray();
            _threads = [.. Enumerable.Range(0, count).Select(t => new Thread(() =>
            {
                while (!_stop)
                {
                    if (screen.Screen("GetUserData", tickets[t], out var pass) is { } refused) throw new InvalidOperationException(Text(refused));
                    screen.Handle(pass, body);
                }
            }))];
            foreach (var thread in _threads) thread.Start();
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var thread in _threads) thread.Join();
        }
    }

    private static string Login(LocalBackend backend, string customId)
    {
        var answer = backend.Handle("LoginWithCustomID", null, Encoding.UTF8.GetBytes(
            $$"""{"CustomId":"{{customId}}","CreateAccount":false,"TitleId":"{{TitleId}}"}"""));
        return JsonNode.Parse(answer.Body.Span)?["data"]?["SessionTicket"]?.GetValue<string>()
            ?? throw new InvalidOperationException("no ticket: " + Text(answer));
    }

    private static string Text(TransportResponse answer) => Encoding.UTF8.GetString(answer.Body.Span);

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
