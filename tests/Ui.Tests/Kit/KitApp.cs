using Ulvenca.Core;

namespace Ui.Tests.Kit;

/// The application as the kit sees it: the modules a test hands it, found by interface.
internal sealed class KitApp : App
{
    private readonly List<object> _modules = new();

    public KitApp(params object[] modules) => _modules.AddRange(modules);

    public int LookupErrors { get; private set; }

    public override IBoot? Boot => null;
    public override ISerializator? Serializator => Find<ISerializator>();
    public override IResourcesManager? ResourcesManager => Find<IResourcesManager>();
    public override ILocalizationManager? Local => Find<ILocalizationManager>();
    public override IServerTime? ServerTime => Find<IServerTime>();
    public override INetworkManager? Net => Find<INetworkManager>();
    public override ICoroutineManager? Coroutine => Find<ICoroutineManager>();
    public override ITimer? Timer => Find<ITimer>();
    public override IWindowsManager? WindowsManager => Find<IWindowsManager>();

    public static void Reach(AppState state) => SetState(state);

    /// Resolves the application's initialisation promise.
    public static void Initialize() => InitPromiseSource.Resolve();

    /// Runs whatever still waits for a state, then goes back to a fresh process's state with a new init promise.
    public static void Reset()
    {
        SetState(AppState.CoreModulesInitialized);
        SetState(AppState.ModulesInitialized);
        SetState(AppState.Loading);
        ResetState();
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

    private T? Find<T>() where T : class => _modules.OfType<T>().FirstOrDefault();
}
