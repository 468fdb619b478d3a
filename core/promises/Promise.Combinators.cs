/*
 * Joins several promises into one value-less promise. Each input gets a Then, whose success step
 * feeds the joined promise, and a Catch on the promise Then returns, which an input's rejection
 * reaches through ThenSteps. All counts successes in an AllCounter, while Race lets the first
 * outcome through; both settle only a result that is still pending.
 */
namespace Ulvenca.Core;

public sealed partial class Promise
{
    public static IPromise All(params IPromise[] promises) => All((IEnumerable<IPromise>)promises);

    /// Resolves when every input resolved; the first rejection rejects it. Progress goes to the
    /// callback only (completed inputs / all inputs), never to the returned promise.
    public static IPromise All(IEnumerable<IPromise> promises, Action<float>? progress = null)
    {
        // Count and the loop each enumerate the sequence, so a lazy one must yield the same
        // promises both times.
        var total = promises.Count();
        // Without inputs OnResolved would never run and the result would stay pending.
        if (total == 0) return Resolved();
        var counter = new AllCounter(total, progress);
        foreach (var promise in promises) promise.Then(counter.OnResolved).Catch(counter.OnRejected);
        return counter.Result;
    }

    public static IPromise All<T>(params IPromise<T>[] promises) => All((IEnumerable<IPromise<T>>)promises);

    public static IPromise All<T>(IEnumerable<IPromise<T>> promises, Action<float>? progress = null)
    {
        var total = promises.Count();
        if (total == 0) return Resolved();
        var counter = new AllCounter(total, progress);
        Action<T> onResolved = _ => counter.OnResolved();
        foreach (var promise in promises) promise.Then(onResolved).Catch(counter.OnRejected);
        return counter.Result;
    }

    /// Settles like the first input to settle; with no inputs it stays pending.
    public static IPromise Race(params IPromise[] promises) => Race((IEnumerable<IPromise>)promises);

    public static IPromise Race(IEnumerable<IPromise> promises)
    {
        var result = Create();
        Action onResolved = () => ResolveIfPending(result);
        Action<Exception> onRejected = exception => RejectIfPending(result, exception);
        // An input already settled runs its step inside this loop, so among settled inputs the
        // earliest in order wins.
        foreach (var promise in promises) promise.Then(onResolved).Catch(onRejected);
        return result;
    }

    public static IPromise Race<T>(params IPromise<T>[] promises) => Race((IEnumerable<IPromise<T>>)promises);

    public static IPromise Race<T>(IEnumerable<IPromise<T>> promises)
    {
        var result = Create();
        Action<T> onResolved = _ => ResolveIfPending(result);
        Action<Exception> onRejected = exception => RejectIfPending(result, exception);
        foreach (var promise in promises) promise.Then(onResolved).Catch(onRejected);
        return result;
    }

    /// <summary>
    /// Later inputs can still settle after the result has; an unguarded Resolve would then log an
    /// error.
    /// </summary>
    private static void ResolveIfPending(Promise promise)
    {
        if (promise.CurrentState == PromiseState.Pending) promise.Resolve();
    }

    private static void RejectIfPending(Promise promise, Exception exception)
    {
        if (promise.CurrentState == PromiseState.Pending) promise.Reject(exception);
    }

    private sealed class AllCounter(int total, Action<float>? progress)
    {
        private int _current;

        public Promise Result { get; } = Create();

        public void OnResolved()
        {
            _current++;
            // The cast keeps the fraction: 1 of 4 reports 0.25, where integer division gives 0.
            // The callback runs before the result resolves.
            progress?.Invoke((float)_current / total);
            if (_current == total) ResolveIfPending(Result);
        }

        public void OnRejected(Exception exception) => RejectIfPending(Result, exception);
    }
}
