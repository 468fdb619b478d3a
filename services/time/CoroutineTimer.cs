using System.Collections;
using Engine;
using Ulvenca.Core;

namespace Ulvenca.CoroutineTimer;

/// Promise-returning waits run as routines of the timer's object. Every wait starts at the next
/// per-frame drain of a locked action queue, which is also the way onto the main thread.
[DefaultModule]
[DisallowCustomModuleBehaviours]
public sealed class CoroutineTimer : BehaviourModule, ITimer
{
    private static readonly Action Noop = () => { };

    private readonly Dictionary<int, ActiveWait> _activeCoroutines = new(64);
    private readonly Queue<Action> _actionQueue = new();

    public event Action OnUpdate = Noop;

    public IPromise WaitFor(float seconds)
    {
        var promise = Promise.Create();
        return StartNew(WaitForRoutine(new WaitSeconds(seconds), promise), promise);
    }

    public IPromise WaitForUnscaled(float seconds)
    {
        var promise = Promise.Create();
        return StartNew(WaitForRoutine(new WaitRealSeconds(seconds), promise), promise);
    }

    public IPromise WaitForNextFrame()
    {
        var promise = Promise.Create();
        return StartNew(WaitForRoutine(Wait.EndOfFrame, promise), promise);
    }

    public IPromise WaitUntil(Func<bool> condition)
    {
        var promise = Promise.Create();
        return StartNew(WaitUntilRoutine(condition, promise), promise);
    }

    public IPromise Evaluate(float duration, Action<float> callback)
    {
        var promise = Promise.Create();
        return StartNew(EvaluateRoutine(duration, callback, promise), promise);
    }

    /// A wait whose drain has not come yet is unknown, and so is one whose routine has ended.
    public bool Cancel(IPromise? promise)
    {
        if (promise == null) return false;
        if (!_activeCoroutines.Remove(promise.Id, out var wait)) return false;
        wait.Cancelled = true;
        EnqueueForMainThread(() => StopRoutine(wait.Handle!));
        return true;
    }

    /// Waits whose routine runs now; for tests.
    internal int ActiveWaitCount => _activeCoroutines.Count;

    public IPromise WaitForMainThread()
    {
        var promise = Promise.Create();
        EnqueueForMainThread(promise.Resolve);
        return promise;
    }

    /// The lock is held for the whole drain: actions queued meanwhile, by the actions themselves or
    /// by threads that got the lock first, run in the same drain. A throwing action ends the drain;
    /// the rest run next frame.
    protected override void OnFrame()
    {
        OnUpdate();
        lock (_actionQueue)
        {
            while (_actionQueue.Count > 0)
            {
                var action = _actionQueue.Dequeue();
                action?.Invoke();
            }
        }
    }

    /// A routine that ends in its first step is never entered in the table.
    private IPromise StartNew(IEnumerator routine, Promise promise)
    {
        EnqueueForMainThread(() =>
        {
            var id = promise.Id;
            var wait = new ActiveWait();
            wait.Handle = StartRoutine(Tracked(routine, id, wait));
            if (!wait.Handle.IsDone) _activeCoroutines[id] = wait;
        });
        return promise;
    }

    /// The entry goes when the routine ends, by its last step or by an exception; a stopped
    /// routine's entry went with the Cancel that stopped it. The stop waits for the next drain, so
    /// a cancelled routine takes no further step meanwhile: its promise must never settle.
    private IEnumerator Tracked(IEnumerator routine, int id, ActiveWait wait)
    {
        try
        {
            while (!wait.Cancelled && routine.MoveNext()) yield return routine.Current;
        }
        finally
        {
            _activeCoroutines.Remove(id);
        }
    }

    private sealed class ActiveWait
    {
        public Routine? Handle;
        public bool Cancelled;
    }

    private void EnqueueForMainThread(Action action)
    {
        lock (_actionQueue) _actionQueue.Enqueue(action);
    }

    private static IEnumerator WaitForRoutine(object wait, Promise promise)
    {
        yield return wait;
        promise.Resolve();
    }

    private static IEnumerator WaitUntilRoutine(Func<bool> condition, Promise promise)
    {
        while (!condition()) yield return null;
        promise.Resolve();
    }

    /// The callback sees 0, then t while t is at most 1, then 1; a t that is not at most 1 (also
    /// not a number, from a zero duration) ends it.
    private static IEnumerator EvaluateRoutine(float duration, Action<float> callback, Promise promise)
    {
        var t = 0f;
        callback(t);
        while (true)
        {
            t += Time.DeltaTime / duration;
            yield return null;
            if (!(t <= 1f)) break;
            callback(t);
        }
        callback(1f);
        promise.Resolve();
    }
}
