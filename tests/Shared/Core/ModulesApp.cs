using Ulvenca.Core;

namespace TestSupport;

/// The application as the modules and windows under test see it: the boot and the modules a test
/// hands it, found by interface. Making it leaves the current application alone; MakeCurrent
/// makes it the one App.Core names, whose init promise is then its Ready. A module it is asked to
/// create waits until the test releases it, so the order of requests shows.
internal sealed class ModulesApp : IApp
{
    private readonly Queue<(ModuleLink? link, Promise<IModule> promise)> _requests = new();
    private bool _current;

    public ModulesApp(params object[] modules) => Modules.AddRange(modules);

    /// A test may add modules or take them away as it goes.
    public List<object> Modules { get; } = [];

    /// Cached lookups that found no module.
    public int LookupErrors { get; private set; }

    /// The implementation names asked for, in order.
    public List<string> Requested { get; } = [];

    public int PendingRequests => _requests.Count;

    public IPromise Ready => _current ? App.InitPromise : Promise.Resolved();

    public IBoot? Boot { get; set; }

    public ISerializator? Serializator => Find<ISerializator>();

    public IResourcesManager? ResourcesManager => Find<IResourcesManager>();

    public ILocalizationManager? Local => Find<ILocalizationManager>();

    public IServerTime? ServerTime => Find<IServerTime>();

    public INetworkManager? Net => Find<INetworkManager>();

    public ICoroutineManager? Coroutine => Find<ICoroutineManager>();

    public Ulvenca.Core.ITimer? Timer => Find<Ulvenca.Core.ITimer>();

    public IWindowsManager? WindowsManager => Find<IWindowsManager>();

    /// As making an application does: it becomes the current one, in the Loading state.
    public ModulesApp MakeCurrent()
    {
        AppStatics.MakeCurrent(this);
        _current = true;
        return this;
    }

    public static void Reach(AppState state) => AppStatics.Reach(state);

    /// Resolves the application's initialisation promise.
    public static void Initialize() => AppStatics.Initialize();

    /// Runs whatever still waits for a state, so nothing a test left waiting runs in the next one.
    public static void ReleaseWaiters()
    {
        Reach(AppState.CoreModulesInitialized);
        Reach(AppState.ModulesInitialized);
        Reach(AppState.Loading);
    }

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

    public T? GetModule<T>(ModuleLink? moduleLink) where T : class => Find<T>();

    public T? GetCachedModule<T>(ref T? cachedModule) where T : class
    {
        if (cachedModule != null) return cachedModule;
        cachedModule = Find<T>();
        if (cachedModule == null) LookupErrors++;
        return cachedModule;
    }

    public T? GetModule<T>() where T : class => Find<T>();

    public ModuleLink? GetModuleLink<T>() => null;

    public ModuleLink? GetModuleLink(Type type) => null;

    private T? Find<T>() where T : class => Modules.OfType<T>().FirstOrDefault();

    // The application's process-wide state is set only from an application class.
    private abstract class AppStatics : App
    {
        public static void MakeCurrent(IApp app)
        {
            Core = app;
            SetState(AppState.Loading);
        }

        public static void Reach(AppState state) => SetState(state);

        public static void Initialize() => InitPromiseSource.Resolve();
    }
}
