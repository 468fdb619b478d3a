using Ulvenca.Core;

namespace Services.Tests;

/// What a promise settled with, watched from the moment it is wrapped.
internal sealed class Outcome<T>
{
    public Outcome(IPromise<T> promise)
    {
        promise
            .Done(value =>
            {
                Value = value;
                Settled = true;
            })
            .Catch(e =>
            {
                Error = e.Message;
                Settled = true;
            });
    }

    public bool Settled { get; private set; }

    public T? Value { get; private set; }

    public string? Error { get; private set; }
}
