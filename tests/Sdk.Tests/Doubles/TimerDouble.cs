/*
 * Turns waits into promises that the frame callback resolves. WaitForUnscaled stores a due time on
 * the real-time clock, and OnFrame first raises OnUpdate and then resolves what has fallen due, so
 * a zero-second wait still needs a frame.
 */
using Engine;
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

/// Real-time waits resolved by the frames that World.Step drives; the other waits are not needed.
internal sealed class TimerDouble : Behaviour, ITimer
{
    private readonly List<(float Due, Promise Promise)> _waits = new();

    public event Action OnUpdate = () => { };

    public List<float> Requested { get; } = new();

    public IPromise WaitForUnscaled(float seconds)
    {
        Requested.Add(seconds);
        var promise = Promise.Create();
        _waits.Add((Time.RealtimeSinceStartup + seconds, promise));
        return promise;
    }

    protected override void OnFrame()
    {
        OnUpdate();
        var now = Time.RealtimeSinceStartup;
        // The array is a snapshot: the loop removes entries, and a resolved promise may add new
        // waits, which are looked at in the next frame.
        foreach (var wait in _waits.Where(wait => wait.Due <= now).ToArray())
        {
            // Removed before resolving, so that a continuation that steps a frame cannot meet this
            // wait again.
            _waits.Remove(wait);
            wait.Promise.Resolve();
        }
    }

    public IPromise WaitFor(float seconds) => throw new NotSupportedException();

    public IPromise WaitForNextFrame() => throw new NotSupportedException();

    public IPromise WaitUntil(Func<bool> condition) => throw new NotSupportedException();

    public IPromise Evaluate(float duration, Action<float> callback) => throw new NotSupportedException();

    public bool Cancel(IPromise? promise) => false;

    public IPromise WaitForMainThread() => throw new NotSupportedException();

    public IPromise Init() => Promise.Resolved();

    public void Unload()
    {
    }

    public IEnumerable<ModuleLink?> GetDependencies() => [];

    public void SetUp(IApp app)
    {
    }
}
