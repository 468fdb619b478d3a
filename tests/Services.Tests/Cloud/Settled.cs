using Ulvenca.Core;

namespace Services.Tests.Cloud;

/// What a promise settled with, watched from the moment it is wrapped.
internal sealed class Settled<T>
{
    public Settled(IPromise<T> promise) =>
        promise.Done(value =>
        {
            Value = value;
            Done = true;
        }).Catch(e =>
        {
            Error = e;
            Done = true;
        });

    public bool Done { get; private set; }

    public T? Value { get; private set; }

    public Exception? Error { get; private set; }
}

internal sealed class Settled
{
    public Settled(IPromise promise) =>
        promise.Done(() => Done = true).Catch(e =>
        {
            Error = e;
            Done = true;
        });

    public bool Done { get; private set; }

    public Exception? Error { get; private set; }
}
