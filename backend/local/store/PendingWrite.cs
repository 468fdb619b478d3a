using System.Runtime.ExceptionServices;

namespace Backend.Local;

/// A write queued for the store's writer, and what its caller waits on.
internal abstract class PendingWrite
{
    // Without spinning: a commit takes longer than any spin, and the spinning of many callers at
    // once takes the processors the writer and the other calls need.
    private readonly ManualResetEventSlim _through = new(false, spinCount: 0);

    /// Returns once the write is through: committed and its after-commit step run, or failed.
    public void WaitThrough() => _through.Wait();

    protected void Complete() => _through.Set();

    public abstract void Run(SqlSession session, bool shared);

    /// The transaction as a whole failed (the commit, or the database is shut down).
    public abstract void Fail(Exception e);

    /// After the commit: the write's after-commit step, when it succeeded.
    public abstract void Finish();
}

internal sealed class PendingWrite<T>(Func<SqlSession, T> write, Action<T>? afterCommit) : PendingWrite
{
    private T _result = default!;
    private ExceptionDispatchInfo? _failure;

    public override void Run(SqlSession session, bool shared)
    {
        if (!shared)
        {
            try
            {
                _result = write(session);
            }
            catch (Exception e)
            {
                // Alone in its transaction: the whole transaction is rolled back with it.
                _failure = ExceptionDispatchInfo.Capture(e);
                throw;
            }
            return;
        }
        session.Execute("SAVEPOINT w");
        try
        {
            _result = write(session);
            session.Execute("RELEASE w");
        }
        catch (Exception e)
        {
            session.Execute("ROLLBACK TO w");
            session.Execute("RELEASE w");
            _failure = ExceptionDispatchInfo.Capture(e);
        }
    }

    public override void Fail(Exception e) => _failure ??= ExceptionDispatchInfo.Capture(e);

    public override void Finish()
    {
        try
        {
            if (_failure == null) afterCommit?.Invoke(_result);
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
        Complete();
    }

    public T Result()
    {
        _failure?.Throw();
        return _result;
    }
}
