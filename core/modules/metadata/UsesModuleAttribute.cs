namespace Ulvenca.Core;

/// The service interfaces a module uses without waiting for them.
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UsesModuleAttribute(params Type[] dependencies) : Attribute
{
    public readonly Type[] dependencies = dependencies;
}
