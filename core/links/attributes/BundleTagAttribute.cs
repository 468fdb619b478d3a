/*
 * Marks a class with a tag string that reflection can read.
 */
namespace Ulvenca.Core;

[AttributeUsage(AttributeTargets.Class)]
public sealed class BundleTagAttribute(string tag) : Attribute
{
    public readonly string tag = tag;
}
