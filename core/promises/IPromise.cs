namespace Ulvenca.Core;

/// The receiver's side of a value-less promise. Registration calls return the promise itself.
public interface IPromise : IBasePromise
{
    IPromise Done(Action callback);

    IPromise Progress(Action<float> callback);

    IPromise Catch(Action<Exception> callback);

    IPromise Always(Action callback);

    IPromise Then(Action? onSuccess = null, Action<Exception>? onError = null);
}
