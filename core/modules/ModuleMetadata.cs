using System.Reflection;

namespace Ulvenca.Core;

/// Reads the declarative metadata of module classes; a declaration on the nearest base class counts.
internal static class ModuleMetadata
{
    public static IEnumerable<Type> DependsOn(Type? type) =>
        type?.GetCustomAttribute<DependsOnModulesAttribute>(true)?.dependencies ?? [];

    public static IEnumerable<Type> Uses(Type? type) =>
        type?.GetCustomAttribute<UsesModuleAttribute>(true)?.dependencies ?? [];

    public static IEnumerable<ModuleLink?> LinksOf(Type type, IApp app)
    {
        foreach (var dependency in DependsOn(type)) yield return app.GetModuleLink(dependency);
    }
}
