using Engine;

namespace Ulvenca.Core;

/// Base of modules that live on an engine object of their own; unloading destroys that object.
public abstract class BehaviourModule : Behaviour, IModule
{
    private IPromise? _initPromise;
    private IApp? _app;

    [Serialized]
    protected ModuleConfigLink? configLink;

    protected IApp App => _app!;

    public bool Initialized => _initPromise != null && _initPromise.CurrentState == PromiseState.Resolved;

    public IPromise? InitPromise => _initPromise;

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

    public virtual void Unload() => Destroy(Node);

    public void SetConfig(ModuleConfigLink? link) => configLink = link;

    public T? GetModuleConfig<T>() where T : ModuleConfig =>
        configLink is not null && configLink.HasValue ? configLink.Value as T : null;

    protected virtual void OnSetUp(IApp app)
    {
    }

    protected virtual void OnInit()
    {
    }

    protected virtual IPromise GetInitPromise() => Promise.Resolved();
}
