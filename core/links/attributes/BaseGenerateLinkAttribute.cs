namespace Ulvenca.Core;

/// For authoring tools: where link classes for an asset class are generated, and their names.
[AttributeUsage(AttributeTargets.Class)]
public abstract class BaseGenerateLinkAttribute(string rootFolder) : Attribute
{
    public readonly string rootFolder = rootFolder;

    public abstract string GetLinkName();

    public string GetDrawerName() => "LinkPropertyDrawer";

    public virtual string GetLinkTypeName(Type targetType) => targetType.IsInterface ? "LinkToInterface" : "LinkTo";
}
