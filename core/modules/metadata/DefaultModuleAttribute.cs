namespace Ulvenca.Core;

/// Marks the default implementation of its service interface.
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DefaultModuleAttribute : Attribute
{
}
