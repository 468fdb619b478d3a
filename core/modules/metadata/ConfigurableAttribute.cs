namespace Ulvenca.Core;

/// The module's configuration class; the factories hand such a module its configuration link.
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ConfigurableAttribute(Type configType) : Attribute
{
    public readonly Type configType = configType;
}
