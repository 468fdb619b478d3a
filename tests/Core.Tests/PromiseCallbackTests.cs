/*
 * Checks when callbacks on Promise and Promise<int> run, in what order, and what a second settling
 * or a throwing callback does. Most tests collect short texts in a list and compare the whole
 * list, so a missing, extra or misplaced call shows up. The two Register overloads turn an
 * operation name from the test data into a callback that writes such a text. The constructor
 * resets the static state before it starts capturing the log, and the tests then compare the
 * captured entries.
 */
using Engine;
using Ulvenca.Core;

namespace Core.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class PromiseCallbackTests
{
    private static readonly Exception Boom = new("boom");
    private readonly CaptureLogSink _log;

    public PromiseCallbackTests()
    {
        StaticState.Reset(collect: true);
        _log = CoreState.CaptureLog();
    }

    // The promise reported progress 0.5 before it settled (or before the registration when pending).
    [Theory]
    [InlineData(false, PromiseState.Resolved, "Done", "done", "done:7")]
    [InlineData(false, PromiseState.Resolved, "Progress", "", "")]
    [InlineData(false, PromiseState.Resolved, "Catch", "", "")]
    [InlineData(false, PromiseState.Resolved, "Always", "always", "always:7")]
    [InlineData(false, PromiseState.Rejected, "Done", "", "")]
    [InlineData(false, PromiseState.Rejected, "Progress", "", "")]
    [InlineData(false, PromiseState.Rejected, "Catch", "catch:boom", "catch:boom")]
    [InlineData(false, PromiseState.Rejected, "Always", "always", "always:0")]
    [InlineData(true, PromiseState.Resolved, "Done", "done", "done:7")]
    [InlineData(true, PromiseState.Resolved, "Progress", "progress:0.5", "progress:0.5")]
    [InlineData(true, PromiseState.Resolved, "Catch", "", "")]
    [InlineData(true, PromiseState.Resolved, "Always", "always", "always:7")]
    [InlineData(true, PromiseState.Rejected, "Done", "", "")]
    [InlineData(true, PromiseState.Rejected, "Progress", "", "")]
    [InlineData(true, PromiseState.Rejected, "Catch", "catch:boom", "catch:boom")]
    [InlineData(true, PromiseState.Rejected, "Always", "always", "always:0")]
    public void Registration_runs_at_settling_or_at_once_by_state(bool settledFirst, PromiseState outcome, string operation, string valueless, string valued)
    {
        var calls = new List<string>();
        var plain = Promise.Create();
        var typed = Promise<int>.Create();
        // Reported before any callback is attached. A pending promise does not replay it to a
        // later Progress callback, but a resolved one does, which gives "progress:0.5" in just one
        // row.
        plain.ReportProgress(0.5f);
        typed.ReportProgress(0.5f);

        if (settledFirst) Settle();
        Register(plain, operation, calls);
        Register(typed, operation, calls);
        // Separates calls made during registration from calls made by settling. With the promise
        // settled first, everything must already be here; otherwise nothing may be.
        var atRegistration = calls.ToArray();
        if (!settledFirst) Settle();

        Assert.Equal(settledFirst ? Expected() : [], atRegistration);
        // In the row for a rejected promise with Always, the typed callback gives "always:0": it
        // still runs, but receives the default of int because there is no value.
        Assert.Equal(Expected(), calls);
        // Some rows reject a promise that has no Catch callback, so such a rejection must not have
        // logged anything by this point.
        Assert.Empty(_log.Entries);

        // An empty text means that no call is expected. The valueless text comes first because the
        // plain promise is both registered and settled before the typed one.
        string[] Expected() => new[] { valueless, valued }.Where(t => t != "").ToArray();

        void Settle()
        {
            if (outcome == PromiseState.Resolved)
            {
                plain.Resolve();
                typed.Resolve(7);
            }
            else
            {
                plain.Reject(Boom);
                typed.Reject(Boom);
            }
        }
    }

    [Fact]
    public void Progress_on_a_promise_resolved_without_progress_runs_with_zero()
    {
        var seen = new List<float>();
        // The promise hands over its current progress, which is still 0: resolving does not raise
        // it to 1.
        Promise.Resolved().Progress(seen.Add);
        Promise<int>.Resolved(1).Progress(seen.Add);
        Assert.Equal([0f, 0f], seen);
    }

    [Fact]
    public void Callbacks_run_in_registration_order_across_done_catch_and_always()
    {
        var calls = new List<string>();
        var resolved = Promise<string>.Create();
        // Done and Always keep one common order. If each kind had its own list, the result would
        // be a!, c!, b! or b!, a!, c! and not the order of registration.
        resolved.Done(v => calls.Add("a" + v)).Always(v => calls.Add("b" + v)).Done(v => calls.Add("c" + v));
        var rejected = Promise.Create();
        rejected.Catch(_ => calls.Add("d")).Always(() => calls.Add("e")).Catch(_ => calls.Add("f"));

        resolved.Resolve("!");
        rejected.Reject(Boom);

        Assert.Equal(["a!", "b!", "c!", "d", "e", "f"], calls);
    }

    [Fact]
    public void Progress_callbacks_run_in_order_and_one_added_during_the_pass_runs_in_it()
    {
        var calls = new List<string>();
        var promise = Promise.Create();
        promise.Progress(p =>
        {
            calls.Add("first " + p);
            // The count is 1 only during the first run of this callback, so the late one is added
            // once. It lands behind "second" while the pass is under way and must still be reached
            // by that pass.
            if (calls.Count == 1) promise.Progress(q => calls.Add("late " + q));
        });
        promise.Progress(p => calls.Add("second " + p));

        promise.ReportProgress(0.25f);
        // A value above 1 reaches the callbacks unchanged, as "first 2" shows.
        promise.ReportProgress(2f);

        Assert.Equal(["first 0.25", "second 0.25", "late 0.25", "first 2", "second 2", "late 2"], calls);
    }

    [Theory]
    [InlineData(false, PromiseState.Resolved, "Resolve", "Trying to relolve promise with state: Resolved")]
    [InlineData(false, PromiseState.Resolved, "Reject", "Trying to reject promise with state: Resolved")]
    [InlineData(false, PromiseState.Rejected, "Resolve", "Trying to relolve promise with state: Rejected")]
    [InlineData(false, PromiseState.Rejected, "ReportProgress", "Trying to report progress on promise with state: Rejected")]
    [InlineData(true, PromiseState.Resolved, "Resolve", "Trying to relolve promise with state: Resolved")]
    [InlineData(true, PromiseState.Resolved, "Reject", "Trying to reject promise with state: Resolved")]
    [InlineData(true, PromiseState.Rejected, "Reject", "Trying to reject promise with state: Rejected")]
    [InlineData(true, PromiseState.Rejected, "ReportProgress", "Trying to report progress on promise with state Rejected")]
    public void Settling_or_reporting_on_a_settled_promise_logs_and_changes_nothing(bool valued, PromiseState first, string operation, string message)
    {
        var calls = 0;
        var plain = Promise.Create();
        var typed = Promise<int>.Create();
        // Both promises get counting callbacks, but only the one picked here is settled and used
        // again, so the other adds nothing to the count.
        IBasePromise promise = valued ? typed : plain;
        plain.Always(() => calls++).Progress(_ => calls++);
        typed.Always(_ => calls++).Progress(_ => calls++);
        if (first == PromiseState.Resolved)
        {
            if (valued) typed.Resolve(1);
            else plain.Resolve();
        }
        else if (valued) typed.Reject(Boom);
        else plain.Reject(Boom);

        // The guarded cases must stand before the unguarded ones with the same label. The default
        // branch is ReportProgress on the plain promise.
        switch (operation)
        {
            case "Resolve" when valued: typed.Resolve(2); break;
            case "Resolve": plain.Resolve(); break;
            case "Reject" when valued: typed.Reject(new Exception("again")); break;
            case "Reject": plain.Reject(new Exception("again")); break;
            case "ReportProgress" when valued: typed.ReportProgress(1); break;
            default: plain.ReportProgress(1); break;
        }

        // Log texts are compared character by character, spelling and punctuation included, so a
        // change to a message has to be made in the test data too.
        Assert.Equal([new LogEntry(LogLevel.Error, message)], _log.Entries);
        Assert.Equal(first, promise.CurrentState);
        // The single call is Always from the first settling; neither the second settling nor the
        // late progress report may add one.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_throwing_callback_leaves_the_settling_call_and_stops_the_rest_of_the_list()
    {
        var calls = new List<string>();
        var source = Promise<int>.Create();
        // This handler is first in the source's list and the Done callback sits behind it. Its
        // exception leaves through Resolve, so the Done callback is not reached and the promise
        // returned by Then is not settled.
        var then = source.Then(_ => throw new InvalidOperationException("handler"));
        source.Done(_ => calls.Add("behind"));

        var thrown = Assert.Throws<InvalidOperationException>(() => source.Resolve(1));

        Assert.Equal("handler", thrown.Message);
        // The source counts as resolved although a callback threw, so its state is set before the
        // callbacks run.
        Assert.Equal(PromiseState.Resolved, source.CurrentState);
        Assert.Equal(PromiseState.Pending, then.CurrentState);
        Assert.Empty(calls);
    }

    [Fact]
    public void Null_callbacks_are_ignored()
    {
        var promise = Promise.Create();
        promise.Done(null!).Always(null!).Catch(null!).Progress(null!);
        // Reporting and resolving walk the callback lists, which would fail if a null had been
        // stored in them.
        promise.ReportProgress(0.5f);
        promise.Resolve();
        // On a promise that is already settled a callback would run at once, so null has to be
        // ignored on that path as well.
        Promise<int>.Rejected(Boom).Catch(null!).Always(null!);
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Always is handled by the default branch, so an unknown operation name would be registered as
    /// Always too.
    /// </summary>
    private static void Register(Promise promise, string operation, List<string> calls)
    {
        switch (operation)
        {
            case "Done": promise.Done(() => calls.Add("done")); break;
            case "Progress": promise.Progress(p => calls.Add("progress:" + p)); break;
            case "Catch": promise.Catch(e => calls.Add("catch:" + e.Message)); break;
            default: promise.Always(() => calls.Add("always")); break;
        }
    }

    /// <summary>
    /// Same as the plain overload, except that Done and Always also write the value they receive,
    /// which makes "done:7" distinct from "done".
    /// </summary>
    private static void Register(Promise<int> promise, string operation, List<string> calls)
    {
        switch (operation)
        {
            case "Done": promise.Done(v => calls.Add("done:" + v)); break;
            case "Progress": promise.Progress(p => calls.Add("progress:" + p)); break;
            case "Catch": promise.Catch(e => calls.Add("catch:" + e.Message)); break;
            default: promise.Always(v => calls.Add("always:" + v)); break;
        }
    }
}
