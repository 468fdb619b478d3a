namespace Ulvenca.Core;

/// The application as modules see it. A module that the application lacks is handed out as null.
public interface IApp
{
    /// The application's init promise.
    IPromise Ready { get; }

    IBoot? Boot { get; }

    ISerializator? Serializator { get; }

    IResourcesManager? ResourcesManager { get; }

    ILocalizationManager? Local { get; }

    IServerTime? ServerTime { get; }

    INetworkManager? Net { get; }

    ICoroutineManager? Coroutine { get; }

    ITimer? Timer { get; }

    IWindowsManager? WindowsManager { get; }

    IPromise<IModule> CreateModule(ModuleLink? moduleLink);

    T? GetModule<T>(ModuleLink? moduleLink) where T : class;

    /// Returns the caller's reference when it is set; otherwise looks the module up, stores it
    /// there and returns it (an error line when there is none).
    T? GetCachedModule<T>(ref T? cachedModule) where T : class;

    T? GetModule<T>() where T : class;

    ModuleLink? GetModuleLink<T>();

    ModuleLink? GetModuleLink(Type type);
}
