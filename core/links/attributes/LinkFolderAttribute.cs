namespace Ulvenca.Core;

/// The resources folder a link class lives in; new links of the class start their path with it.
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class LinkFolderAttribute(string folder) : Attribute
{
    public readonly string folder = folder;
}
