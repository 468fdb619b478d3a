/*
 * Checks that promises nobody holds any more return to their pools through garbage collection, and
 * that each new life starts clean. The usual path is a helper that makes and drops promises in its
 * own stack frame, a forced full collection, then assertions on pool counts, ids and construction
 * counts. Those counts and ids are static, so the constructor resets them and the exact numbers
 * hold only from that starting point. Further tests cover a collection in the middle of a callback
 * pass, allocation, threads and explicit Dispose.
 */
using System.Runtime.CompilerServices;
using Ulvenca.Core;

namespace Core.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class PromisePoolTests
{
    public PromisePoolTests()
    {
        StaticState.Reset(collect: true);
        CoreState.CaptureLog();
    }

    [Fact]
    public void Init_fills_the_value_less_pool_and_create_takes_the_last_one_first()
    {
        // The expected ids 7 and then 6 show that the pool works as a stack. The valued pool stays
        // empty, so Promise<int>.Create builds a new object, and its id 8 shows that both kinds
        // draw on one id sequence.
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
        // The promise must be made in a helper: a local in this method could keep it reachable
        // during the collection.
        var (weak, oldId) = ReleaseSettled(calls);

        StaticState.FullCollect();

        Assert.Equal(1, Promise<string>.PoolCount);
        var reused = Promise<string>.Create();
        // The weak reference tracks resurrection, so it still finds the object after finalization
        // and can prove that the pool hands out the same instance.
        Assert.Same(weak.Target, reused);
        Assert.Equal(PromiseState.Pending, reused.CurrentState);
        Assert.True(reused.Id > oldId);
        reused.Progress(p => calls.Add("progress " + p));
        // Null makes leftovers visible: had the value "x" of the earlier life survived, the
        // listener would not report "default".
        reused.Resolve(null!);
        reused.Done(v => calls.Add("result " + (v ?? "default")));
        // The earlier life had reported 0.5. Hearing 0 here shows that the stored progress was
        // cleared too.
        reused.Progress(p => calls.Add("stored progress " + p));
        Assert.Equal(["old done x", "result default", "stored progress 0"], calls);
    }

    [Fact]
    public void A_pending_promise_released_by_everyone_is_recycled_without_running_callbacks()
    {
        var calls = 0;
        var weak = ReleasePending(() => calls++);

        StaticState.FullCollect();

        // The promise and the one its Then made.
        Assert.Equal(2, Promise.PoolCount);
        var reused = new[] { Promise.Create(), Promise.Create() };
        Assert.Contains(weak.Target, reused);
        // Settling both recycled promises would run any callback left from their pending life, so
        // the count must stay 0.
        foreach (var promise in reused) promise.Resolve();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_promise_whose_callbacks_capture_it_still_reaches_its_pool()
    {
        // The promise holds its callbacks and they hold the promise. Such a cycle does not keep it
        // alive, since nothing outside refers to it.
        var weak = ReleaseSelfCapturing();

        StaticState.FullCollect();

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
            StaticState.FullCollect();
            // The second collection exposes a doubled registration: the same promise would be
            // pushed again and the count would exceed the capacity.
            StaticState.FullCollect();
            Assert.Equal(Promise.POOL_CAPACITY, Promise.PoolCount);
        }
        // Three lives must give three different ids, even when the pool hands out the same object
        // again.
        Assert.Equal(3, ids.Count);
    }

    // A burst of live promises must not stay pooled for ever once it is over.
    [Fact]
    public void After_a_burst_the_pool_keeps_at_most_its_bound()
    {
        // Exceeds the bound by 300, so the pool has to turn away that many of the returning
        // promises.
        var ids = ReleaseMany(PromisePool<Promise<int>>.MAX_POOLED + 300);

        StaticState.FullCollect();

        Assert.Equal(PromisePool<Promise<int>>.MAX_POOLED, Promise<int>.PoolCount);
        var constructed = Promise<int>.ConstructedCount;
        // Takes one more than the pool can hold, so exactly one promise has to be constructed.
        // ToList matters twice: Select is lazy and would otherwise create nothing before the count
        // is read below, and the list keeps the promises alive for the checks after it.
        var reused = Enumerable.Range(0, PromisePool<Promise<int>>.MAX_POOLED + 1).Select(_ => Promise<int>.Create()).ToList();
        Assert.Equal(1, Promise<int>.ConstructedCount - constructed);
        // Ids from the burst must not reappear, because a recycled promise gets a new one.
        Assert.Empty(reused.Select(p => p.Id).Intersect(ids));
        Assert.All(reused, p => Assert.Equal(PromiseState.Pending, p.CurrentState));
    }

    [Fact]
    public void Promises_dropped_with_an_emptied_pool_do_not_come_back()
    {
        Promise.Init();

        // The pool held the only references to these promises. If collecting them led back into
        // the pool, the count below would not be 0.
        Promise.ResetPools();
        StaticState.FullCollect();

        Assert.Equal(0, Promise.PoolCount);
    }

    // The pools serve the thread that makes promises; another thread gets new ones, which still
    // come back to the pools when they are let go.
    [Fact]
    public void A_promise_made_on_another_thread_is_new_and_comes_back_to_the_making_thread()
    {
        Promise.Init();
        var constructed = Promise.ConstructedCount;
        var made = 0;
        // The worker's promise is dropped when its thread ends. Join also makes the write to the
        // captured variable visible here.
        var worker = new Thread(() => made = TakeAndRelease());
        worker.Start();
        worker.Join();

        // Init used the ids below the capacity, so an id equal to the capacity means a newly built
        // promise. The unchanged pool count confirms that the worker took nothing from it.
        Assert.Equal(Promise.POOL_CAPACITY, made);
        Assert.Equal(Promise.POOL_CAPACITY, Promise.PoolCount);
        StaticState.FullCollect();
        // The count rises above the initial capacity: that number is how many Init creates, not
        // the limit on what the pool keeps.
        Assert.Equal(Promise.POOL_CAPACITY + 1, Promise.PoolCount);
        Assert.Equal(1, Promise.ConstructedCount - constructed);
    }

    // Only the running pass holds the promise: a collection inside one of its callbacks must not
    // recycle it and hand it out again while the pass still walks its list.
    [Theory]
    [InlineData(false, "progress")]
    [InlineData(false, "resolve")]
    [InlineData(false, "reject")]
    [InlineData(true, "progress")]
    [InlineData(true, "resolve")]
    [InlineData(true, "reject")]
    public void A_collection_inside_a_pass_leaves_the_promise_to_its_pass(bool valued, string pass)
    {
        var calls = new List<string>();

        RunUnheldPass(valued, pass, calls);

        Assert.Equal(["first", "second"], calls);
    }

    // A promise taken from its pool makes no garbage on the main thread: in particular no closure
    // for a main-thread hop that does not happen.
    [Fact]
    public void A_cycle_of_a_pooled_promise_allocates_nothing()
    {
        // The delegates and the exception are made before measuring starts, so the caller's own
        // allocations do not count.
        Action done = () => { };
        Action<int> doneInt = _ => { };
        Action<float> progress = _ => { };
        Action<Exception> fail = _ => { };
        var failure = new Exception("x");
        // These two calls and the collection leave a promise of each kind in its pool. Without
        // them the measured part would have to construct its promises and the result would not be
        // 0.
        TakeAndRelease();
        ReleaseMany(1);
        StaticState.FullCollect();

        // This counter covers the current thread only, so work on the finalizer thread does not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var plain = Promise.Create();
        plain.Progress(progress).Done(done).Catch(fail);
        plain.ReportProgress(0.5f);
        // One promise is rejected and the other resolved, so both ways of settling are measured.
        plain.Reject(failure);
        var typed = Promise<int>.Create();
        typed.Progress(progress).Done(doneInt).Catch(fail);
        typed.ReportProgress(0.5f);
        typed.Resolve(1);
        // Read before the assertion, which may allocate for itself.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Dispose_resets_a_promise_to_pending_and_keeps_its_id()
    {
        var promise = Promise<int>.Create();
        promise.ReportProgress(0.5f);
        promise.Resolve(4);
        var id = promise.Id;

        // Unlike recycling through the pool, an explicit Dispose keeps the id. The later
        // Resolve(0) only works because the state is pending again, and progress 0 shows that the
        // earlier 0.5 is gone.
        promise.Dispose();

        Assert.Equal(PromiseState.Pending, promise.CurrentState);
        Assert.Equal(id, promise.Id);
        var seen = new List<string>();
        promise.Resolve(0);
        promise.Done(v => seen.Add("value " + v)).Progress(p => seen.Add("progress " + p));
        Assert.Equal(["value 0", "progress 0"], seen);
    }

    /// <summary>
    /// Inlining would move the promise into the caller's frame, where it might stay reachable
    /// during the collection. Only a weak reference and the id leave this method; returning the
    /// promise itself would defeat the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Weak, int Id) ReleaseSettled(List<string> calls)
    {
        var promise = Promise<string>.Create();
        promise.Done(v => calls.Add("old done " + v)).Catch(_ => calls.Add("old catch"));
        promise.ReportProgress(0.5f);
        promise.Resolve("x");
        return (new WeakReference(promise, trackResurrection: true), promise.Id);
    }

    /// <summary>
    /// Then makes a second promise that is dropped as well, which is why the caller expects two in
    /// the pool.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference ReleasePending(Action callback)
    {
        var promise = Promise.Create();
        promise.Done(callback);
        promise.Then(callback);
        return new WeakReference(promise, trackResurrection: true);
    }

    /// <summary>
    /// The callbacks exist only to capture the promise. It stays pending, so they are not run.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference ReleaseSelfCapturing()
    {
        var promise = Promise<int>.Create();
        promise.Done(_ => promise.ReportProgress(1)).Catch(_ => promise.Dispose());
        return new WeakReference(promise, trackResurrection: true);
    }

    /// The promise is made in a frame of its own and used straight from the call, so nothing but
    /// the pass holds it. Its first callback collects and takes a promise of the same type, which
    /// would be this one had it gone back to its pool: the second callback must still run, and the
    /// callbacks of that next life must not.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunUnheldPass(bool valued, string pass, List<string> calls)
    {
        var failure = new Exception("x");
        // All listeners of the next life write the same text, so whichever pass is running, a
        // promise recycled too early adds "next life" to the list.
        Action first = () =>
        {
            calls.Add("first");
            StaticState.FullCollect();
            if (valued) Promise<int>.Create().Progress(_ => calls.Add("next life")).Done(_ => calls.Add("next life")).Catch(_ => calls.Add("next life"));
            else Promise.Create().Progress(_ => calls.Add("next life")).Done(() => calls.Add("next life")).Catch(_ => calls.Add("next life"));
        };
        Action second = () => calls.Add("second");
        switch (valued, pass)
        {
            case (true, "progress"): Valued(pass, first, second).ReportProgress(0.5f); break;
            case (true, "resolve"): Valued(pass, first, second).Resolve(1); break;
            // Any other pass name lands in the reject branch, here and in the two helpers, so a
            // mistyped name would quietly test rejection.
            case (true, _): Valued(pass, first, second).Reject(failure); break;
            case (false, "progress"): ValueLess(pass, first, second).ReportProgress(0.5f); break;
            case (false, "resolve"): ValueLess(pass, first, second).Resolve(); break;
            default: ValueLess(pass, first, second).Reject(failure); break;
        }
    }

    /// <summary>
    /// Attaches two callbacks of the kind under test, so that the pass still has an entry to visit
    /// after the first one has collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Promise<int> Valued(string pass, Action first, Action second)
    {
        var promise = Promise<int>.Create();
        if (pass == "progress") promise.Progress(_ => first()).Progress(_ => second());
        else if (pass == "resolve") promise.Done(_ => first()).Done(_ => second());
        else promise.Catch(_ => first()).Catch(_ => second());
        return promise;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Promise ValueLess(string pass, Action first, Action second)
    {
        var promise = Promise.Create();
        if (pass == "progress") promise.Progress(_ => first()).Progress(_ => second());
        else if (pass == "resolve") promise.Done(first).Done(second);
        else promise.Catch(_ => first()).Catch(_ => second());
        return promise;
    }

    /// <summary>
    /// The list keeps the promises alive together. If they were dropped one by one, a collection
    /// halfway could recycle some, and fewer than count distinct objects would come back.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<int> ReleaseMany(int count)
    {
        var held = Enumerable.Range(0, count).Select(_ => Promise<int>.Create()).ToList();
        foreach (var promise in held) promise.Resolve(1);
        return held.Select(p => p.Id).ToList();
    }

    /// <summary>
    /// Returns just the id, so after the call nothing in the caller refers to the promise.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int TakeAndRelease()
    {
        var promise = Promise.Create();
        promise.Resolve();
        return promise.Id;
    }
}
