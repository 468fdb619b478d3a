using System.Reflection;
using Engine;

namespace Ulvenca.Core;

/// Creates modules from their class alone: engine-component modules on a new engine object, plain
/// modules by construction. Classes come only from the registry (ModuleTypes), in its order.
public class RuntimeModuleFactory : IModuleFactory
{
    private const BindingFlags Constructors = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static IReadOnlyList<Type> DefinedTypes => ModuleTypes.Classes;

    public virtual IModule? CreateModule(ModuleLink link)
    {
        var type = link.ImplementationType;
        if (type != null)
        {
            var configLink = IsConfigurable(type) && link.configLink is not null && link.configLink.HasValue ? link.configLink : null;
            if (typeof(BehaviourModule).IsAssignableFrom(type)) return CreateBehaviour(type, configLink);
            try
            {
                var created = configLink is not null ? Construct(type, configLink) : Construct(type);
                if (created is IModule module) return module;
                Log.Exception(new InvalidCastException(type.Name + " is not an IModule."));
            }
            catch (Exception e)
            {
                Log.Exception(Unwrap(e));
            }
            return null;
        }
        var interfaceType = link.InterfaceType;
        return interfaceType != null ? CreateAnyImplementation(interfaceType, link.configLink) : null;
    }

    public virtual T? CreateModule<T>() where T : class => CreateAnyImplementation(typeof(T), null) as T;

    public virtual IEnumerable<ModuleLink> GetModuleLinks() => [];

    public IModule? CreateAnyImplementation(Type interfaceType, ModuleConfigLink? configLink)
    {
        var module = FindBehaviourImplementation(interfaceType);
        if (!EngineObject.IsPresent(module)) return FindPureImplementation(interfaceType, configLink);
        if (IsConfigurable(module!.GetType()) && module is BehaviourModule behaviourModule) behaviourModule.SetConfig(configLink);
        return module;
    }

    /// Only the first implementing engine-component class is tried.
    public IModule? FindBehaviourImplementation(Type interfaceType)
    {
        foreach (var type in DefinedTypes)
        {
            if (!interfaceType.IsAssignableFrom(type) || !typeof(Component).IsAssignableFrom(type)) continue;
            return CreateModule(ModuleLink.Create(type, interfaceType, null, null));
        }
        return null;
    }

    /// Classes that can't be constructed are passed over silently.
    public IModule? FindPureImplementation(Type interfaceType, ModuleConfigLink? configLink)
    {
        foreach (var type in DefinedTypes)
        {
            if (!interfaceType.IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)) continue;
            object? created;
            try
            {
                created = IsConfigurable(type) ? Construct(type, configLink) : Construct(type);
            }
            catch (Exception)
            {
                continue;
            }
            if (created == null) return null;
            if (created is IModule module) return module;
        }
        return null;
    }

    public static bool IsConfigurable(Type? type) => ModuleMetadata.IsConfigurable(type);

    public static Type? FindDefaultModuleImplementation(Type interfaceType)
    {
        foreach (var type in DefinedTypes)
        {
            if (interfaceType.IsAssignableFrom(type) && type.IsDefined(typeof(DefaultModuleAttribute), true)) return type;
        }
        return null;
    }

    private static IModule? CreateBehaviour(Type type, ModuleConfigLink? configLink)
    {
        var node = new Node(type.Name);
        var component = (BehaviourModule)node.AddComponent(type);
        EngineObject.KeepAcrossScenes(node);
        if (configLink is not null) component.SetConfig(configLink);
        return node.GetComponent<IModule>();
    }

    private static object? Construct(Type type) => Activator.CreateInstance(type, Constructors, null, null, null);

    private static object? Construct(Type type, ModuleConfigLink? configLink) =>
        Activator.CreateInstance(type, Constructors, null, [configLink], null);

    private static Exception Unwrap(Exception e) => e is TargetInvocationException { InnerException: { } inner } ? inner : e;
}
