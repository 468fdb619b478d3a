namespace Ulvenca.Core;

[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RegisterProductAttribute(IAPProductType type) : Attribute
{
    public readonly IAPProductType type = type;
}
