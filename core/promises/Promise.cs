namespace Ulvenca.Core;

/// A value-less promise. Instances are pooled: when the last holder lets go, the finalizer puts the
/// promise back into its pool instead of letting it die, so promises are reused rather than made.
public sealed partial class Promise : IPromise, IDisposable, IPooledPromise<Promise>
{
    public const int POOL_CAPACITY = 8;
    public const int ACTIONS_CAPACITY = 2;

    private static readonly PromisePool<Promise> Pool = new();
    private static readonly List<Action> PoolResets = new();
    private static int _autoId;
    private static long _constructed;

    private PromiseCallbacks _doneActions;
    private PromiseCore _core;
    private bool _pooled;
    private Promise? _nextPooled;
    private int _pooledDepth;

    private Promise()
    {
        Id = NextId();
        Interlocked.Increment(ref _constructed);
    }

    // Resurrection: the promise is unreachable here, so nobody can observe the reset. It goes back
    // armed for finalization, so Create has nothing to register; one that was dropped from an
    // emptied pool, or finds its pool full, is let go.
    ~Promise()
    {
        if (_pooled || Pool.IsFull) return;
        Dispose();
        Id = NextId();
        _pooled = true;
        GC.ReRegisterForFinalize(this);
        Pool.Return(this);
    }

    public int Id { get; private set; }

    public PromiseState CurrentState => _core.State;

    Promise? IPooledPromise<Promise>.NextPooled
    {
        get => _nextPooled;
        set => _nextPooled = value;
    }

    int IPooledPromise<Promise>.PooledDepth
    {
        get => _pooledDepth;
        set => _pooledDepth = value;
    }

    internal static int PoolCount => Pool.Count;

    /// Promises made new rather than taken from the pool, since the process started.
    internal static long ConstructedCount => Interlocked.Read(ref _constructed);

    public static Promise Create()
    {
        var recycled = Pool.TryTake();
        if (recycled == null) return new Promise();
        recycled._pooled = false;
        return recycled;
    }

    public static IPromise Resolved()
    {
        var promise = Create();
        promise.Resolve();
        return promise;
    }

    public static IPromise Rejected(Exception exception)
    {
        var promise = Create();
        promise.Reject(exception);
        return promise;
    }

    /// Start-up hook: fills the value-less pool before the first scene loads, on the thread that
    /// will make the promises.
    public static void Init()
    {
        PromisePoolOwner.TakeOver();
        for (var i = 0; i < POOL_CAPACITY; i++)
        {
            var promise = new Promise { _pooled = true };
            Pool.Return(promise);
        }
    }

    public void Resolve()
    {
        if (_core.Refuses(PromiseCore.ResolveRefused)) return;
        _core.MarkResolved();
        _doneActions.Run();
        ClearActions();
        GC.KeepAlive(this);
    }

    public void ResolveOnMainThread() => Dispatcher.RunOnMainThread(Resolve);

    /// Unlike the valued promise, the state is tested first, on the calling thread: a worker that
    /// rejects a settled promise is told at once.
    public void Reject(Exception exception, bool waitForMainThread = false)
    {
        if (_core.Refuses(PromiseCore.RejectRefused)) return;
        if (waitForMainThread && !Dispatcher.IsOnMainThread)
        {
            PostReject(exception);
            return;
        }
        _core.Reject(exception);
        ClearActions();
        GC.KeepAlive(this);
    }

    public void ReportProgress(float progress)
    {
        _core.ReportProgress(progress, PromiseCore.ProgressRefused);
        // A callback may drop the last other hold and collect; the walk still needs the promise.
        GC.KeepAlive(this);
    }

    public IPromise Done(Action callback)
    {
        if (callback == null) return this;
        if (_core.State == PromiseState.Pending) _doneActions.Add(callback);
        else if (_core.State == PromiseState.Resolved) callback();
        return this;
    }

    public IPromise Progress(Action<float> callback)
    {
        if (callback != null) _core.OnProgress(callback);
        return this;
    }

    public IPromise Catch(Action<Exception> callback)
    {
        if (callback != null) _core.OnFail(callback);
        return this;
    }

    public IPromise Always(Action callback)
    {
        if (callback == null) return this;
        if (_core.State == PromiseState.Pending)
        {
            _doneActions.Add(callback);
            _core.OnFail(_ => callback());
        }
        else
        {
            callback();
        }
        return this;
    }

    public IPromise Then(Action? onSuccess = null, Action<Exception>? onError = null)
    {
        var next = Create();
        var steps = new ValuelessThenSteps(next, onSuccess, onError);
        Progress(next.ReportProgress);
        Done(steps.Resolve);
        Catch(steps.Reject);
        return next;
    }

    /// Back to a fresh pending state; the Id stays (recycling gives a new one).
    public void Dispose()
    {
        _doneActions.Clear();
        _core.Reset();
    }

    // Apart from Reject: a lambda capturing its argument would be made on every call.
    private void PostReject(Exception exception) => Dispatcher.RunOnMainThread(() => Reject(exception, false));

    /// Every promise type draws from this one counter, so an Id names one promise life only.
    /// It wraps around past int.MaxValue.
    internal static int NextId() => Interlocked.Increment(ref _autoId) - 1;

    internal static void RegisterPoolReset(Action reset)
    {
        lock (PoolResets) PoolResets.Add(reset);
    }

    /// Empties every promise pool, restarts the Id counter and makes the calling thread the pools'
    /// owner; for tests.
    internal static void ResetPools()
    {
        PromisePoolOwner.TakeOver();
        Pool.Clear();
        lock (PoolResets)
        {
            foreach (var reset in PoolResets) reset();
        }
        Interlocked.Exchange(ref _autoId, 0);
    }

    // Nothing reads the lists after the settling pass; emptying them frees what the callbacks captured.
    private void ClearActions()
    {
        _doneActions.Clear();
        _core.ClearCallbacks();
    }
}
