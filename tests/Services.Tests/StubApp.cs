/*
 * Offers modules an application in which only the serializer and the network manager can be set.
 * The other services are null and module lookups find nothing.
 */
using Ulvenca.Core;

namespace Services.Tests;

/// The application as the modules under test see it: just the modules a test hands it.
internal sealed class StubApp : IApp
{
    public IPromise Ready => Promise.Resolved();

    public IBoot? Boot => null;

    public ISerializator? Serializator { get; set; }

    public IResourcesManager? ResourcesManager => null;

    public ILocalizationManager? Local => null;

    public IServerTime? ServerTime => null;

    public INetworkManager? Net { get; set; }

    public ICoroutineManager? Coroutine => null;

    public Ulvenca.Core.ITimer? Timer => null;

    public IWindowsManager? WindowsManager => null;

    /// <summary>
    /// Fails through the promise instead of throwing, so the caller meets the error in its
    /// rejection handler.
    /// </summary>
    public IPromise<IModule> CreateModule(ModuleLink? moduleLink) => Promise<IModule>.Rejected(new NotSupportedException());

    public T? GetModule<T>(ModuleLink? moduleLink) where T : class => null;

    /// <summary>
    /// Hands back what the caller already holds and never fills an empty cache.
    /// </summary>
    public T? GetCachedModule<T>(ref T? cachedModule) where T : class => cachedModule;

    public T? GetModule<T>() where T : class => null;

    public ModuleLink? GetModuleLink<T>() => null;

    public ModuleLink? GetModuleLink(Type type) => null;
}
