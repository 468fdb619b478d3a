namespace Ulvenca.Core;

/// One created module: its completion promise, the module and the link it was made from, with
/// the link's classes resolved once.
internal sealed class ModuleEntry(Promise initPromise, IModule module, ModuleLink link)
{
    public Promise InitPromise { get; } = initPromise;

    public IModule Module { get; } = module;

    public ModuleLink Link { get; } = link;

    public Type? ImplementationType { get; } = link.ImplementationType;

    public Type? InterfaceType { get; } = link.InterfaceType;

    public bool Matches(Type? implementationType, Type? interfaceType) =>
        ImplementationType == implementationType && InterfaceType == interfaceType;
}
