namespace Ulvenca.Core;

/// Base of plain-object modules. Logging goes to the engine log only while LogsEnabled.
public abstract class Module : IModule
{
    private ModuleLifecycle _lifecycle;

    protected ModuleConfigLink? configLink;

    protected Module()
    {
    }

    protected Module(ModuleConfigLink? configLink) => this.configLink = configLink;

    /// Set by SetUp, before anything else is called.
    protected IApp App => _lifecycle.App;

    /// The logging gate when no configuration asset is linked.
    public virtual bool EnableDebugLog => false;

    public bool Initialized => _lifecycle.Initialized;

    public IPromise? InitPromise => _lifecycle.InitPromise;

    public bool LogsEnabled
    {
        get
        {
            var config = ModuleLifecycle.ConfigOf<ModuleConfig>(configLink);
            return config ? config!.enableDebugLog : EnableDebugLog;
        }
    }

    public virtual IEnumerable<ModuleLink?> GetDependencies() => ModuleMetadata.LinksOf(GetType(), App);

    public void SetUp(IApp app)
    {
        _lifecycle.SetUp(app);
        OnSetUp(app);
    }

    public IPromise Init() => _lifecycle.Init(GetInitPromise, OnInit);

    public virtual void Unload()
    {
    }

    public void SetConfig(ModuleConfigLink? link) => configLink = link;

    public T? GetModuleConfig<T>() where T : ModuleConfig => ModuleLifecycle.ConfigOf<T>(configLink);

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
