using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace Ulvenca.Core;

/// The type registry of the module system: the module classes and service interfaces that the top
/// of the stack registers explicitly, in a fixed order. Stored type names resolve only against it,
/// so authored or downloaded data can never name an arbitrary type.
public static class ModuleTypes
{
    private static readonly Lock Gate = new();
    private static readonly List<Type> RegisteredClasses = new();
    private static readonly Dictionary<string, Type> ClassesByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> InterfacesByName = new(StringComparer.Ordinal);
    private static Type[] _snapshot = [];
    // A library's name is worked out anew (and allocated) each time it is asked for.
    private static readonly ConcurrentDictionary<Assembly, string> LibraryNames = new();

    /// The registered module classes, in registration order.
    public static IReadOnlyList<Type> Classes
    {
        get { lock (Gate) return _snapshot; }
    }

    /// A non-abstract class implementing IModule; an engine component must be a BehaviourModule,
    /// since nothing else could be built. Registering a class again keeps its first place.
    public static void Register<T>() where T : class, IModule => Register(typeof(T));

    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters || !typeof(IModule).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a module class.", nameof(type));
        if (typeof(Component).IsAssignableFrom(type) && !typeof(BehaviourModule).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is an engine component but not a BehaviourModule.", nameof(type));
        lock (Gate)
        {
            if (!ClassesByName.TryAdd(NameOf(type), type)) return;
            RegisteredClasses.Add(type);
            _snapshot = RegisteredClasses.ToArray();
        }
    }

    /// A service interface extending IModule (or IModule itself).
    public static void RegisterInterface<T>() where T : class, IModule => RegisterInterface(typeof(T));

    /// A service interface and the module class that serves it.
    public static void Register<TService, TModule>() where TService : class, IModule where TModule : class, TService
    {
        RegisterInterface<TService>();
        Register<TModule>();
    }

    public static void RegisterInterface(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsInterface || type.ContainsGenericParameters || !typeof(IModule).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a module interface.", nameof(type));
        lock (Gate) InterfacesByName.TryAdd(NameOf(type), type);
    }

    /// The stored form of a type name: the full name qualified by the code library's simple name.
    public static string NameOf(Type type) => type.FullName + ", " + LibraryNames.GetOrAdd(type.Assembly, static a => a.GetName().Name ?? "");

    /// Null when the name is empty or not registered; never throws.
    public static Type? ResolveClass(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Gate) return ClassesByName.TryGetValue(name, out var type) ? type : null;
    }

    public static Type? ResolveInterface(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Gate) return InterfacesByName.TryGetValue(name, out var type) ? type : null;
    }

    /// Forgets every registration; for tests.
    internal static void Clear()
    {
        lock (Gate)
        {
            RegisteredClasses.Clear();
            ClassesByName.Clear();
            InterfacesByName.Clear();
            _snapshot = [];
        }
    }
}
