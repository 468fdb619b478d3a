namespace Ulvenca.Core;

/// For authoring tools: the asset class a link field may point to.
[AttributeUsage(AttributeTargets.Field)]
public sealed class LinkTypeFilterAttribute(Type type) : Attribute
{
    public readonly Type type = type;
}
