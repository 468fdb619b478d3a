using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

/// The module contract with nothing behind it.
internal abstract class DoubleModule : IModule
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
