using Ulvenca.Core;

namespace Sdk.Tests;

/// The current application as the tracker sees it: the modules a test hands it, found by interface.
internal sealed class TrackerApp : App
{
    private readonly List<IModule> _modules = new();

    public override IBoot? Boot => BootModule;

    public IBoot? BootModule { get; set; }

    public override ISerializator? Serializator => GetModule<ISerializator>();

    public override IResourcesManager? ResourcesManager => null;

    public override ILocalizationManager? Local => null;

    public override IServerTime? ServerTime => GetModule<IServerTime>();

    public override INetworkManager? Net => null;

    public override ICoroutineManager? Coroutine => null;

    public override ITimer? Timer => GetModule<ITimer>();

    public override IWindowsManager? WindowsManager => null;

    public void Add(IModule module) => _modules.Add(module);

    public void Remove<T>() => _modules.RemoveAll(module => module is T);

    /// What the real application does once every module has settled.
    public void FinishInitialising() => SetState(AppState.ModulesInitialized);

    public override IPromise<IModule> CreateModule(ModuleLink? moduleLink) => Promise<IModule>.Rejected(new NotSupportedException());

    public override T? GetModule<T>(ModuleLink? moduleLink) where T : class => null;

    public override T? GetCachedModule<T>(ref T? cachedModule) where T : class => cachedModule ??= GetModule<T>();

    public override T? GetModule<T>() where T : class => _modules.OfType<T>().FirstOrDefault();

    public override ModuleLink? GetModuleLink<T>() => null;

    public override ModuleLink? GetModuleLink(Type type) => null;
}
