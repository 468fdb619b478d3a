namespace Ulvenca.Core;

/// For authoring tools: the module may not be replaced by a custom object template.
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowCustomModuleBehavioursAttribute : Attribute
{
}
