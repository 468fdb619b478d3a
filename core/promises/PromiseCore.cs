using Engine;

namespace Ulvenca.Core;

/// What a promise is apart from its value: the state, the rejection, the progress, and the
/// callbacks that take no value. Both promise classes keep one in a field and call it in place,
/// so settling, refusing and registering are written once for both.
internal struct PromiseCore
{
    public const string ResolveRefused = "Trying to relolve promise with state: {0}";
    public const string RejectRefused = "Trying to reject promise with state: {0}";
    public const string ProgressRefused = "Trying to report progress on promise with state: {0}";
    // The valued promise's line has no colon.
    public const string ValuedProgressRefused = "Trying to report progress on promise with state {0}";

    private PromiseCallbacks<float> _progressActions;
    private PromiseCallbacks<Exception> _failActions;
    private Exception? _exception;
    private float _progress;

    public PromiseState State { get; private set; }

    /// True, after writing the error line made from format, when the promise is settled already.
    public readonly bool Refuses(string format)
    {
        if (State == PromiseState.Pending) return false;
        Log.Error(string.Format(format, State));
        return true;
    }

    /// The caller has checked that the promise is pending and then runs its done-callbacks.
    public void MarkResolved() => State = PromiseState.Resolved;

    /// The caller has checked that the promise is pending.
    public void Reject(Exception exception)
    {
        State = PromiseState.Rejected;
        _exception = exception;
        _failActions.Run(exception);
    }

    public void ReportProgress(float progress, string refused)
    {
        if (Refuses(refused)) return;
        _progress = progress;
        _progressActions.Run(progress);
    }

    public void OnProgress(Action<float> callback)
    {
        if (State == PromiseState.Pending) _progressActions.Add(callback);
        else if (State == PromiseState.Resolved) callback(_progress);
    }

    public void OnFail(Action<Exception> callback)
    {
        if (State == PromiseState.Pending) _failActions.Add(callback);
        else if (State == PromiseState.Rejected) callback(_exception!);
    }

    /// Back to a fresh pending state, the callbacks dropped.
    public void Reset()
    {
        _progress = 0;
        ClearCallbacks();
        State = PromiseState.Pending;
        _exception = null;
    }

    public void ClearCallbacks()
    {
        _progressActions.Clear();
        _failActions.Clear();
    }
}
