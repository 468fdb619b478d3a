using Engine;

namespace Ulvenca.Core;

/// The main-thread hand-over point: actions posted from any thread run in the next per-frame step
/// of the one dispatcher object, which lives on a node kept across scene loads.
public sealed class Dispatcher : Behaviour
{
    private const int QUEUE_CAPACITY = 8;

    private static readonly Lock Gate = new();
    private static volatile Thread? _mainThread;
    private static Dispatcher? _instance;
    private static int _queued;
    private static List<Action> _backlog = new(QUEUE_CAPACITY);
    private static List<Action> _actions = new(QUEUE_CAPACITY);

    private Dispatcher()
    {
    }

    /// The main thread is the one that ran the first per-frame step; before it, nothing is.
    public static bool IsOnMainThread => _instance != null && _mainThread == Thread.CurrentThread;

    /// Start-up hook: makes the dispatcher object once.
    public static void Initialize()
    {
        if (_instance != null) return;
        var node = new Node("Dispatcher");
        _instance = node.AddComponent<Dispatcher>();
        KeepAcrossScenes(node);
    }

    public static void RunOnMainThread(Action action)
    {
        lock (Gate)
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
        lock (Gate)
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

    protected override void OnFrame() => Process();

    private static void CarryOver(List<Action> batch, int from)
    {
        if (from >= batch.Count) return;
        lock (Gate)
        {
            _backlog.InsertRange(0, batch.GetRange(from, batch.Count - from));
            Interlocked.Exchange(ref _queued, 1);
        }
    }

    /// Forgets the main thread, the instance and every posted action; for tests.
    internal static void Reset()
    {
        lock (Gate)
        {
            _backlog.Clear();
            _actions.Clear();
            Interlocked.Exchange(ref _queued, 0);
        }
        _mainThread = null;
        _instance = null;
    }
}
