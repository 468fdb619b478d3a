using Engine;

namespace Ulvenca.Core;

/// A placeholder for a service that has no implementation yet.
public class DummyModule : IModule
{
    public void SetUp(IApp app)
    {
    }

    public void Unload()
    {
    }

    public IEnumerable<ModuleLink?> GetDependencies() => [];

    public IPromise Init()
    {
        Log.Warning("Module " + GetType().Name + " not implemented!");
        return Promise.Resolved();
    }

    public IPromise InitModule() => Promise.Resolved();
}
