namespace Ulvenca.Core;

/// The service interface a module-link field is meant for.
[AttributeUsage(AttributeTargets.Field)]
public sealed class LinkInterfaceFilterAttribute(Type interfaceType) : Attribute
{
    public readonly Type interfaceType = interfaceType;
}
