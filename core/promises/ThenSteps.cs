namespace Ulvenca.Core;

/// The steps a Then registers on its source, kept in one object: the caller's callback, then the
/// value-less promise that Then returned settled. A rejection passes on the source's own exception.
internal abstract class ThenSteps(Promise next, Action<Exception>? onError)
{
    protected Promise Next => next;

    public void Reject(Exception exception)
    {
        onError?.Invoke(exception);
        next.Reject(exception);
    }
}

/// The steps of a value-less source's Then.
internal sealed class ValuelessThenSteps(Promise next, Action? onSuccess, Action<Exception>? onError) : ThenSteps(next, onError)
{
    public void Resolve()
    {
        onSuccess?.Invoke();
        Next.Resolve();
    }
}

/// The steps of a valued source's Then; the value goes to the callback only.
internal sealed class ThenSteps<T>(Promise next, Action<T>? onSuccess, Action<Exception>? onError) : ThenSteps(next, onError)
{
    public void Resolve(T value)
    {
        onSuccess?.Invoke(value);
        Next.Resolve();
    }
}
