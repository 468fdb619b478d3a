namespace Ulvenca.Core;

/// The receiver's side of a promise of a value. Registration calls return the promise itself.
public interface IPromise<T> : IBasePromise
{
    IPromise<T> Done(Action<T> callback);

    IPromise<T> Progress(Action<float> callback);

    IPromise<T> Catch(Action<Exception> callback);

    IPromise<T> Always(Action<T> callback);

    IPromise Then(Action<T>? onSuccess = null, Action<Exception>? onError = null);
}
