namespace Backend.Local;

/// As many calls run at once as there are turns; the rest wait for one without holding a thread.
/// A call that has to wait for work that is not its own (the writer's commit, a board's first read)
/// gives its turn back for that wait, so the calls that could run meanwhile are not held up by the
/// ones that cannot. It runs on without one: what follows such a wait is little more than writing
/// the answer. At most `inside` calls hold a thread at once, running or waiting.
internal sealed class CallTurns(int turns, int inside)
{
    // The turn the call running on this thread holds, if it still does.
    [ThreadStatic] private static SemaphoreSlim? _heldTurn;

    private readonly SemaphoreSlim _turns = new(turns);
    private readonly SemaphoreSlim _inside = new(inside);

    /// Runs call on this thread in a turn of its own, once it has one.
    public async Task<T> Run<T>(Func<T> call, CancellationToken cancellationToken)
    {
        await _inside.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await _turns.WaitAsync(cancellationToken).ConfigureAwait(false);
            _heldTurn = _turns;
            try
            {
                return call();
            }
            finally
            {
                GiveBack();
            }
        }
        finally
        {
            _inside.Release();
        }
    }

    /// Blocks until work is done, the calling thread's turn given back meanwhile; rethrows its failure.
    /// The thread pool makes up for a thread blocked on a task with another, so the turn is usable.
    public static void Wait(Task work)
    {
        if (!work.IsCompleted) GiveBack();
        work.GetAwaiter().GetResult();
    }

    /// As Wait, with work's result.
    public static T Wait<T>(Task<T> work)
    {
        if (!work.IsCompleted) GiveBack();
        return work.GetAwaiter().GetResult();
    }

    private static void GiveBack()
    {
        var turn = _heldTurn;
        if (turn == null) return;
        _heldTurn = null;
        turn.Release();
    }
}
