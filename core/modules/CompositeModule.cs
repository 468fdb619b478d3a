namespace Ulvenca.Core;

/// A module that owns the modules on its object and its active descendants, and initialises them
/// one after another. A failing child is skipped; the composite always resolves.
public abstract class CompositeModule : BehaviourModule
{
    private readonly List<IModule> _subModules = new();

    public T? GetSubmodule<T>() where T : class
    {
        foreach (var module in _subModules)
        {
            if (module is T match) return match;
        }
        return null;
    }

    public IEnumerable<T> GetSubmodules<T>() where T : class
    {
        foreach (var module in _subModules)
        {
            if (module is T match) yield return match;
        }
    }

    /// Hook after a child's start-up resolved.
    protected virtual void OnSubModuleInitialized(IModule module)
    {
    }

    protected override void OnSetUp(IApp app)
    {
        _subModules.Clear();
        _subModules.AddRange(Node.GetComponentsInChildren<IModule>());
        // The composite itself, wherever it stands among its object's modules.
        _subModules.RemoveAll(module => ReferenceEquals(module, this));
        foreach (var module in _subModules) module.SetUp(app);
    }

    protected override IPromise GetInitPromise()
    {
        var promise = Promise.Create();
        InitFrom(0, promise);
        return promise;
    }

    private void InitFrom(int index, Promise promise)
    {
        if (index >= _subModules.Count)
        {
            promise.Resolve();
            return;
        }
        var module = _subModules[index];
        module.Init().Then(
            () =>
            {
                OnSubModuleInitialized(module);
                InitFrom(index + 1, promise);
            },
            _ => InitFrom(index + 1, promise));
    }
}
