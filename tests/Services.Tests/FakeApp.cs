using Ulvenca.Core;

namespace Services.Tests;

/// The application as the modules under test see it: the boot and the modules a test hands it,
/// found by interface. Unlike an App, making it leaves the current application alone.
internal sealed class FakeApp : IApp
{
    public List<IModule> Modules { get; } = [];

    public IPromise Ready => Promise.Resolved();

    public IBoot? Boot { get; set; }

    public ISerializator? Serializator => GetModule<ISerializator>();

    public IResourcesManager? ResourcesManager => null;

    public ILocalizationManager? Local => GetModule<ILocalizationManager>();

    public IServerTime? ServerTime => null;

    public INetworkManager? Net => GetModule<INetworkManager>();

    public ICoroutineManager? Coroutine => null;

    public Ulvenca.Core.ITimer? Timer => GetModule<Ulvenca.Core.ITimer>();

    public IWindowsManager? WindowsManager => null;

    public IPromise<IModule> CreateModule(ModuleLink? moduleLink) => Promise<IModule>.Rejected(new NotSupportedException());

    public T? GetModule<T>(ModuleLink? moduleLink) where T : class => GetModule<T>();

    public T? GetCachedModule<T>(ref T? cachedModule) where T : class => cachedModule ??= GetModule<T>();

    public T? GetModule<T>() where T : class => Modules.OfType<T>().FirstOrDefault();

    public ModuleLink? GetModuleLink<T>() => null;

    public ModuleLink? GetModuleLink(Type type) => null;
}
