using Ulvenca.Core;

namespace TestSupport;

/// The current application as the modules and windows under test see it: the modules a test
/// hands it, found by interface. Making it makes it the current application.
internal sealed class ModulesApp : App
{
    public ModulesApp(params object[] modules) => Modules.AddRange(modules);

    /// A test may add modules or take them away as it goes.
    public List<object> Modules { get; } = [];

    /// Cached lookups that found no module.
    public int LookupErrors { get; private set; }

    public override IBoot? Boot => null;
    public override ISerializator? Serializator => Find<ISerializator>();
    public override IResourcesManager? ResourcesManager => Find<IResourcesManager>();
    public override ILocalizationManager? Local => Find<ILocalizationManager>();
    public override IServerTime? ServerTime => Find<IServerTime>();
    public override INetworkManager? Net => Find<INetworkManager>();
    public override ICoroutineManager? Coroutine => Find<ICoroutineManager>();
    public override Ulvenca.Core.ITimer? Timer => Find<Ulvenca.Core.ITimer>();
    public override IWindowsManager? WindowsManager => Find<IWindowsManager>();

    public static void Reach(AppState state) => SetState(state);

    /// Resolves the application's initialisation promise.
    public static void Initialize() => InitPromiseSource.Resolve();

    /// Runs whatever still waits for a state, so nothing a test left waiting runs in the next one.
    public static void ReleaseWaiters()
    {
        SetState(AppState.CoreModulesInitialized);
        SetState(AppState.ModulesInitialized);
        SetState(AppState.Loading);
    }

    public override IPromise<IModule> CreateModule(ModuleLink? moduleLink) => throw new NotSupportedException();

    public override T? GetModule<T>(ModuleLink? moduleLink) where T : class => Find<T>();

    public override T? GetCachedModule<T>(ref T? cachedModule) where T : class
    {
        if (cachedModule != null) return cachedModule;
        cachedModule = Find<T>();
        if (cachedModule == null) LookupErrors++;
        return cachedModule;
    }

    public override T? GetModule<T>() where T : class => Find<T>();

    public override ModuleLink? GetModuleLink<T>() => null;

    public override ModuleLink? GetModuleLink(Type type) => null;

    private T? Find<T>() where T : class => Modules.OfType<T>().FirstOrDefault();
}
