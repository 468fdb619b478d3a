namespace Ulvenca.Core;

public static class ModuleGroups
{
    public const string Core = "Core Modules";
    public const string Custom = "Custom Modules";
}
