namespace Ulvenca.Core;

/// For authoring tools: the group a service interface is listed under.
[AttributeUsage(AttributeTargets.Interface)]
public sealed class ModuleGroupAttribute(string groupId) : Attribute
{
    public string GroupId { get; } = groupId;
}
