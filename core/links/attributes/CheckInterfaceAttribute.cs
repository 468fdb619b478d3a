namespace Ulvenca.Core;

/// For authoring tools: the engine object in this field must carry components implementing the interfaces.
[AttributeUsage(AttributeTargets.Field)]
public sealed class CheckInterfaceAttribute : Attribute
{
    public readonly Type[] interfaces;
    public readonly InterfaceSearch autoSeach;

    public CheckInterfaceAttribute(params Type[] interfaces) : this(InterfaceSearch.None, interfaces)
    {
    }

    public CheckInterfaceAttribute(InterfaceSearch autoSeach, params Type[] interfaces)
    {
        this.interfaces = interfaces;
        this.autoSeach = autoSeach;
    }
}
