using System.Threading.Tasks.Sources;
using BenchmarkDotNet.Attributes;
using Ulvenca.Core;

namespace Bench;

/// One create, subscribe, resolve cycle of each kind of promise; the callbacks are cached so only
/// the promise machinery allocates. No collection is forced between iterations: one would hand
/// every dropped promise back to its pool first and hide what a cycle costs under churn (the plain
/// loop of promise-churn reports the rest: constructions, pool sizes, collections).
[MemoryDiagnoser]
[GcForce(false)]
public class PromiseBench
{
    private static readonly Action OnDone = static () => { };
    private static readonly Action<int> OnDoneInt = static _ => { };
    private static readonly Action<object?> OnCompleted = static _ => { };

    private ManualResetValueTaskSourceCore<bool> _sourceCore;
    private ManualResetValueTaskSourceCore<int> _sourceCoreInt;

    [GlobalSetup]
    public void Setup() => Promise.Init();

    [Benchmark(Baseline = true)]
    public PromiseState Promise_valueless()
    {
        var promise = Promise.Create();
        promise.Done(OnDone);
        promise.Resolve();
        return promise.CurrentState;
    }

    [Benchmark]
    public PromiseState Promise_valued()
    {
        var promise = Promise<int>.Create();
        promise.Done(OnDoneInt);
        promise.Resolve(42);
        return promise.CurrentState;
    }

    [Benchmark]
    public bool TaskCompletionSource_valueless()
    {
        var source = new TaskCompletionSource();
        source.Task.GetAwaiter().UnsafeOnCompleted(OnDone);
        source.SetResult();
        return source.Task.IsCompleted;
    }

    [Benchmark]
    public int TaskCompletionSource_valued()
    {
        var source = new TaskCompletionSource<int>();
        source.Task.GetAwaiter().UnsafeOnCompleted(OnDone);
        source.SetResult(42);
        return source.Task.Result;
    }

    [Benchmark]
    public bool ValueTaskSourceCore_valueless()
    {
        _sourceCore.Reset();
        _sourceCore.OnCompleted(OnCompleted, null, _sourceCore.Version, ValueTaskSourceOnCompletedFlags.None);
        _sourceCore.SetResult(true);
        return _sourceCore.GetResult(_sourceCore.Version);
    }

    [Benchmark]
    public int ValueTaskSourceCore_valued()
    {
        _sourceCoreInt.Reset();
        _sourceCoreInt.OnCompleted(OnCompleted, null, _sourceCoreInt.Version, ValueTaskSourceOnCompletedFlags.None);
        _sourceCoreInt.SetResult(42);
        return _sourceCoreInt.GetResult(_sourceCoreInt.Version);
    }
}
