using System.Buffers;
using System.IO.Pipelines;

namespace Backend.Server;

/// A request body read into memory as it comes, never ahead of it: the buffer grows with what has
/// arrived (doubling, up to the declared length), each growth taken from the server's budget and
/// all of it given back on Dispose. A declared length is a promise, not a reason to hold memory.
internal sealed class RequestBody : IDisposable
{
    private const int FirstBuffer = 4096;

    private readonly BodyBudget _budget;
    private byte[] _buffer = [];
    private int _length;

    private RequestBody(BodyBudget budget) => _budget = budget;

    public BodyOutcome Outcome { get; private set; }

    public ReadOnlyMemory<byte> Memory => _buffer.AsMemory(0, _length);

    /// Reads up to bound bytes; a body that has not come whole within timeout of its first wait is
    /// TimedOut. whole: the body holds all of its bound from before its first byte, so that bodies
    /// which send little or nothing hold no more of the budget, however many, than as many bounds.
    public static async Task<RequestBody> Read(PipeReader reader, long? declared, int bound, BodyBudget budget, TimeSpan timeout,
        CancellationToken aborted, bool whole = false)
    {
        var body = new RequestBody(budget);
        if (whole)
        {
            if (!budget.TryTake(bound, 0))
            {
                body.Outcome = BodyOutcome.NoRoom;
                return body;
            }
            body._buffer = new byte[bound];
        }
        try
        {
            body.Outcome = await body.ReadAll(reader, declared, bound, timeout, aborted).ConfigureAwait(false);
            return body;
        }
        catch
        {
            body.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _budget.Give(_buffer.Length);
        _buffer = [];
        _length = 0;
    }

    private async Task<BodyOutcome> ReadAll(PipeReader reader, long? declared, int bound, TimeSpan timeout, CancellationToken aborted)
    {
        // Most bodies have come whole with their headers: only one that has to be waited for gets a deadline.
        CancellationTokenSource? deadline = null;
        try
        {
            while (true)
            {
                if (!reader.TryRead(out var result))
                {
                    if (deadline == null)
                    {
                        deadline = CancellationTokenSource.CreateLinkedTokenSource(aborted);
                        deadline.CancelAfter(timeout);
                    }
                    try
                    {
                        result = await reader.ReadAsync(deadline.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException) when (!aborted.IsCancellationRequested)
                    {
                        return BodyOutcome.TimedOut;
                    }
                }
                var data = result.Buffer;
                var refused = Take(data, declared, bound);
                reader.AdvanceTo(data.End);
                if (refused != null) return refused.Value;
                if (result.IsCompleted) return BodyOutcome.Whole;
            }
        }
        finally
        {
            deadline?.Dispose();
        }
    }

    /// Null when taken; otherwise why not.
    private BodyOutcome? Take(ReadOnlySequence<byte> data, long? declared, int bound)
    {
        if (data.IsEmpty) return null;
        if (_length + data.Length > bound) return BodyOutcome.TooLarge;
        var needed = _length + (int)data.Length;
        if (needed > _buffer.Length)
        {
            var capacity = (int)Math.Max(needed, Math.Min(declared ?? bound, Math.Max(FirstBuffer, 2L * _buffer.Length)));
            if (!_budget.TryTake(capacity - _buffer.Length, _buffer.Length)) return BodyOutcome.NoRoom;
            var grown = new byte[capacity];
            _buffer.AsSpan(0, _length).CopyTo(grown);
            _buffer = grown;
        }
        data.CopyTo(_buffer.AsSpan(_length));
        _length = needed;
        return null;
    }
}
