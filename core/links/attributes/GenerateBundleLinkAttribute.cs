/*
 * Names bundle links: an interface target gives "BundleLinkToInterface", any other type
 * "BundleLinkTo".
 */
namespace Ulvenca.Core;

public sealed class GenerateBundleLinkAttribute(string rootFolder) : BaseGenerateLinkAttribute(rootFolder)
{
    public override string GetLinkName() => "BundleLink";

    public override string GetLinkTypeName(Type targetType) => targetType.IsInterface ? "BundleLinkToInterface" : "BundleLinkTo";
}
