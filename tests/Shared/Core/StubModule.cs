using Ulvenca.Core;

namespace TestSupport;

/// The module contract with nothing behind it.
internal abstract class StubModule : IModule
{
    public IPromise Init() => Promise.Resolved();

    public void Unload()
    {
    }

    public IEnumerable<ModuleLink?> GetDependencies() => [];

    public void SetUp(IApp app)
    {
    }
}
