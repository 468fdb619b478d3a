using System.Diagnostics;

namespace Bench.Reliability;

/// A device's session after the server it logged in to comes back on an empty data folder, and a
/// device that calls a server before it is up: the first is told at once that its ticket is not
/// known (401, NotAuthenticated) and logs in again; the second is refused at once while the server
/// is down and reaches it as soon as it is up. Neither may hang or be answered 5xx.
internal static class LostSession
{
    public sealed record Result(int Status, int ErrorCode, double AnswerMs, bool LoggedInAgain, int DownCalls, double SlowestDownMs, double ReachedAfterUpMs);

    public static async Task<Result> Run(string dll, string seedFile)
    {
        var folders = Enumerable.Range(0, 3).Select(_ => Directory.CreateTempSubdirectory("lost-session-").FullName).ToList();
        try
        {
            // Logged in, then the server comes back on the same port with nothing of it.
            var port = ServerProcess.FreePort();
            using var wire = new Wire(new Uri($"http://127.0.0.1:{port}/"));
            using (var first = new ServerProcess(folders[0], seedFile, dll, port))
            {
                first.Start();
                if (!await wire.Login("lost-session")) throw new InvalidOperationException("no login");
            }
            using var empty = new ServerProcess(folders[1], seedFile, dll, port);
            empty.Start();
            var started = Stopwatch.GetTimestamp();
            var (status, envelope) = await wire.Post("GetUserData", "{}");
            var answerMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var again = await wire.Login("lost-session");

            // A server that comes up late: refused at once while down, reached once up.
            using var late = new ServerProcess(folders[2], seedFile, dll);
            using var early = new Wire(late.Address);
            var up = Task.Run(async () =>
            {
                await Task.Delay(1500);
                late.Start();
                return Stopwatch.GetTimestamp();
            });
            int downCalls = 0;
            double slowestDown = 0;
            long? reached = null;
            // Until reached, or ten seconds after the server was up.
            while (!(up.IsCompleted && Stopwatch.GetElapsedTime(up.Result).TotalSeconds > 10))
            {
                var call = Stopwatch.GetTimestamp();
                if (await early.Login("late-device"))
                {
                    reached = Stopwatch.GetTimestamp();
                    break;
                }
                if (!up.IsCompleted)
                {
                    downCalls++;
                    slowestDown = Math.Max(slowestDown, Stopwatch.GetElapsedTime(call).TotalMilliseconds);
                }
                await Task.Delay(100);
            }
            var upAt = await up;
            var afterUp = reached is { } at ? Math.Max(0, Stopwatch.GetElapsedTime(upAt, at).TotalMilliseconds) : double.PositiveInfinity;
            return new Result(status, (int?)envelope?["errorCode"] ?? 0, answerMs, again, downCalls, slowestDown, afterUp);
        }
        finally
        {
            foreach (var folder in folders) Directory.Delete(folder, recursive: true);
        }
    }
}
