using System.Runtime.CompilerServices;
using Ulvenca.Core;

namespace Core.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class PromisePoolTests
{
    public PromisePoolTests()
    {
        CoreState.Reset();
        CoreState.CaptureLog();
    }

    [Fact]
    public void Init_fills_the_value_less_pool_and_create_takes_the_last_one_first()
    {
        Promise.Init();

        Assert.Equal(Promise.POOL_CAPACITY, Promise.PoolCount);
        Assert.Equal(7, Promise.Create().Id);
        Assert.Equal(6, Promise.Create().Id);
        Assert.Equal(0, Promise<int>.PoolCount);
        Assert.Equal(8, Promise<int>.Create().Id);
    }

    [Fact]
    public void A_released_settled_promise_comes_back_pending_empty_and_with_a_new_id()
    {
        var calls = new List<string>();
        var (weak, oldId) = ReleaseSettled(calls);

        CoreState.FullCollect();

        Assert.Equal(1, Promise<string>.PoolCount);
        var reused = Promise<string>.Create();
        Assert.Same(weak.Target, reused);
        Assert.Equal(PromiseState.Pending, reused.CurrentState);
        Assert.True(reused.Id > oldId);
        reused.Progress(p => calls.Add("progress " + p));
        reused.Resolve(null!);
        reused.Done(v => calls.Add("result " + (v ?? "default")));
        reused.Progress(p => calls.Add("stored progress " + p));
        Assert.Equal(["old done x", "result default", "stored progress 0"], calls);
    }

    [Fact]
    public void A_pending_promise_released_by_everyone_is_recycled_without_running_callbacks()
    {
        var calls = 0;
        var weak = ReleasePending(() => calls++);

        CoreState.FullCollect();

        // The promise and the one its Then made.
        Assert.Equal(2, Promise.PoolCount);
        var reused = new[] { Promise.Create(), Promise.Create() };
        Assert.Contains(weak.Target, reused);
        foreach (var promise in reused) promise.Resolve();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_promise_whose_callbacks_capture_it_still_reaches_its_pool()
    {
        var weak = ReleaseSelfCapturing();

        CoreState.FullCollect();

        Assert.Equal(1, Promise<int>.PoolCount);
        Assert.Same(weak.Target, Promise<int>.Create());
    }

    // A recycled promise must be armed again when it goes out, and never twice: a doubled
    // registration would push it into the pool twice.
    [Fact]
    public void A_promise_goes_back_to_its_pool_once_per_life_over_several_lives()
    {
        Promise.Init();
        var ids = new HashSet<int>();
        for (var life = 0; life < 3; life++)
        {
            ids.Add(TakeAndRelease());
            CoreState.FullCollect();
            CoreState.FullCollect();
            Assert.Equal(Promise.POOL_CAPACITY, Promise.PoolCount);
        }
        Assert.Equal(3, ids.Count);
    }

    [Fact]
    public void Dispose_resets_a_promise_to_pending_and_keeps_its_id()
    {
        var promise = Promise<int>.Create();
        promise.ReportProgress(0.5f);
        promise.Resolve(4);
        var id = promise.Id;

        promise.Dispose();

        Assert.Equal(PromiseState.Pending, promise.CurrentState);
        Assert.Equal(id, promise.Id);
        var seen = new List<string>();
        promise.Resolve(0);
        promise.Done(v => seen.Add("value " + v)).Progress(p => seen.Add("progress " + p));
        Assert.Equal(["value 0", "progress 0"], seen);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Weak, int Id) ReleaseSettled(List<string> calls)
    {
        var promise = Promise<string>.Create();
        promise.Done(v => calls.Add("old done " + v)).Catch(_ => calls.Add("old catch"));
        promise.ReportProgress(0.5f);
        promise.Resolve("x");
        return (new WeakReference(promise, trackResurrection: true), promise.Id);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference ReleasePending(Action callback)
    {
        var promise = Promise.Create();
        promise.Done(callback);
        promise.Then(callback);
        return new WeakReference(promise, trackResurrection: true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference ReleaseSelfCapturing()
    {
        var promise = Promise<int>.Create();
        promise.Done(_ => promise.ReportProgress(1)).Catch(_ => promise.Dispose());
        return new WeakReference(promise, trackResurrection: true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int TakeAndRelease()
    {
        var promise = Promise.Create();
        promise.Resolve();
        return promise.Id;
    }
}
