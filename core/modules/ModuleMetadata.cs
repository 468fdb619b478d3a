using System.Collections.Concurrent;
using System.Reflection;

namespace Ulvenca.Core;

/// Reads the declarative metadata of module classes, once per class; a declaration on the
/// nearest base class counts.
internal static class ModuleMetadata
{
    private static readonly ConcurrentDictionary<Type, Type[]> DependsOnByType = new();
    private static readonly ConcurrentDictionary<Type, Type[]> UsesByType = new();
    private static readonly ConcurrentDictionary<Type, bool> ConfigurableByType = new();

    public static IEnumerable<Type> DependsOn(Type? type) =>
        type == null ? [] : DependsOnByType.GetOrAdd(type, t => t.GetCustomAttribute<DependsOnModulesAttribute>(true)?.dependencies ?? []);

    public static IEnumerable<Type> Uses(Type? type) =>
        type == null ? [] : UsesByType.GetOrAdd(type, t => t.GetCustomAttribute<UsesModuleAttribute>(true)?.dependencies ?? []);

    public static bool IsConfigurable(Type? type) =>
        type != null && ConfigurableByType.GetOrAdd(type, t => t.IsDefined(typeof(ConfigurableAttribute), true));

    public static IEnumerable<ModuleLink?> LinksOf(Type type, IApp app)
    {
        foreach (var dependency in DependsOn(type)) yield return app.GetModuleLink(dependency);
    }
}
