/*
 * Checks how promises made by Then, All and Race settle, and which progress and callbacks reach
 * their listeners. The constructor resets the shared static state before each test, because xUnit
 * builds a new instance per test. Inputs are settled by hand on the test's own thread, so results
 * can be asserted straight after the call that causes them. Several tests append to one list from
 * all their callbacks and compare the whole list, so an extra, missing or reordered call fails.
 */
using Ulvenca.Core;

namespace Core.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the shared static
/// promise state relies on.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PromiseCombinatorTests
{
    /// <summary>
    /// One shared instance, so Assert.Same can prove that a rejection is passed on as the same
    /// object and not wrapped.
    /// </summary>
    private static readonly Exception Boom = new("boom");

    public PromiseCombinatorTests()
    {
        StaticState.Reset(collect: true);
        CoreState.CaptureLog();
    }

    [Fact]
    public void Then_on_a_pending_source_forwards_progress_and_settles_after_the_callback()
    {
        var calls = new List<string>();
        var source = Promise<int>.Create();
        // Declared before it is assigned because the callback reads it. The source is still
        // pending when Then returns, so the variable is set by the time Resolve runs the callback.
        IPromise? then = null;
        then = source.Then(v => calls.Add($"success {v} while {then!.CurrentState}"));
        then.Progress(p => calls.Add("progress " + p)).Done(() => calls.Add("then done"));

        source.ReportProgress(0.5f);
        source.Resolve(3);

        Assert.Equal(["progress 0.5", "success 3 while Pending", "then done"], calls);
    }

    [Fact]
    public void Then_on_settled_sources_returns_settled_promises()
    {
        var calls = new List<string>();
        var resolved = Promise.Create();
        resolved.ReportProgress(0.75f);
        resolved.Resolve();
        var rejected = Promise<int>.Rejected(Boom);

        // The source is already resolved, so the callback runs inside Then and "success" comes
        // first. The progress listener is attached afterwards and still hears 0.75, the source's
        // stored progress carried over to the derived promise.
        var afterResolved = resolved.Then(() => calls.Add("success"));
        afterResolved.Progress(p => calls.Add("progress " + p));
        // Handling the error does not turn the rejection into a success: the derived promise is
        // rejected too, with the same exception.
        var afterRejected = rejected.Then(_ => calls.Add("never"), e => calls.Add("error " + e.Message));
        Exception? carried = null;
        afterRejected.Catch(e => carried = e);

        Assert.Equal(PromiseState.Resolved, afterResolved.CurrentState);
        Assert.Equal(PromiseState.Rejected, afterRejected.CurrentState);
        Assert.Same(Boom, carried);
        Assert.Equal(["success", "progress 0.75", "error boom"], calls);
    }

    [Fact]
    public void All_of_nothing_is_resolved_and_reports_no_progress()
    {
        var progress = new List<float>();
        Assert.Equal(PromiseState.Resolved, Promise.All([], progress.Add).CurrentState);
        Assert.Equal(PromiseState.Resolved, Promise.All(Array.Empty<IPromise<int>>()).CurrentState);
        Assert.Empty(progress);
    }

    [Fact]
    public void All_reports_each_success_and_resolves_after_the_last()
    {
        var calls = new List<string>();
        var inputs = new[] { Promise<int>.Create(), Promise<int>.Create(), Promise<int>.Create() };
        var all = Promise.All<int>(inputs, p => calls.Add("progress " + p));
        // "own progress" must not show up in the result: the counted progress goes to the callback
        // passed to All, not to listeners of the combined promise.
        all.Done(() => calls.Add("done")).Progress(p => calls.Add("own progress " + p));

        // Settled in the order 2, 0, 1 to show that progress counts successes and ignores
        // position: 1/3, 2/3, then 1 just before "done".
        inputs[2].Resolve(1);
        inputs[0].Resolve(2);
        Assert.Equal(PromiseState.Pending, all.CurrentState);
        inputs[1].Resolve(3);

        Assert.Equal(["progress " + 1f / 3, "progress " + 2f / 3, "progress 1", "done"], calls);
    }

    [Fact]
    public void All_is_rejected_by_the_first_rejection_and_still_counts_later_successes()
    {
        var progress = new List<float>();
        Exception? rejection = null;
        var a = Promise.Create();
        var b = Promise.Create();
        var c = Promise.Create();
        var all = Promise.All([a, b, c], progress.Add);
        all.Catch(e => rejection = e);

        a.Resolve();
        // The rejection settles the combined promise and adds no progress entry. The later success
        // of c is the second of three, hence 2/3 and no final 1.
        b.Reject(Boom);
        c.Resolve();

        Assert.Equal(PromiseState.Rejected, all.CurrentState);
        Assert.Same(Boom, rejection);
        Assert.Equal([1f / 3, 2f / 3], progress);
    }

    [Fact]
    public void All_of_settled_inputs_settles_during_the_call()
    {
        Assert.Equal(PromiseState.Resolved, Promise.All(Promise.Resolved(), Promise.Resolved()).CurrentState);
        Assert.Equal(PromiseState.Rejected, Promise.All(Promise<int>.Resolved(1), Promise<int>.Rejected(Boom)).CurrentState);
    }

    [Fact]
    public void Race_of_nothing_never_settles()
    {
        Assert.Equal(PromiseState.Pending, Promise.Race().CurrentState);
        Assert.Equal(PromiseState.Pending, Promise<int>.Race().CurrentState);
    }

    [Fact]
    public void Race_follows_the_first_settled_input_and_ignores_the_rest()
    {
        var late = Promise.Create();
        var race = Promise.Race(Promise.Resolved(), late);
        Assert.Equal(PromiseState.Resolved, race.CurrentState);
        late.Reject(Boom);
        Assert.Equal(PromiseState.Resolved, race.CurrentState);

        var first = Promise<string>.Create();
        var second = Promise<string>.Create();
        var valued = Promise<string>.Race(first, second);
        var progress = new List<float>();
        valued.Progress(progress.Add);
        // The listener is already attached here, so the empty list at the end shows that a race
        // does not forward the progress of its inputs.
        first.ReportProgress(0.5f);
        second.Resolve("second");
        // Resolving the loser must be harmless: the listener added below still receives "second".
        first.Resolve("first");
        var result = "";
        valued.Done(v => result = v);
        Assert.Equal("second", result);
        Assert.Empty(progress);
    }

    [Fact]
    public void Race_is_rejected_with_the_first_rejection()
    {
        var a = Promise<int>.Create();
        var b = Promise<int>.Create();
        var race = Promise.Race<int>(a, b);
        Exception? rejection = null;
        race.Catch(e => rejection = e);

        b.Reject(Boom);
        a.Resolve(1);

        Assert.Equal(PromiseState.Rejected, race.CurrentState);
        Assert.Same(Boom, rejection);
    }
}
