using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Bench;

// The reliability run's connection, not the namespace of the wire's models.
using Wire = Reliability.Wire;

/// The first rank reads after a server starts, all at once, while other devices keep writing: the
/// board is read from the database for them, and neither they nor the writes beside them may
/// wait on each other longer than that one read takes. The server must not have answered a rank
/// read of the board since it started.
internal static class ColdRankReads
{
    /// Each first read's time, the reads that did not answer a full page, and the time of each write
    /// that ran while the reads did, with the writes that failed.
    public sealed record Result(double[] ReadMs, int ReadsWrong, double[] WriteMs, int WritesFailed)
    {
        public double WriteMaxMs => WriteMs.Length == 0 ? 0 : WriteMs[^1];
    }

    public static async Task<Result> Run(Uri server, IReadOnlyList<string> readerIds, IReadOnlyList<string> writerIds, string board, int players)
    {
        var readers = readerIds.Select(_ => new Wire(server)).ToList();
        var writers = writerIds.Select(_ => new Wire(server)).ToList();
        try
        {
            foreach (var (wire, id) in readers.Zip(readerIds).Concat(writers.Zip(writerIds)))
                if (!await wire.Login(id)) throw new InvalidOperationException("no login for " + id);

            using var stop = new CancellationTokenSource();
            var window = new Window();
            var writing = writers.Select((wire, k) => Task.Run(() => Write(wire, k, window, stop.Token))).ToList();
            // The writers are going before the first read is sent.
            await Task.Delay(200);
            window.Open();
            var random = new Random(5);
            var reads = readers.Select(wire => Read(wire, board, random.Next(Math.Max(1, players - 10)))).ToList();
            var answers = await Task.WhenAll(reads);
            window.Close();
            stop.Cancel();
            await Task.WhenAll(writing);

            var writes = window.Writes.Where(ms => ms >= 0).Order().ToArray();
            return new Result(answers.Select(a => a.Ms).Order().ToArray(), answers.Count(a => !a.Full), writes, window.Writes.Count(ms => ms < 0));
        }
        finally
        {
            foreach (var wire in readers.Concat(writers)) wire.Dispose();
        }
    }

    private static async Task<(double Ms, bool Full)> Read(Wire wire, string board, int start)
    {
        var started = Stopwatch.GetTimestamp();
        var (status, envelope) = await wire.Post("GetLeaderboard",
            new JsonObject { ["StatisticName"] = board, ["StartPosition"] = start, ["MaxResultsCount"] = 10 }.ToJsonString());
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return (ms, status == 200 && envelope?["data"]?["Leaderboard"] is JsonArray { Count: 10 });
    }

    private static async Task Write(Wire wire, int writer, Window window, CancellationToken stop)
    {
        for (var n = 0; !stop.IsCancellationRequested; n++)
        {
            var body = new JsonObject { ["Data"] = new JsonObject { ["cold"] = $"{writer}-{n}" } }.ToJsonString();
            var started = Stopwatch.GetTimestamp();
            var during = window.IsOpen;
            var (status, _) = await wire.Post("UpdateUserData", body);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            // A write counts when any of it ran while the reads did.
            if (during || window.IsOpen) window.Add(status == 200 ? ms : -1);
        }
    }

    private sealed class Window
    {
        private readonly Lock _lock = new();
        private volatile bool _open;

        /// Each write's time; -1 for one that failed.
        public List<double> Writes { get; } = [];

        public bool IsOpen => _open;

        public void Open() => _open = true;

        public void Close() => _open = false;

        public void Add(double ms)
        {
            lock (_lock) Writes.Add(ms);
        }
    }
}
