using Engine;

namespace Ulvenca.Core;

/// The engine component through which the application comes to life.
public abstract class AppBoot : Behaviour
{
    private protected AppBoot()
    {
    }

    /// Set once the boot has raised its initialised event.
    internal bool InitializedRaised { get; private protected set; }

    /// Creates the boot object; its creation step starts the application. The promise resolves
    /// when the boot first raises its initialised event, also when that happened while it was created.
    public static IPromise BootUp<T>() where T : AppBoot
    {
        var promise = Promise.Create();
        var node = new Node(typeof(T).Name);
        var boot = node.AddComponent<T>();
        if (boot.InitializedRaised)
        {
            promise.Resolve();
            return promise;
        }
        Action? handler = null;
        handler = () =>
        {
            boot.RemoveInitializedHandler(handler!);
            if (promise.CurrentState == PromiseState.Pending) promise.Resolve();
        };
        boot.AddInitializedHandler(handler);
        return promise;
    }

    internal abstract void AddInitializedHandler(Action handler);

    internal abstract void RemoveInitializedHandler(Action handler);
}
