/*
 * Ties the module contract to an engine object. SetUp stores the application before calling
 * OnSetUp, so overrides may use App; GetDependencies reads App too and therefore needs SetUp
 * first.
 */
using Engine;

namespace Ulvenca.Core;

/// Base of modules that live on an engine object of their own; unloading destroys that object.
public abstract class BehaviourModule : Behaviour, IModule
{
    /// <summary>
    /// Must not become readonly: this is a mutable struct, and SetUp and Init would then change a
    /// copy.
    /// </summary>
    private ModuleLifecycle _lifecycle;

    [Serialized]
    protected ModuleConfigLink? configLink;

    protected IApp App => _lifecycle.App;

    public bool Initialized => _lifecycle.Initialized;

    public IPromise? InitPromise => _lifecycle.InitPromise;

    public virtual IEnumerable<ModuleLink?> GetDependencies() => ModuleMetadata.LinksOf(GetType(), App);

    public void SetUp(IApp app)
    {
        _lifecycle.SetUp(app);
        OnSetUp(app);
    }

    public IPromise Init() => _lifecycle.Init(GetInitPromise, OnInit);

    /// <summary>
    /// An override that skips the base call leaves the Node alive.
    /// </summary>
    public virtual void Unload() => Destroy(Node);

    public void SetConfig(ModuleConfigLink? link) => configLink = link;

    public T? GetModuleConfig<T>() where T : ModuleConfig => ModuleLifecycle.ConfigOf<T>(configLink);

    protected virtual void OnSetUp(IApp app)
    {
    }

    protected virtual void OnInit()
    {
    }

    protected virtual IPromise GetInitPromise() => Promise.Resolved();
}
