/*
 * Holds the one application object, its list of modules and the lookups over that list. Create
 * makes the object and hands over to Init, which fills _modules through CreateModule; Unload walks
 * the same list, then clears the object and renews the init promise so that Create can run again.
 * The accessors search the created modules, while GetModuleLink searches the factory's links and
 * so also finds modules not created yet.
 */
using Engine;
using Ulvenca.Core.Pooling;

namespace Ulvenca.Core;

/// The single application object of class T: it owns every module from creation until Unload.
/// Lookups are linear walks; the core accessors cache their result.
public abstract partial class App<T> : App where T : App<T>, new()
{
    /// <summary>
    /// One per closed T, whereas State, Core and the init promise live in the non-generic App and
    /// are shared by all of them.
    /// </summary>
    private static T? _main;

    private ISerializator? _serializator;
    private IResourcesManager? _resourcesManager;
    private ILocalizationManager? _localizationManager;
    private IServerTime? _serverTimeManager;
    private INetworkManager? _networkManager;
    private ICoroutineManager? _coroutine;
    private ITimer? _timer;
    private IWindowsManager? _windowsManager;

    private IModuleFactory? _moduleFactory;
    private IBoot? _boot;
    /// <summary>
    /// Replaced by Init; the default lets a lookup made before that log its miss.
    /// </summary>
    private ILogger _logger = new EngineLogger();
    /// <summary>
    /// An entry is added before its dependencies are requested, so Unload reaches a module ahead of
    /// the dependencies it caused to be created.
    /// </summary>
    private readonly List<ModuleEntry> _modules = new();
    private bool _initialializingStarted;
    private bool _debugMode;

    public static T Main =>
        _main ?? throw new InvalidOperationException(typeof(T).Name + " is not created. Call " + typeof(T).Name + ".Create() first!");

    public override IBoot? Boot => _boot;

    public override ISerializator? Serializator => GetCachedModule(ref _serializator);

    public override IResourcesManager? ResourcesManager => GetCachedModule(ref _resourcesManager);

    public override ILocalizationManager? Local => GetCachedModule(ref _localizationManager);

    public override IServerTime? ServerTime => GetCachedModule(ref _serverTimeManager);

    public override INetworkManager? Net => GetCachedModule(ref _networkManager);

    public override ICoroutineManager? Coroutine => GetCachedModule(ref _coroutine);

    public override ITimer? Timer => GetCachedModule(ref _timer);

    public override IWindowsManager? WindowsManager => GetCachedModule(ref _windowsManager);

    /// A second call returns the first application's init promise and ignores its arguments.
    public static IPromise Create(IBoot? boot, ILogger logger, IModuleFactory moduleFactory, bool debugMode)
    {
        if (_main != null) return InitPromise;
        // Set before Init runs, so modules can use Main while they start.
        _main = new T();
        Core = _main;
        return _main.Init(boot, logger, moduleFactory, debugMode);
    }

    /// Unloads every module in creation order and disposes the pools. A module's exception ends
    /// the unload there and leaves the rest as it was.
    public static void Unload()
    {
        var main = _main;
        if (main == null) return;
        // Indexed because a list that changes during the walk would make foreach throw.
        for (var i = 0; i < main._modules.Count; i++) main._modules[i].Module.Unload();
        Pool.DisposeAllPools();
        // Cleared only after the modules have unloaded, so Main still works inside their Unload.
        _main = null;
        RenewInitPromise();
    }

    public override TModule? GetCachedModule<TModule>(ref TModule? cachedModule) where TModule : class
    {
        // A cached module that is no longer present is looked up again, and a match replaces it.
        if (EngineObject.IsPresent(cachedModule)) return cachedModule;
        foreach (var entry in _modules)
        {
            // The first match in creation order wins. It may still be initialising, since modules
            // are listed before their Init.
            if (entry.Module is not TModule match) continue;
            cachedModule = match;
            return match;
        }
        _logger.LogError("Cannot get module <b>" + typeof(TModule).Name + "</b>! Not ready yet. Consider adding a dependency to calling module");
        return null;
    }

    public override TModule? GetModule<TModule>() where TModule : class
    {
        foreach (var entry in _modules)
        {
            if (entry.Module is TModule match) return match;
        }
        return null;
    }

    public override TModule? GetModule<TModule>(ModuleLink? moduleLink) where TModule : class =>
        FindEntry(moduleLink)?.Module as TModule;

    public override ModuleLink? GetModuleLink<TModule>() => GetModuleLink(typeof(TModule));

    public override ModuleLink? GetModuleLink(Type type)
    {
        if (_moduleFactory != null)
        {
            foreach (var link in _moduleFactory.GetModuleLinks())
            {
                // Only the exact interface type matches; asking by implementation type ends in the
                // warning and null, which CreateModule turns into a rejected promise.
                if (link.InterfaceType == type) return link;
            }
        }
        _logger.LogWarning("Core Link of type " + type.Name + " not found");
        return null;
    }

    /// <summary>
    /// True as soon as the module is created, so a caller that needs it ready must wait on
    /// initPromise. Both out values are null when it is not found.
    /// </summary>
    public bool HasModule(ModuleLink? moduleLink, out IPromise? initPromise, out IModule? module)
    {
        var entry = FindEntry(moduleLink);
        initPromise = entry?.InitPromise;
        module = entry?.Module;
        return entry != null;
    }

    /// Runs once the state has reached ModulesInitialized.
    protected virtual void OnInit()
    {
    }

    /// The modules in creation order; for tests.
    internal IEnumerable<IModule> CreatedModules => _modules.Select(entry => entry.Module);

    /// Forgets the application object without unloading anything; for tests.
    internal static void Forget() => _main = null;

    private ModuleEntry? FindEntry(ModuleLink? moduleLink)
    {
        if (moduleLink == null) return null;
        var implementationType = moduleLink.ImplementationType;
        var interfaceType = moduleLink.InterfaceType;
        foreach (var entry in _modules)
        {
            if (entry.Matches(implementationType, interfaceType)) return entry;
        }
        return null;
    }
}
