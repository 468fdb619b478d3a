namespace Ulvenca.Core;

/// The contract of every module; every service interface extends it.
public interface IModule
{
    /// Starts the start-up work once; every call returns the same promise.
    IPromise Init();

    void Unload();

    /// The manifest entries of the modules that must be initialised first; an entry is null when
    /// the manifest has none for a declared interface. Produced anew on each walk.
    IEnumerable<ModuleLink?> GetDependencies();

    /// Called once, before anything else.
    void SetUp(IApp app);
}
