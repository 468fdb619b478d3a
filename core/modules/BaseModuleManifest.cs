using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace Ulvenca.Core;

/// A configuration asset listing the application's modules: each private ModuleLink field of the
/// concrete class, in declaration order, is an entry.
public abstract class BaseModuleManifest : DataAsset, IModuleFactory
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> LinkFields = new();

    private readonly RuntimeModuleFactory _runtimeModuleFactory = new();

    /// Fields whose link is absent or names no registered class are not entries.
    public IEnumerable<(ModuleLink Link, FieldInfo Member)> GetModuleFields()
    {
        foreach (var field in LinkFields.GetOrAdd(GetType(), CollectLinkFields))
        {
            var link = field.GetValue(this) as ModuleLink;
            if (link != null && link.HasImplementation) yield return (link, field);
        }
    }

    public IEnumerable<ModuleLink> GetModuleLinks()
    {
        foreach (var (link, _) in GetModuleFields()) yield return link;
    }

    public ModuleLink? FindModuleLink<T>()
    {
        foreach (var (link, member) in GetModuleFields())
        {
            if (member.GetCustomAttribute<LinkInterfaceFilterAttribute>()?.interfaceType == typeof(T)) return link;
        }
        return null;
    }

    public IModule? CreateModule(ModuleLink? link)
    {
        if (link != null)
        {
            var module = link.CreateModule(link.InterfaceType);
            if (EngineObject.IsPresent(module)) return module;
        }
        if (link is not null)
        {
            var created = _runtimeModuleFactory.CreateModule(link);
            if (EngineObject.IsPresent(created)) return created;
        }
        Log.Error(string.Format("Cannot find any implementation of type <b>{0}</b>!", link));
        return null;
    }

    public T? CreateModule<T>() where T : class => CreateModule(FindModuleLink<T>()) as T;

    /// A manifest has a few dozen fields; reading them through reflection costs less than compiling
    /// readers would, even though the application walks the entries on every lookup.
    private static FieldInfo[] CollectLinkFields(Type type)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(field => field.IsPrivate && typeof(ModuleLink).IsAssignableFrom(field.FieldType))
            .ToArray();
        Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return fields;
    }
}
