namespace Ulvenca.Core;

/// The service interfaces a module waits for before it initialises, in order.
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DependsOnModulesAttribute(params Type[] dependencies) : Attribute
{
    public readonly Type[] dependencies = dependencies;
}
