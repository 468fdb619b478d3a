using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// Backend replies arrive on thread-pool threads; the modules handle them in the frame loop, so
/// every reply callback is handed over to the dispatcher first.
internal static class MainThread
{
    public static Action Deliver(Action callback) => () =>
    {
        if (Dispatcher.IsOnMainThread) callback();
        else Dispatcher.RunOnMainThread(callback);
    };

    public static Action<T> Deliver<T>(Action<T> callback) => value =>
    {
        if (Dispatcher.IsOnMainThread) callback(value);
        else Dispatcher.RunOnMainThread(() => callback(value));
    };
}
