namespace Ulvenca.Core;

/// Promise-returning waits. Every wait may be requested from any thread; it starts at the
/// timer's next per-frame drain on the main thread.
[ModuleGroup(ModuleGroups.Core)]
public interface ITimer : IModule
{
    /// Raised once per frame, before the queue is drained.
    event Action OnUpdate;

    /// Seconds of scaled game time.
    IPromise WaitFor(float seconds);

    IPromise WaitForUnscaled(float seconds);

    /// Resolves at the end of the frame in which the wait starts.
    IPromise WaitForNextFrame();

    IPromise WaitUntil(Func<bool> condition);

    /// Calls the callback once per frame with the elapsed share of the duration (0 first, 1 last).
    IPromise Evaluate(float duration, Action<float> callback);

    /// True when a started wait was known for the promise; a cancelled wait never settles.
    bool Cancel(IPromise? promise);

    IPromise WaitForMainThread();
}
