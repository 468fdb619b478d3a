/*
 * Turns a stored entry into a module. The type names are resolved whenever a property is read;
 * CreateModule then copies the template or hands the link to the shared factory, while GetModule
 * asks the running application for the module it holds for this link. The two paths are separate:
 * creating a module does not fill the cache that GetModule reads.
 */
using System.Text;
using Engine;

namespace Ulvenca.Core;

/// A manifest entry: the implementing class and the service interface by stored type name, an
/// optional object template carrying a ready-made module, and an optional configuration asset.
[Serializable]
public sealed class ModuleLink
{
    private static RuntimeModuleFactory? _runtimeModuleFactory;

    public string? implementationType;
    public string? interfaceType;
    public BehaviourModuleLink? behaviourLink;
    public ModuleConfigLink? configLink;

    /// <summary>
    /// Written by GetModule only.
    /// </summary>
    private IModule? _module;

    public Type? ImplementationType => ModuleTypes.ResolveClass(implementationType);

    public Type? InterfaceType => ModuleTypes.ResolveInterface(interfaceType);

    /// <summary>
    /// The manifest skips entries for which this is false, so a template alone, without a class
    /// name that resolves, does not make an entry.
    /// </summary>
    public bool HasImplementation => ImplementationType != null;

    public BehaviourModuleLink? BehaviourLink => behaviourLink;

    public ModuleConfigLink? ConfigLink => configLink;

    private static RuntimeModuleFactory SharedFactory => _runtimeModuleFactory ??= new RuntimeModuleFactory();

    public static ModuleLink Create(Type interfaceType) => new() { interfaceType = ModuleTypes.NameOf(interfaceType) };

    public static ModuleLink Create(Type? implementationType, Type? interfaceType, BehaviourModuleLink? behaviourLink, ModuleConfigLink? configLink) =>
        new()
        {
            implementationType = implementationType == null ? null : ModuleTypes.NameOf(implementationType),
            interfaceType = interfaceType == null ? null : ModuleTypes.NameOf(interfaceType),
            behaviourLink = behaviourLink,
            configLink = configLink,
        };

    public static ModuleLink Create<T>() where T : class, IModule => Create(typeof(T));

    public static ModuleLink Create<T>(Type? implementationType, BehaviourModuleLink? behaviourLink, ModuleConfigLink? configLink)
        where T : class, IModule =>
        Create(implementationType, typeof(T), behaviourLink, configLink);

    public IModule? CreateModule() => CreateModule(InterfaceType);

    /// From the template when it carries the interface, otherwise by class.
    public IModule? CreateModule(Type? interfaceType)
    {
        var implementation = ImplementationType;
        // Needs a resolved class, a configuration link that points somewhere and a class the
        // factory accepts as configurable. It matters only for the template path; the factory gets
        // the whole link and this flag is not passed on.
        var handConfig = implementation != null && configLink is not null && configLink.HasValue
            && RuntimeModuleFactory.IsConfigurable(implementation);
        var template = behaviourLink is not null && behaviourLink.HasValue ? behaviourLink.Value : null;
        // The interface is looked for on the template before anything is copied, so a template
        // without it, or a null interface, falls through to creation by class and leaves no stray
        // object behind.
        if (template && interfaceType != null && EngineObject.IsPresent(template!.Node.GetComponent(interfaceType)))
        {
            var instance = EngineObject.Instantiate(template.Node);
            EngineObject.KeepAcrossScenes(instance);
            // The copy takes the template's name, whatever Instantiate called it.
            instance.Name = template.Node.Name;
            if (handConfig)
            {
                // The configuration is handed over before the instance is returned, so it is in
                // place when the caller runs SetUp and Init. An object without a BehaviourModule
                // gets none.
                var behaviourModule = instance.GetComponent<BehaviourModule>();
                if (behaviourModule) behaviourModule!.SetConfig(configLink);
            }
            return instance.GetComponent(interfaceType) as IModule;
        }
        // The factory sees the link, not the interfaceType argument, so that argument only decides
        // whether the template is used.
        return SharedFactory.CreateModule(this);
    }

    public T? CreateModule<T>() where T : class => CreateModule(typeof(T)) as T;

    /// The module the current application created from this link; cached once found.
    public T? GetModule<T>() where T : class
    {
        // A destroyed module counts as missing, so the application is asked again instead of
        // returning a dead object.
        if (!EngineObject.IsPresent(_module))
        {
            var app = App.Core;
            _module = app == null ? null : app.GetModule<IModule>(this);
        }
        // The cache does not depend on T: asking for a type the module does not implement gives
        // null, yet the module stays cached for the next call.
        return _module as T;
    }

    /// Equal when the template links are equal and both stored type names match; configuration
    /// links don't count. A null link counts as one whose template and names are all absent, and an
    /// empty name as an absent one (the record serializer writes absent texts as empty).
    public static bool operator ==(ModuleLink? a, ModuleLink? b) =>
        a?.behaviourLink == b?.behaviourLink
        && SameName(a?.implementationType, b?.implementationType)
        && SameName(a?.interfaceType, b?.interfaceType);

    public static bool operator !=(ModuleLink? a, ModuleLink? b) => !(a == b);

    public override bool Equals(object? obj) => this == obj as ModuleLink;

    /// <summary>
    /// Covers the same three parts as the equality operator, with absent and empty names both
    /// giving 0, so equal links hash alike. The products may overflow, which unchecked lets wrap.
    /// The fields are mutable: changing one while the link is a dictionary key makes it unfindable.
    /// String hashes differ between runs, so the result must not be stored.
    /// </summary>
    public override int GetHashCode() =>
        unchecked(HashOf(behaviourLink) - 2087829359 * HashOf(implementationType) - 1521134295 * HashOf(interfaceType) + 1102684339);

    public override string ToString()
    {
        var text = new StringBuilder();
        var interfaceClass = InterfaceType;
        if (interfaceClass != null) text.Append("Interface: ").Append(interfaceClass.Name);
        var implementation = ImplementationType;
        if (implementation != null) text.Append(", Implementation: ").Append(implementation.Name);
        if (configLink is not null && configLink.HasValue)
        {
            // Reading Value loads the asset, so merely logging a link can load its configuration,
            // and its template below.
            var config = configLink.Value;
            if (config) text.Append(", Config: ").Append(config!.Name);
        }
        if (behaviourLink is not null && behaviourLink.HasValue)
        {
            var template = behaviourLink.Value;
            if (template) text.Append(", Behaviour: ").Append(template!.Name);
        }
        return text.Length == 0 ? "empty" : text.ToString();
    }

    private static bool SameName(string? a, string? b) => string.Equals(a ?? "", b ?? "", StringComparison.Ordinal);

    private static int HashOf(string? name) => string.IsNullOrEmpty(name) ? 0 : name.GetHashCode();

    private static int HashOf(Link? link) => link is null ? 0 : link.GetHashCode();
}
