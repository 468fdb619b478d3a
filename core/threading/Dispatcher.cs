namespace Ulvenca.Core;

/// The main-thread hand-over point: actions posted from any thread run in the next per-frame step.
public sealed partial class Dispatcher
{
    private const int QUEUE_CAPACITY = 8;

    private static readonly Lock _lock = new();
    private static volatile Thread? _mainThread;
    private static Dispatcher? _instance;
    private static int _queued;
    private static List<Action> _backlog = new(QUEUE_CAPACITY);
    private static List<Action> _actions = new(QUEUE_CAPACITY);

    public static bool IsOnMainThread => _instance != null && _mainThread == Thread.CurrentThread;

    public static void RunOnMainThread(Action action)
    {
        lock (_lock)
        {
            _backlog.Add(action);
            Interlocked.Exchange(ref _queued, 1);
        }
    }

    public static void RunAsync(Action action) => ThreadPool.QueueUserWorkItem(static a => a(), action, false);

    public static void RunAsync(Action<object?> action, object? state) => ThreadPool.QueueUserWorkItem(action, state, false);

    /// The per-frame step. A throwing action leaves the step (the engine logs it); the actions
    /// behind it in the batch run in the next step, ahead of anything posted since, so none is
    /// lost and none runs twice.
    public static void Process()
    {
        if (_mainThread == null) _mainThread = Thread.CurrentThread;
        if (Volatile.Read(ref _queued) == 0) return;

        List<Action> batch;
        lock (_lock)
        {
            (_backlog, _actions) = (_actions, _backlog);
            Interlocked.Exchange(ref _queued, 0);
            batch = _actions;
        }

        var index = 0;
        try
        {
            for (; index < batch.Count; index++) batch[index]();
        }
        catch
        {
            CarryOver(batch, index + 1);
            throw;
        }
        finally
        {
            batch.Clear();
        }
    }

    private static void CarryOver(List<Action> batch, int from)
    {
        if (from >= batch.Count) return;
        lock (_lock)
        {
            _backlog.InsertRange(0, batch.GetRange(from, batch.Count - from));
            Interlocked.Exchange(ref _queued, 1);
        }
    }

    /// Forgets the main thread, the instance and every posted action; for tests.
    internal static void Reset()
    {
        lock (_lock)
        {
            _backlog.Clear();
            _actions.Clear();
            Interlocked.Exchange(ref _queued, 0);
        }
        _mainThread = null;
        _instance = null;
    }
}
