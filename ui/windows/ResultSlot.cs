using Ulvenca.Core;

namespace Ulvenca.Windows;

/// The result promise of one show: the first Resolve or Reject wins, later ones are ignored.
internal sealed class ResultSlot<R>
{
    private Promise<R> _promise = Promise<R>.Create();

    public bool Resolved { get; private set; }

    public IPromise<R> Promise => _promise;

    /// Drops the previous promise, settled or not.
    public void Renew()
    {
        _promise = Promise<R>.Create();
        Resolved = false;
    }

    public void Resolve(R result)
    {
        if (Resolved) return;
        Resolved = true;
        _promise.Resolve(result);
    }

    public void Reject(Exception exception)
    {
        if (Resolved) return;
        Resolved = true;
        _promise.Reject(exception);
    }
}
