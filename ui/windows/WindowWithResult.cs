using Ulvenca.Core;

namespace Ulvenca.Windows;

/// A window that answers each show with one result.
public abstract class WindowWithResult<R> : Window, IWindowWithResult<R>
{
    private readonly ResultSlot<R> _result = new();

    /// True once the current result promise was resolved or rejected.
    public bool Resolved => _result.Resolved;

    public virtual IPromise<R> Result => _result.Promise;

    public virtual void CreateNewResultPromise() => _result.Renew();

    protected void Resolve(R result) => _result.Resolve(result);

    protected void Reject(Exception exception) => _result.Reject(exception);
}
