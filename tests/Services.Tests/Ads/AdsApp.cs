using Ulvenca.Core;

namespace Services.Tests.Ads;

/// The application as the ads modules see it: a timer, a boot, the modules a test hands it, and
/// module creation that answers only when the test releases it, so the order of requests shows.
internal sealed class AdsApp : IApp
{
    private readonly Queue<(ModuleLink? link, Promise<IModule> promise)> _requests = new();

    public List<IModule> Modules { get; } = [];

    /// The implementation names asked for, in order.
    public List<string> Requested { get; } = [];

    public IPromise Ready => Promise.Resolved();

    public IBoot? Boot { get; set; }

    public ISerializator? Serializator => null;

    public IResourcesManager? ResourcesManager => null;

    public ILocalizationManager? Local => null;

    public IServerTime? ServerTime => null;

    public INetworkManager? Net => null;

    public ICoroutineManager? Coroutine => null;

    public ITimer? Timer { get; set; }

    public IWindowsManager? WindowsManager => GetModule<IWindowsManager>();

    public int PendingRequests => _requests.Count;

    public IPromise<IModule> CreateModule(ModuleLink? moduleLink)
    {
        var promise = Promise<IModule>.Create();
        Requested.Add(moduleLink?.implementationType?.Split(',')[0].Split('.')[^1] ?? "none");
        _requests.Enqueue((moduleLink, promise));
        return promise;
    }

    /// Builds, sets up and initialises the oldest requested module, as the application does.
    public void ReleaseNext()
    {
        var (link, promise) = _requests.Dequeue();
        var module = link?.CreateModule();
        if (module == null)
        {
            promise.Reject(new EntryPointNotFoundException("Cannot create module " + link));
            return;
        }
        module.SetUp(this);
        Modules.Add(module);
        module.Init().Then(() => promise.Resolve(module), e => promise.Reject(e));
    }

    public void ReleaseAll()
    {
        while (_requests.Count > 0) ReleaseNext();
    }

    public T? GetModule<T>(ModuleLink? moduleLink) where T : class => GetModule<T>();

    public T? GetCachedModule<T>(ref T? cachedModule) where T : class => cachedModule ??= GetModule<T>();

    public T? GetModule<T>() where T : class => Modules.OfType<T>().FirstOrDefault();

    public ModuleLink? GetModuleLink<T>() => null;

    public ModuleLink? GetModuleLink(Type type) => null;
}
