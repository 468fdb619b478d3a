using Ulvenca.Core;

namespace Services.Tests.Ads;

/// The real timer, noting the threads that ask it for the main thread.
internal sealed class ThreadNotingTimer(ITimer inner) : ITimer
{
    private int _mainThreadHops;
    private int _offMainThreadHops;

    public event Action OnUpdate
    {
        add => inner.OnUpdate += value;
        remove => inner.OnUpdate -= value;
    }

    public int MainThreadHops => Volatile.Read(ref _mainThreadHops);

    public int OffMainThreadHops => Volatile.Read(ref _offMainThreadHops);

    public int MainThread { get; } = Environment.CurrentManagedThreadId;

    public IPromise WaitForMainThread()
    {
        if (Environment.CurrentManagedThreadId == MainThread) Interlocked.Increment(ref _mainThreadHops);
        else Interlocked.Increment(ref _offMainThreadHops);
        return inner.WaitForMainThread();
    }

    public IPromise WaitFor(float seconds) => inner.WaitFor(seconds);

    public IPromise WaitForUnscaled(float seconds) => inner.WaitForUnscaled(seconds);

    public IPromise WaitForNextFrame() => inner.WaitForNextFrame();

    public IPromise WaitUntil(Func<bool> condition) => inner.WaitUntil(condition);

    public IPromise Evaluate(float duration, Action<float> callback) => inner.Evaluate(duration, callback);

    public bool Cancel(IPromise? promise) => inner.Cancel(promise);

    public void SetUp(IApp app) => inner.SetUp(app);

    public IEnumerable<ModuleLink?> GetDependencies() => inner.GetDependencies();

    public IPromise Init() => inner.Init();

    public void Unload() => inner.Unload();
}
