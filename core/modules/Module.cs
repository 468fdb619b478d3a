namespace Ulvenca.Core;

/// Base of plain-object modules. Logging goes to the engine log only while LogsEnabled.
public abstract class Module : IModule
{
    private IPromise? _initPromise;
    private IApp? _app;

    protected ModuleConfigLink? configLink;

    protected Module()
    {
    }

    protected Module(ModuleConfigLink? configLink) => this.configLink = configLink;

    /// Set by SetUp, before anything else is called.
    protected IApp App => _app!;

    /// The logging gate when no configuration asset is linked.
    public virtual bool EnableDebugLog => false;

    public bool Initialized => _initPromise != null && _initPromise.CurrentState == PromiseState.Resolved;

    public IPromise? InitPromise => _initPromise;

    public bool LogsEnabled
    {
        get
        {
            var config = configLink is not null && configLink.HasValue ? configLink.Value : null;
            return config ? config!.enableDebugLog : EnableDebugLog;
        }
    }

    public virtual IEnumerable<ModuleLink?> GetDependencies() => ModuleMetadata.LinksOf(GetType(), App);

    public void SetUp(IApp app)
    {
        _app = app;
        OnSetUp(app);
    }

    public IPromise Init()
    {
        if (_initPromise != null) return _initPromise;
        _initPromise = GetInitPromise();
        _initPromise.Done(OnInit);
        return _initPromise;
    }

    public virtual void Unload()
    {
    }

    public void SetConfig(ModuleConfigLink? link) => configLink = link;

    public T? GetModuleConfig<T>() where T : ModuleConfig =>
        configLink is not null && configLink.HasValue ? configLink.Value as T : null;

    public void Log(string message)
    {
        if (LogsEnabled) Engine.Log.Info(message);
    }

    public void LogError(string message)
    {
        if (LogsEnabled) Engine.Log.Error(message);
    }

    public void LogWarning(string message)
    {
        if (LogsEnabled) Engine.Log.Warning(message);
    }

    public static IEnumerable<Type> GetDependenciesForType(Type? type) => ModuleMetadata.DependsOn(type);

    public static IEnumerable<Type> GetOtherUsedModules(Type? type) => ModuleMetadata.Uses(type);

    protected virtual void OnSetUp(IApp app)
    {
    }

    /// Runs once, after the start-up work resolved; never when it rejected.
    protected virtual void OnInit()
    {
    }

    /// The start-up work; the base is already done.
    protected virtual IPromise GetInitPromise() => Promise.Resolved();
}
