/*
 * Supplies the name "Link" and keeps the base's choice of link type.
 */
namespace Ulvenca.Core;

public sealed class GenerateLinkAttribute(string rootFolder) : BaseGenerateLinkAttribute(rootFolder)
{
    public override string GetLinkName() => "Link";
}
