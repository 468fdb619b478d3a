namespace Ulvenca.Core;

/// A promise of a value. Each closed type has its own pool; Ids come from the counter shared with
/// the value-less promise.
public sealed class Promise<T> : IPromise<T>, IDisposable, IPooledPromise<Promise<T>>
{
    public const int POOL_CAPACITY = 8;
    public const int ACTIONS_CAPACITY = 2;

    private static readonly PromisePool<Promise<T>> Pool = new();
    private static readonly bool ResetRegistered = RegisterPoolReset();
    private static long _constructed;

    private PromiseCallbacks<T> _doneActions;
    private PromiseCore _core;
    private T _result = default!;
    private bool _pooled;
    private Promise<T>? _nextPooled;
    private int _pooledDepth;

    private Promise()
    {
        Id = Promise.NextId();
        Interlocked.Increment(ref _constructed);
    }

    // As the value-less promise: back to the pool armed, or let go.
    ~Promise()
    {
        if (_pooled || Pool.IsFull) return;
        Dispose();
        Id = Promise.NextId();
        _pooled = true;
        GC.ReRegisterForFinalize(this);
        Pool.Return(this);
    }

    public int Id { get; private set; }

    public PromiseState CurrentState => _core.State;

    Promise<T>? IPooledPromise<Promise<T>>.NextPooled
    {
        get => _nextPooled;
        set => _nextPooled = value;
    }

    int IPooledPromise<Promise<T>>.PooledDepth
    {
        get => _pooledDepth;
        set => _pooledDepth = value;
    }

    internal static int PoolCount => Pool.Count;

    internal static long ConstructedCount => Interlocked.Read(ref _constructed);

    public static Promise<T> Create()
    {
        var recycled = Pool.TryTake();
        if (recycled == null) return new Promise<T>();
        recycled._pooled = false;
        return recycled;
    }

    public static IPromise<T> Resolved(T result)
    {
        var promise = Create();
        promise.Resolve(result);
        return promise;
    }

    public static IPromise<T> Rejected(Exception exception)
    {
        var promise = Create();
        promise.Reject(exception);
        return promise;
    }

    public static IPromise<T> Race(params IPromise<T>[] promises) => Race((IEnumerable<IPromise<T>>)promises);

    public static IPromise<T> Race(IEnumerable<IPromise<T>> promises)
    {
        var result = Create();
        Action<T> onResolved = value =>
        {
            if (result.CurrentState == PromiseState.Pending) result.Resolve(value);
        };
        Action<Exception> onRejected = exception =>
        {
            if (result.CurrentState == PromiseState.Pending) result.Reject(exception);
        };
        foreach (var promise in promises) promise.Then(onResolved).Catch(onRejected);
        return result;
    }

    public void Resolve(T result, bool waitForMainThread = false)
    {
        if (waitForMainThread && !Dispatcher.IsOnMainThread)
        {
            PostResolve(result);
            return;
        }
        if (_core.Refuses(PromiseCore.ResolveRefused)) return;
        _result = result;
        _core.MarkResolved();
        _doneActions.Run(result);
        ClearActions();
        GC.KeepAlive(this);
    }

    /// As Resolve, the hop comes first and the state is tested when the posted call runs, on the
    /// main thread (the value-less promise tests it before hopping).
    public void Reject(Exception exception, bool waitForMainThread = false)
    {
        if (waitForMainThread && !Dispatcher.IsOnMainThread)
        {
            PostReject(exception);
            return;
        }
        if (_core.Refuses(PromiseCore.RejectRefused)) return;
        _core.Reject(exception);
        ClearActions();
        GC.KeepAlive(this);
    }

    public void ReportProgress(float progress)
    {
        _core.ReportProgress(progress, PromiseCore.ValuedProgressRefused);
        // A callback may drop the last other hold and collect; the walk still needs the promise.
        GC.KeepAlive(this);
    }

    public IPromise<T> Done(Action<T> callback)
    {
        if (callback == null) return this;
        if (_core.State == PromiseState.Pending) _doneActions.Add(callback);
        else if (_core.State == PromiseState.Resolved) callback(_result);
        return this;
    }

    public IPromise<T> Progress(Action<float> callback)
    {
        if (callback != null) _core.OnProgress(callback);
        return this;
    }

    public IPromise<T> Catch(Action<Exception> callback)
    {
        if (callback != null) _core.OnFail(callback);
        return this;
    }

    /// On rejection the callback receives the default value of T.
    public IPromise<T> Always(Action<T> callback)
    {
        if (callback == null) return this;
        if (_core.State == PromiseState.Pending)
        {
            _doneActions.Add(callback);
            _core.OnFail(_ => callback(default!));
        }
        else
        {
            callback(_core.State == PromiseState.Resolved ? _result : default!);
        }
        return this;
    }

    public IPromise Then(Action<T>? onSuccess = null, Action<Exception>? onError = null)
    {
        var next = Promise.Create();
        var steps = new ThenSteps<T>(next, onSuccess, onError);
        Progress(next.ReportProgress);
        Done(steps.Resolve);
        Catch(steps.Reject);
        return next;
    }

    public void Dispose()
    {
        _result = default!;
        _doneActions.Clear();
        _core.Reset();
    }

    // Apart from Resolve and Reject: a lambda capturing their arguments would be made on every call,
    // not only on the calls that hop to the main thread.
    private void PostResolve(T result) => Dispatcher.RunOnMainThread(() => Resolve(result, false));

    private void PostReject(Exception exception) => Dispatcher.RunOnMainThread(() => Reject(exception, false));

    private static bool RegisterPoolReset()
    {
        Promise.RegisterPoolReset(Pool.Clear);
        return true;
    }

    private void ClearActions()
    {
        _doneActions.Clear();
        _core.ClearCallbacks();
    }
}
