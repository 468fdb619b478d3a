/*
 * Checks how FailureLog thins out repeated failures, on clocks that the tests move by hand. A
 * first report is written at once; reports of the same fault after it are only counted, and the
 * count comes out with a later report once ten seconds have passed, on the timer, or at Dispose.
 * Report returns an id that also stands in the written line, so the two can be matched. One test
 * goes through LocalBackend with a cloud function that throws, and the last one uses a log that
 * itself throws.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Backend.Local;
using static Backend.Tests.Local.Direct;

namespace Backend.Tests.Local;

/// Failures the backend cannot answer for (a full disk fails every write) reach the operator as
/// one line each the first time, and then as one line with a count at most every ten seconds.
public sealed class FailureLogTests
{
    [Fact]
    public void A_failure_is_one_line_and_its_repeats_one_line_with_their_count_at_most_every_ten_seconds()
    {
        var time = new ManualTime();
        var lines = new List<string>();
        var log = new FailureLog(lines.Add, time);
        // The line break in the message must come out as a space, so that a failure stays one
        // line.
        var full = new IOException("No space left on device\n(the disk is full)");

        var ids = new HashSet<string>();
        // Both labels carry the same exception and are expected to share one id, so the label
        // plays no part in telling faults apart. Only the first of the 500 is written; the other
        // 499 are counted.
        for (var i = 0; i < 500; i++) ids.Add(log.Report(i % 2 == 0 ? "UpdateUserData failed" : "LoginWithCustomID failed", full));
        time.Now += TimeSpan.FromSeconds(9.9);
        ids.Add(log.Report("UpdateUserData failed", full));
        var withinTenSeconds = lines.Count;
        // This brings the clock to 10.1 s after the first line. The repeats by then are 499 from
        // the loop, one at 9.9 s and the one reported next, which makes the 501 of the expected
        // line.
        time.Now += TimeSpan.FromSeconds(0.2);
        ids.Add(log.Report("UpdateUserData failed", full));
        var other = log.Report("GetWallet failed", new InvalidOperationException("another fault"));
        // This comes right after a written line, so it is held back until Dispose writes it as one
        // more time in 0.0 s. The other fault before it has its own id and does not wait.
        ids.Add(log.Report("UpdateUserData failed", full));
        log.Dispose();

        Assert.Equal(1, withinTenSeconds);
        var id = Assert.Single(ids);
        Assert.NotEqual(id, other);
        Assert.Equal([
            $"UpdateUserData failed (failure {id}): IOException: No space left on device (the disk is full)",
            $"UpdateUserData failed (failure {id}): IOException: No space left on device (the disk is full) (501 more times in 10.1 s)",
            $"GetWallet failed (failure {other}): InvalidOperationException: another fault",
            $"UpdateUserData failed (failure {id}): IOException: No space left on device (the disk is full) (1 more time in 0.0 s)",
        ], lines);
    }

    [Fact]
    public void A_cloud_function_that_keeps_throwing_is_reported_once_not_with_a_stack_trace_per_call()
    {
        var lines = new ConcurrentQueue<string>();
        using var backend = new LocalBackend(new LocalBackendOptions { Log = lines.Enqueue });
        backend.Functions.Register("Broken", (_, _, _) => throw new InvalidOperationException("broken function"));
        var ticket = Login(backend, "player");

        // The call is answered with 200 even though the function throws, so the status alone does
        // not show the fault.
        for (var i = 0; i < 200; i++)
            Assert.Equal(200, Call(backend, "ExecuteCloudScript", ticket, new JsonObject { ["FunctionName"] = "Broken" }).Status);

        var line = Assert.Single(lines);
        Assert.Matches(@"^Cloud function Broken threw \(failure [0-9A-F]{8}\): InvalidOperationException: broken function$", line);
    }

    /// The flusher runs on a timer: a log that throws there would end the process.
    [Fact]
    public void A_log_that_throws_ends_neither_the_flushing_timer_nor_the_call_that_reports()
    {
        var time = new CapturedTimers();
        var written = 0;
        var log = new FailureLog(_ =>
        {
            // Counted before the throw, so this is the number of attempts and not of lines that
            // got through.
            written++;
            throw new IOException("the log's disk is full");
        }, time);
        var full = new IOException("No space left on device");

        log.Report("UpdateUserData failed", full);
        log.Report("UpdateUserData failed", full);
        // Twenty seconds is past the ten-second limit, so the callback has the one held repeat to
        // write.
        time.Now += TimeSpan.FromSeconds(20);
        var flush = Assert.Single(time.Callbacks);
        flush(null);
        log.Dispose();

        // One attempt comes from the first report and one from the flush. The second report is
        // held back even though the first write threw, and Dispose has nothing left to write.
        Assert.Equal(2, written);
    }

    /// A clock whose timers run only when the test runs their callbacks.
    private sealed class CapturedTimers : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public List<TimerCallback> Callbacks { get; } = [];

        public override DateTimeOffset GetUtcNow() => Now;

        /// <summary>
        /// Keeps the callback and drops the state and the times, so the test passes null for the
        /// state and decides itself when the timer fires.
        /// </summary>
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            Callbacks.Add(callback);
            return new Idle();
        }

        private sealed class Idle : ITimer
        {
            public bool Change(TimeSpan dueTime, TimeSpan period) => true;

            public void Dispose()
            {
            }

            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }
}
